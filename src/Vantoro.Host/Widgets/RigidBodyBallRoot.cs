using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Host.Widgets;

/// <summary>
/// A ball mixer: while open it pushes every ball that drops below <see cref="lc"/> toward a random top marker, and
/// puts back balls that escaped. At the end of a draw the end ball is shot out sideways; when it reaches the
/// mixer's trigger (the exit) it is frozen and handed once to the script's callback.
/// </summary>
public class RigidBodyBallRoot : Behaviour
{
    public Rigidbody2D[] balls = Array.Empty<Rigidbody2D>();
    public Rigidbody2D? endBall;
    public Transform? bottom;
    public Transform[] tops = Array.Empty<Transform>();
    public GameObject? boxs;
    public bool open;
    public int forces = 10000;
    public int lc = 30;
    [NonSerialized] private Action<GameObject>? OnEndAction;
    private Vector3 endBallPos;
    private Transform? endRoot;
    [NonSerialized] private readonly HashSet<string> _warned = new();

    /// <summary>Where the mixer picks its top markers from (tests make it repeatable).</summary>
    [NonSerialized] public Random random = Random.Shared;

    protected override void Awake()
    {
        if (endBall is null) return;
        endBallPos = endBall.transform.localPosition;
        endRoot = endBall.transform.parent;
        endBall.gameObject.SetActive(false);
    }

    /// <summary>Stops mixing and puts the end ball back, hidden; balls far out of the mixer go back to its centre.</summary>
    public void ReSet()
    {
        open = false;
        if (endBall is { } ball)
        {
            var t = ball.transform;
            t.SetParent(endRoot, false);
            t.localPosition = endBallPos;
            t.localScale = Vector3.One;
            t.localRotation = Quaternion.Identity;
            ball.gameObject.SetActive(false);
        }
        else Warn("has no end ball");
        foreach (var rb in balls)
        {
            if (rb is null) continue;
            var p = rb.transform.localPosition;
            if (MathF.Abs(p.X) > 500f || MathF.Abs(p.Y) > 500f) rb.transform.localPosition = Vector3.Zero;
        }
    }

    /// <summary>Starts a draw: the end ball is put back and can move, and the balls start mixing.</summary>
    public void OnStart()
    {
        ReSet();
        open = true;
        if (endBall is { } ball) ball.bodyType = RigidbodyType2D.Dynamic;
    }

    /// <summary>Ends a draw: shows the end ball and shoots it toward positive x; <paramref name="_a"/> gets it at the exit.</summary>
    public void OnEnd(Action<GameObject>? _a)
    {
        if (endBall is not { } ball)
        {
            Warn("has no end ball");
            return;
        }
        if (!HasExit()) Warn("has no exit trigger, so its end ball is never handed over");
        ball.gameObject.SetActive(true);
        OnEndAction = _a;
        ball.AddForce(new Vector2(10000f, 0f));
    }

    /// <summary>The end ball reached the exit: it freezes there and the end callback, if one is waiting, runs once.</summary>
    public void OnTriggerEnter2D(Collider2D? collision)
    {
        open = false;
        if (endBall is { } ball) ball.bodyType = RigidbodyType2D.Static;
        if (OnEndAction is not { } callback) return;
        OnEndAction = null;
        if (endBall is { } frozen) callback(frozen.gameObject);
    }

    /// <summary>Set by the disk every frame: only the front mixer's balls move and its walls show.</summary>
    internal void SetInFront(bool front)
    {
        var type = front ? RigidbodyType2D.Dynamic : RigidbodyType2D.Static;
        foreach (var rb in balls)
            if (rb is not null) rb.bodyType = type;
        if (boxs is not null && boxs.activeSelf != front) boxs.SetActive(front);
    }

    protected override void Update()
    {
        if (!open) return;
        if (tops.Length == 0 || bottom is null)
        {
            Warn("has no top markers or no bottom marker to push its balls with");
            return;
        }
        foreach (var rb in balls)
        {
            if (rb is null) continue;
            var t = rb.transform;
            if (t.localPosition.Y < lc && tops[random.Next(tops.Length)] is { } top)
            {
                var direction = Vector3.Normalize(top.position - bottom.position);
                if (float.IsFinite(direction.X)) rb.AddForce(new Vector2(direction.X, direction.Y) * forces);
            }
            var p = t.localPosition;
            if (MathF.Abs(p.X) > 100f || MathF.Abs(p.Y) > 200f) t.localPosition = Vector3.Zero;
        }
    }

    private bool HasExit()
    {
        foreach (var collider in GetComponents<Collider2D>())
            if (collider.isTrigger && collider.enabled) return true;
        return false;
    }

    private void Warn(string problem)
    {
        if (_warned.Add(problem)) EngineLog.LogWarning($"RigidBodyBallRoot '{name}' {problem}.");
    }
}
