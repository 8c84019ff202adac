/*
 * Maps a tween's linear progress to eased progress. Tween.Eased calls Evaluate with the chosen
 * curve, and the result becomes the factor between start and end value. Evaluate settles both ends
 * itself and picks one closed formula per curve, with OutBounce and FlashCurve serving the bounce
 * and flash families. Nothing is stored between calls, so the same arguments give the same result.
 * Back and elastic results can leave 0..1, so callers must accept values beyond the end points.
 */
namespace Vantoro.Platform.Tweening;

/// <summary>
/// The easing curves over t in 0..1 (0 at t = 0 and 1 at t = 1 for all of them). Back uses the overshoot
/// (default 1.70158; in-out scales it by 1.525); elastic uses amplitude 1 and period 0.3 (0.45 for in-out).
/// Flash alternates between start and end <see cref="FlashCount"/> times along a linear ramp; in-flash lets the
/// flashes grow towards the end, out-flash fade from the start, in-out-flash peak in the middle.
/// </summary>
public static class EaseFunctions
{
    /// <summary>
    /// With this value the in-back curve dips to about -0.1 near t = 0.42, and out-back mirrors
    /// that to about 1.1.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Segments of the flash curves (odd, so they end at the end value).</summary>
    public const int FlashCount = 5;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // Handling the ends first keeps them exact: the in-expo formula alone would give 2^-10,
        // about 0.001, at t = 0. It also keeps the helpers' input within 0..1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float pi = MathF.PI;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * pi / 2f);
            case Ease.OutSine: return MathF.Sin(t * pi / 2f);
            case Ease.InOutSine: return -(MathF.Cos(pi * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            // Tween.Eased swaps Unset for defaultEase before calling, so this label matters for
            // direct calls or when defaultEase is itself Unset.
            case Ease.Unset:
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Both halves meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives 0.875. The other
            // in-out power curves are built the same way.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc: return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            // The shift 0.075 is a quarter of the period 0.3, which puts the sine at -1 when t =
            // 1, so the curve arrives at 1.
            case Ease.InElastic: return -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - 0.075f) * 2f * pi / 0.3f);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * 2f * pi / 0.3f) + 1f;
            case Ease.InOutElastic:
            {
                const float p = 0.45f, s = p / 4f;
                // Recentres time to -1..1. At u = 0 the sine is -1, so both branches give 0.5 and
                // join without a jump.
                float u = t * 2f - 1f;
                return u < 0f
                    ? -0.5f * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * 2f * pi / p)
                    : 0.5f * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * 2f * pi / p) + 1f;
            }
            // Negative until t passes overshoot / (overshoot + 1), about 0.63 by default.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                float s = overshoot * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((s + 1f) * 2f * t - s) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((s + 1f) * (t * 2f - 2f) + s) + 2f) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash: return FlashCurve(t);
            // Blends from the linear ramp to the flash wave with weight t: at t = 0.2 the wave is
            // at 1, giving 0.2 + 0.8 * 0.2 = 0.36, where out-flash gives 0.84.
            case Ease.InFlash: return t + (FlashCurve(t) - t) * t;
            case Ease.OutFlash: return t + (FlashCurve(t) - t) * (1f - t);
            case Ease.InOutFlash: return t + (FlashCurve(t) - t) * MathF.Sin(pi * t);
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing.");
        }
    }

    /// <summary>
    /// Four parabolas with the same steepness n, each touching 1 where it meets the next. Each
    /// later arc shifts t to its own lowest point and lifts it: the second spans 1/d to 2/d, is
    /// centred on 1.5/d and bottoms at 0.75. Centres, lifts and limits depend on each other, so
    /// change them together.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>A triangle wave from 0 to 1 and back, <see cref="FlashCount"/> ramps long.</summary>
    private static float FlashCurve(float t)
    {
        // The whole part selects the ramp and the fraction the place on it; odd ramps run
        // downwards. For t = 0.25, s is 1.25, so ramp 1 returns 1 - 0.25 = 0.75.
        float s = t * FlashCount;
        int i = (int)MathF.Floor(s);
        float f = s - i;
        return i % 2 == 0 ? f : 1f - f;
    }
}
