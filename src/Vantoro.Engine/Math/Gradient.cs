namespace Vantoro.Engine;

/// <summary>
/// Colour over 0..1 from colour keys and alpha keys, each evaluated on its own and joined. Keys may come in any
/// order; times outside 0..1 clamp. No colour keys reads white, no alpha keys reads opaque.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = [new(Color.white, 0f), new(Color.white, 1f)];
    public GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];
    public GradientMode mode = GradientMode.Blend;

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors ?? [];
        alphaKeys = alphas ?? [];
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1; NaN reads as 0).</summary>
    public Color Evaluate(float time)
    {
        float t = float.IsNaN(time) ? 0f : System.Math.Clamp(time, 0f, 1f);
        var c = EvaluateColor(t);
        return new Color(c.r, c.g, c.b, EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        var keys = colorKeys;
        if (keys is null || keys.Length == 0) return Color.white;
        Bracket(keys, t, out int lo, out int hi, out float f);
        return Color.Lerp(keys[lo].color, keys[hi].color, f);
    }

    private float EvaluateAlpha(float t)
    {
        var keys = alphaKeys;
        if (keys is null || keys.Length == 0) return 1f;
        Bracket(keys, t, out int lo, out int hi, out float f);
        return keys[lo].alpha + (keys[hi].alpha - keys[lo].alpha) * f;
    }

    // The keys on either side of t (the latest at or before it, the earliest at or after it) and how far t lies
    // between them; before the first key or after the last, both sides are that key.
    private void Bracket<TKey>(TKey[] keys, float t, out int lo, out int hi, out float fraction) where TKey : struct, IGradientKey
    {
        lo = hi = -1;
        for (int i = 0; i < keys.Length; i++)
        {
            float k = keys[i].Time;
            if (k <= t && (lo < 0 || k > keys[lo].Time)) lo = i;
            if (k >= t && (hi < 0 || k < keys[hi].Time)) hi = i;
        }
        if (lo < 0) lo = hi;
        if (hi < 0) hi = lo;
        if (mode == GradientMode.Fixed) { lo = hi; fraction = 0f; return; }
        float span = keys[hi].Time - keys[lo].Time;
        fraction = span > 0f ? (t - keys[lo].Time) / span : 0f;
    }
}
