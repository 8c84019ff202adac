/*
 * Holds a colour as an immutable value: channels are stored as given, without clamping to 0..1,
 * and its methods return new colours.
 */
namespace Vantoro.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Stops extrapolation past either end: t = 1.5 yields b.
        t = System.Math.Clamp(t, 0f, 1f);
        // Alpha blends like the rest: white to clear at 0.25 gives 0.75 in all four channels,
        // darkening while fading.
        return new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }
}
