using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Platform.Tweening;

/// <summary>Value between a and b at eased time t (t may leave 0..1 for back and elastic curves). Integers round to the nearest, halves to even.</summary>
internal static class Interpolators
{
    public static float Float(float a, float b, float t) => a + (b - a) * t;
    public static double Double(double a, double b, float t) => a + (b - a) * t;
    public static int Int(int a, int b, float t) => (int)Math.Clamp(Math.Round(a + ((double)b - a) * t), int.MinValue, int.MaxValue);
    public static uint UInt(uint a, uint b, float t) => (uint)Math.Clamp(Math.Round(a + ((double)b - a) * t), 0d, uint.MaxValue);
    public static long Long(long a, long b, float t) => (long)Math.Clamp(Math.Round(a + ((double)b - a) * t), long.MinValue, long.MaxValue);
    public static ulong ULong(ulong a, ulong b, float t) => (ulong)Math.Clamp(Math.Round(a + ((double)b - a) * t), 0d, ulong.MaxValue);
    public static Vector2 Vector2(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector3 Vector3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector4 Vector4(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    public static Quaternion Quaternion(Quaternion a, Quaternion b, float t) => System.Numerics.Quaternion.Slerp(a, b, t);
    public static Color Color(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    public static Rect Rect(Rect a, Rect b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.width + (b.width - a.width) * t, a.height + (b.height - a.height) * t);

    /// <summary>Each margin as an integer, in a new offset (null counts as no margins).</summary>
    public static RectOffset RectOffset(RectOffset? a, RectOffset b, float t)
    {
        a ??= new RectOffset();
        return new RectOffset(Int(a.left, b.left, t), Int(a.right, b.right, t), Int(a.top, b.top, t), Int(a.bottom, b.bottom, t));
    }

    /// <summary>Reveals the end text character by character over the start text (never splitting a surrogate pair).</summary>
    public static string String(string a, string b, float t)
    {
        a ??= "";
        b ??= "";
        int n = (int)Math.Round(Math.Clamp(t, 0f, 1f) * b.Length);
        if (n > 0 && n < b.Length && char.IsHighSurrogate(b[n - 1])) n++;
        if (n >= b.Length) return b;
        return n < a.Length ? string.Concat(b.AsSpan(0, n), a.AsSpan(n)) : b[..n];
    }
}
