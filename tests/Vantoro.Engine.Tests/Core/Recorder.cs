namespace Vantoro.Engine.Tests.Core;

/// <summary>Collects "name:step" lines from test behaviours, in call order.</summary>
public sealed class Recorder
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();

    /// <summary>The lines without physics steps, whose count depends on the frame length.</summary>
    public IEnumerable<string> NoFixed => Lines.Where(l => !l.EndsWith(":FixedUpdate"));
}

/// <summary>A behaviour that records every lifecycle step it gets.</summary>
public class Recording : Behaviour
{
    public static Recorder? Sink;
    public string Label = "";

    private void Rec(string step) => Sink?.Add($"{(Label.Length > 0 ? Label : name)}:{step}");

    protected override void Awake() => Rec("Awake");
    protected override void OnEnable() => Rec("OnEnable");
    protected override void Start() => Rec("Start");
    protected override void Update() => Rec("Update");
    protected override void LateUpdate() => Rec("LateUpdate");
    protected override void FixedUpdate() => Rec("FixedUpdate");
    protected override void OnDisable() => Rec("OnDisable");
    protected override void OnDestroy() => Rec("OnDestroy");
}
