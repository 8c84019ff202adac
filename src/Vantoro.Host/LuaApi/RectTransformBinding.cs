/*
 * Exposes a UI rectangle to Lua, with anchors, pivot, size and offsets as writable properties and
 * rect as a read-only one. The corner queries go through Corners, which turns calls that fill an
 * array into calls that return one. The tween methods forward an end value and a duration.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;
using Vantoro.Platform.Tweening;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "RectTransform": a UI element's rectangle; corners come back as a table of four vectors.</summary>
internal static class RectTransformBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<RectTransform>(lua, "RectTransform", c =>
    {
        c.Property("anchorMin", r => r.anchorMin, (r, v) => r.anchorMin = v);
        c.Property("anchorMax", r => r.anchorMax, (r, v) => r.anchorMax = v);
        c.Property("pivot", r => r.pivot, (r, v) => r.pivot = v);
        c.Property("sizeDelta", r => r.sizeDelta, (r, v) => r.sizeDelta = v);
        c.Property("anchoredPosition", r => r.anchoredPosition, (r, v) => r.anchoredPosition = v);
        c.Property("anchoredPosition3D", r => r.anchoredPosition3D, (r, v) => r.anchoredPosition3D = v);
        c.Property("offsetMin", r => r.offsetMin, (r, v) => r.offsetMin = v);
        c.Property("offsetMax", r => r.offsetMax, (r, v) => r.offsetMax = v);
        c.Property("rect", r => r.rect);
        c.Method("SetSizeWithCurrentAnchors", (RectTransform r, RectTransform.Axis axis, float size) => r.SetSizeWithCurrentAnchors(axis, size));
        // The method group already carries r, so Corners only has to supply the array.
        c.Method("GetLocalCorners", r => Corners(r.GetLocalCorners));
        c.Method("GetWorldCorners", r => Corners(r.GetWorldCorners));
        c.Method("ForceUpdateRectTransforms", r => r.ForceUpdateRectTransforms());
        c.Method("TweenAnchorPos", (RectTransform r, Vector2 end, float duration) => r.TweenAnchorPos(end, duration));
        c.Method("TweenSizeDelta", (RectTransform r, Vector2 end, float duration) => r.TweenSizeDelta(end, duration));
    });

    /// <summary>
    /// Allocates an array per call, lets fill write into it and returns it, so a later call doesn't
    /// overwrite an earlier result. The length is four, one entry for each corner of a rectangle.
    /// </summary>
    private static Vector3[] Corners(Action<Vector3[]> fill)
    {
        var corners = new Vector3[4];
        fill(corners);
        return corners;
    }
}
