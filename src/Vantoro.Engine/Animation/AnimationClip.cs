namespace Vantoro.Engine;

/// <summary>
/// Curves of a scene object's properties over time, played by an <see cref="Animation"/>: "localPosition.x" (.y, .z),
/// "localEulerAngles.x" (.y, .z), "localScale.x" (.y, .z) of its transform and "alpha" of its canvas group.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    /// <summary>The properties a curve may drive.</summary>
    public static readonly IReadOnlyList<string> Properties =
    [
        "localPosition.x", "localPosition.y", "localPosition.z",
        "localEulerAngles.x", "localEulerAngles.y", "localEulerAngles.z",
        "localScale.x", "localScale.y", "localScale.z",
        "alpha",
    ];

    private readonly Dictionary<string, AnimationCurve> mCurves = new(StringComparer.Ordinal);

    /// <summary>What the clip does at its end.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Once;

    /// <summary>Seconds the clip lasts: the time of its latest key.</summary>
    public float length => mCurves.Count == 0 ? 0f : mCurves.Values.Max(c => c.duration);

    /// <summary>Lets <paramref name="curve"/> drive the property (one of <see cref="Properties"/>); null removes the property's curve.</summary>
    public void SetCurve(string property, AnimationCurve? curve)
    {
        if (!Properties.Contains(property))
            throw new ArgumentException($"'{property}' is no animated property; one of: {string.Join(", ", Properties)}");
        if (curve is null) mCurves.Remove(property);
        else mCurves[property] = curve;
    }

    /// <summary>Removes every curve.</summary>
    public void ClearCurves() => mCurves.Clear();

    /// <summary>Sets the object's properties to the curves' values at <paramref name="time"/>.</summary>
    internal void Sample(GameObject target, float time)
    {
        var t = target.transform;
        Vector3Parts(t.localPosition, "localPosition", time, out var position);
        Vector3Parts(t.localEulerAngles, "localEulerAngles", time, out var angles);
        Vector3Parts(t.localScale, "localScale", time, out var scale);
        if (position is { } p) t.localPosition = p;
        if (angles is { } a) t.localEulerAngles = a;
        if (scale is { } s) t.localScale = s;
        if (mCurves.TryGetValue("alpha", out var alpha) && target.GetComponent<CanvasGroup>() is { } group) group.alpha = alpha.Evaluate(time);
    }

    private void Vector3Parts(System.Numerics.Vector3 current, string name, float time, out System.Numerics.Vector3? result)
    {
        bool any = false;
        float Part(string axis, float value)
        {
            if (!mCurves.TryGetValue(name + "." + axis, out var curve)) return value;
            any = true;
            return curve.Evaluate(time);
        }
        var v = new System.Numerics.Vector3(Part("x", current.X), Part("y", current.Y), Part("z", current.Z));
        result = any ? v : null;
    }
}
