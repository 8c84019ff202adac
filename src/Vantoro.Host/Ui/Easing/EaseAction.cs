/*
 * Turns a linear fraction into an eased value with stateless formulas. GetEaseAction is the entry
 * used by the animations: it picks a curve by enum value and runs it from 0 to 1, leaving the
 * caller to scale the result. Called directly, each curve scales by end - start and adds start, so
 * a descending range works too. Linear and Spring clamp their value, while the other curves take
 * it as given. Out curves are their In curves turned around, 1 - In(1 - x) on a unit range, and
 * the InOut curves except InOutSine join two half-size formulas at value 0.5.
 */
namespace EasyAnimationSpace;

/// <summary>
/// Easing curves, each a function of (start, end, value) for a value running 0..1. The exponential curves have no
/// special cases at their ends; the elastic ones use period 0.3 and phase 0.075 throughout and hit their ends exactly.
/// </summary>
public static class EaseAction
{
    /// <summary>
    /// Sets how far the Back curves run outside the range; this value gives about 10% of it.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// A quarter period puts the sine at -1 where its time term is 0, which is what makes the
    /// elastic formulas meet their end, start or midpoint there.
    /// </summary>
    private const float ElasticPhase = ElasticPeriod / 4f;

    /// <summary>The curve <paramref name="ease_type"/> at <paramref name="x"/> for a motion from 0 to 1; an unknown curve gives x.</summary>
    public static float GetEaseAction(EaseActionMethod ease_type, float x) => ease_type switch
    {
        EaseActionMethod.Linear => Linear(0, 1, x),
        EaseActionMethod.Spring => Spring(0, 1, x),
        EaseActionMethod.InQuad => InQuad(0, 1, x),
        EaseActionMethod.OutQuad => OutQuad(0, 1, x),
        EaseActionMethod.InOutQuad => InOutQuad(0, 1, x),
        EaseActionMethod.InCubic => InCubic(0, 1, x),
        EaseActionMethod.OutCubic => OutCubic(0, 1, x),
        EaseActionMethod.InOutCubic => InOutCubic(0, 1, x),
        EaseActionMethod.InQuart => InQuart(0, 1, x),
        EaseActionMethod.OutQuart => OutQuart(0, 1, x),
        EaseActionMethod.InOutQuart => InOutQuart(0, 1, x),
        EaseActionMethod.InQuint => InQuint(0, 1, x),
        EaseActionMethod.OutQuint => OutQuint(0, 1, x),
        EaseActionMethod.InOutQuint => InOutQuint(0, 1, x),
        EaseActionMethod.InSine => InSine(0, 1, x),
        EaseActionMethod.OutSine => OutSine(0, 1, x),
        EaseActionMethod.InOutSine => InOutSine(0, 1, x),
        EaseActionMethod.InExpo => InExpo(0, 1, x),
        EaseActionMethod.OutExpo => OutExpo(0, 1, x),
        EaseActionMethod.InOutExpo => InOutExpo(0, 1, x),
        EaseActionMethod.InCirc => InCirc(0, 1, x),
        EaseActionMethod.OutCirc => OutCirc(0, 1, x),
        EaseActionMethod.InOutCirc => InOutCirc(0, 1, x),
        EaseActionMethod.InBounce => InBounce(0, 1, x),
        EaseActionMethod.OutBounce => OutBounce(0, 1, x),
        EaseActionMethod.InOutBounce => InOutBounce(0, 1, x),
        EaseActionMethod.InBack => InBack(0, 1, x),
        EaseActionMethod.OutBack => OutBack(0, 1, x),
        EaseActionMethod.InOutBack => InOutBack(0, 1, x),
        EaseActionMethod.InElastic => InElastic(0, 1, x),
        EaseActionMethod.OutElastic => OutElastic(0, 1, x),
        EaseActionMethod.InOutElastic => InOutElastic(0, 1, x),
        _ => x,
    };

    /// <summary>
    /// Clamping holds the result within start and end, and NaN gives start.
    /// </summary>
    public static float Linear(float start, float end, float value) => start + (end - start) * Clamp01(value);

    /// <summary>
    /// Wobbles around the target before settling, so results may pass end even though the input is
    /// clamped.
    /// </summary>
    public static float Spring(float start, float end, float value)
    {
        float v = Clamp01(value);
        // The factor (1 - v)^2.2 fades the sine out and the last factor falls to 1, so v = 1 gives
        // exactly 1. Without the clamp, v above 1 would raise a negative base to a fraction and
        // give NaN.
        v = (MathF.Sin(v * MathF.PI * (0.2f + 2.5f * v * v * v)) * MathF.Pow(1f - v, 2.2f) + v) * (1f + 1.2f * (1f - v));
        return start + (end - start) * v;
    }

