using System.Numerics;

namespace Vantoro.Engine;

/// <summary>Conversions between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Converts a screen point (pixels, origin bottom-left) to the rectangle's local coordinates (relative to its
    /// pivot) on the rectangle's plane. <paramref name="cam"/> is null for screen-space canvases; for a rectangle in
    /// the world, the camera that views it. False (and (0, 0)) when the plane is seen edge-on.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = Vector2.Zero;
        var origin = cam is null ? new Vector3(screenPoint, 0) : cam.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        var direction = cam is null ? Vector3.UnitZ : cam.transform.forward;
        var m = rect.localToWorldMatrix;
        var planePoint = m.Translation;
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        if (float.IsNaN(normal.X)) return false;
        float denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        var hit = origin + direction * t;
        var local = rect.InverseTransformPoint(hit);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>Converts a screen point to a world point on the rectangle's plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        bool ok = ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local);
        worldPoint = ok ? rect.TransformPoint(new Vector3(local, 0)) : Vector3.Zero;
        return ok;
    }
}
