using System.Numerics;

namespace Vantoro.Engine;

/// <summary>Component access by axis index (0 = x, 1 = y) for layout code that treats both axes alike.</summary>
internal static class VectorExtensions
{
    public static float Get(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 With(this Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