    public static float InQuad(float start, float end, float value) => (end - start) * value * value + start;

    /// <summary>
    /// The parabola peaks at value 1, so a larger value turns back towards start. Value 0.5 gives
    /// 0.75 of the range.
    /// </summary>
    public static float OutQuad(float start, float end, float value) => -(end - start) * value * (value - 2) + start;

    public static float InOutQuad(float start, float end, float value)
    {
        float c = end - start, v = value * 2;
        if (v < 1) return c / 2 * v * v + start;
        // Rebases the second half to 0..1: value 0.75 gives v = 0.5 and 0.875 of the range.
        v--;
        return -c / 2 * (v * (v - 2) - 1) + start;
    }

    public static float InCubic(float start, float end, float value) => (end - start) * value * value * value + start;

    public static float OutCubic(float start, float end, float value)
    {
        // The shifted value runs from -1 to 0, so its cube rises from -1 to 0 and adding 1 gives 0
        // to 1.
        float v = value - 1;
        return (end - start) * (v * v * v + 1) + start;
    }

    public static float InOutCubic(float start, float end, float value)
    {
        float c = end - start, v = value * 2;
        if (v < 1) return c / 2 * v * v * v + start;
        // The second half runs v from -1 to 0, ending flat at end; value 0.75 gives v = -0.5 and
        // 0.9375 of the range.
        v -= 2;
        return c / 2 * (v * v * v + 2) + start;
    }

    public static float InQuart(float start, float end, float value) => (end - start) * value * value * value * value + start;

    public static float OutQuart(float start, float end, float value)
    {
        float v = value - 1;
        // An even power loses the sign of v, so the term is negated here, unlike in the cubic and
        // quintic versions.
        return -(end - start) * (v * v * v * v - 1) + start;
    }

    public static float InOutQuart(float start, float end, float value)
    {
        float c = end - start, v = value * 2;
        if (v < 1) return c / 2 * v * v * v * v + start;
        v -= 2;
        // Negated for the even power; at value 0.5, v is -1 and the result is the midpoint,
        // matching the first half.
        return -c / 2 * (v * v * v * v - 2) + start;
    }

    public static float InQuint(float start, float end, float value) => (end - start) * value * value * value * value * value + start;

    public static float OutQuint(float start, float end, float value)
    {
        float v = value - 1;
        return (end - start) * (v * v * v * v * v + 1) + start;
    }

    public static float InOutQuint(float start, float end, float value)
    {
        float c = end - start, v = value * 2;
        if (v < 1) return c / 2 * v * v * v * v * v + start;
        // v is again -1 to 0, and the odd power keeps its sign, so the form follows InOutCubic.
        v -= 2;
        return c / 2 * (v * v * v * v * v + 2) + start;
    }

    public static float InSine(float start, float end, float value)
    {
        float c = end - start;
        // The cosine falls from 1 to 0 over a quarter turn, so the subtracted part shrinks from
        // the full range to nothing.
        return -c * MathF.Cos(value * (MathF.PI / 2)) + c + start;
    }

    public static float OutSine(float start, float end, float value) => (end - start) * MathF.Sin(value * (MathF.PI / 2)) + start;

    /// <summary>
    /// Half a cosine turn already eases both ends, so no branch at the middle is needed.
    /// </summary>
    public static float InOutSine(float start, float end, float value) => -(end - start) / 2 * (MathF.Cos(MathF.PI * value) - 1) + start;

    /// <summary>
    /// Value 0 gives start plus 1/1024 of the range, while value 1 gives end.
    /// </summary>
    public static float InExpo(float start, float end, float value) => (end - start) * MathF.Pow(2, 10 * (value - 1)) + start;

    /// <summary>
    /// Value 0 gives start, while value 1 stops 1/1024 of the range short of end.
    /// </summary>
    public static float OutExpo(float start, float end, float value) => (end - start) * (1 - MathF.Pow(2, -10 * value)) + start;

    public static float InOutExpo(float start, float end, float value)
    {
        float c = end - start, v = value * 2;
        // The halves meet at the midpoint, and each outer end misses by 1/2048 of the range.
        if (v < 1) return c / 2 * MathF.Pow(2, 10 * (v - 1)) + start;
        v--;
        return c / 2 * (2 - MathF.Pow(2, -10 * v)) + start;
    }

    /// <summary>
    /// A value outside -1..1 makes the square root negative and the result NaN.
    /// </summary>
    public static float InCirc(float start, float end, float value) => -(end - start) * (MathF.Sqrt(1 - value * value) - 1) + start;

    public static float OutCirc(float start, float end, float value)
    {
        // The shift keeps the root real for values 0 to 2.
        float v = value - 1;
        return (end - start) * MathF.Sqrt(1 - v * v) + start;
    }

    public static float InOutCirc(float start, float end, float value)
    {
        float c = end - start, v = value * 2;
        if (v < 1) return -c / 2 * (MathF.Sqrt(1 - v * v) - 1) + start;
        // Moves the second half to -1..0, where the root climbs from 0 to 1; values beyond
        // -0.5..1.5 give NaN.
        v -= 2;
        return c / 2 * (MathF.Sqrt(1 - v * v) + 1) + start;
    }

    public static float InBounce(float start, float end, float value)
    {
        float c = end - start;
        // OutBounce played backwards and upside down. It gets 0 as its start so that the real
        // start is added just once.
        return c - OutBounce(0, c, 1 - value) + start;
    }

    public static float OutBounce(float start, float end, float value)
    {
        float c = end - start, v = value;
        // 7.5625 is 2.75 squared, so this first arc reaches the full range exactly at 1 / 2.75.
        if (v < 1 / 2.75f) return c * (7.5625f * v * v) + start;
        if (v < 2 / 2.75f)
        {
            // Centres v on this arc's low point, 0.75 of the range. Its edges lie 0.5 / 2.75 away
            // and add 0.25, so it joins its neighbours at the full range.
            v -= 1.5f / 2.75f;
            return c * (7.5625f * v * v + 0.75f) + start;
        }
        if (v < 2.5f / 2.75f)
        {
            v -= 2.25f / 2.75f;
            return c * (7.5625f * v * v + 0.9375f) + start;
        }
        // The last arc dips to 0.984375 and is back at the full range when value is 1.
        v -= 2.625f / 2.75f;
        return c * (7.5625f * v * v + 0.984375f) + start;
    }

    public static float InOutBounce(float start, float end, float value)
    {
        float c = end - start;
        // Each half runs a whole bounce at half height; at value 0.5 the second branch starts from
        // the midpoint.
        if (value < 0.5f) return InBounce(0, c, value * 2) * 0.5f + start;
        return OutBounce(0, c, value * 2 - 1) * 0.5f + c * 0.5f + start;
    }

    public static float InBack(float start, float end, float value)
    {
        const float s = BackOvershoot;
        // Negative until value reaches s / (s + 1), about 0.63, so the motion first backs away
        // from start; value 0.5 gives about -0.088 of the range.
        return (end - start) * value * value * ((s + 1) * value - s) + start;
    }

    public static float OutBack(float start, float end, float value)
    {
        const float s = BackOvershoot;
        float v = value - 1;
        // Passes end before returning to it: value 0.5 already gives about 1.088 of the range.
        return (end - start) * (v * v * ((s + 1) * v + s) + 1) + start;
    }

    public static float InOutBack(float start, float end, float value)
    {
        // Each half is scaled by 0.5, so the larger constant keeps the overshoot near 10% of the
        // whole range.
        const float s = BackOvershoot * 1.525f;
        float c = end - start, v = value * 2;
        if (v < 1) return c / 2 * (v * v * ((s + 1) * v - s)) + start;
        v -= 2;
        return c / 2 * (v * v * ((s + 1) * v + s) + 2) + start;
    }

    public static float InElastic(float start, float end, float value)
    {
        // The formula alone would give start minus 1/2048 of the range here.
        if (value == 0) return start;
        if (value == 1) return end;
        float c = end - start, v = value - 1;
        return -(c * MathF.Pow(2, 10 * v) * MathF.Sin((v - ElasticPhase) * (2 * MathF.PI) / ElasticPeriod)) + start;
    }

    public static float OutElastic(float start, float end, float value)
    {
        if (value == 0) return start;
        // Without this, the remaining wave would leave the result 1/2048 of the range past end.
        if (value == 1) return end;
        float c = end - start;
        return c * MathF.Pow(2, -10 * value) * MathF.Sin((value - ElasticPhase) * (2 * MathF.PI) / ElasticPeriod) + c + start;
    }

    public static float InOutElastic(float start, float end, float value)
    {
        if (value == 0) return start;
        if (value == 1) return end;
        // v runs from -1 to 1, so the wave is strongest at the middle and fades towards both ends.
        float c = end - start, v = value * 2 - 1;
        float wave = MathF.Sin((v - ElasticPhase) * (2 * MathF.PI) / ElasticPeriod);
        if (v < 0) return -0.5f * (c * MathF.Pow(2, 10 * v) * wave) + start;
        // At v = 0 the wave is -1, so both branches give the midpoint.
        return c * MathF.Pow(2, -10 * v) * wave * 0.5f + c + start;
    }

    /// <summary>
    /// Math.Clamp passes NaN through, hence the separate test.
    /// </summary>
    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
