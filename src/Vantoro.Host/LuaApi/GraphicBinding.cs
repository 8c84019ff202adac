/*
 * Describes Graphic to Lua, the base that has to be registered before images and texts. Entries
 * forward to the engine object and hold no state.
 */
using Vantoro.Engine;
using Vantoro.Lua;
using Vantoro.Platform.Tweening;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Graphic": the base of images and texts.</summary>
internal static class GraphicBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Graphic>(lua, "Graphic", c =>
    {
        c.Property("color", g => g.color, (g, v) => g.color = v);
        c.Property("raycastTarget", g => g.raycastTarget, (g, v) => g.raycastTarget = v);
        // These three are read-only for scripts, in contrast to color and raycastTarget.
        c.Property("mainTexture", g => g.mainTexture);
        c.Property("rectTransform", g => g.rectTransform);
        c.Property("canvas", g => g.canvas);
        c.Method("SetVerticesDirty", g => g.SetVerticesDirty());
        c.Method("SetMaterialDirty", g => g.SetMaterialDirty());
        c.Method("SetLayoutDirty", g => g.SetLayoutDirty());
        c.Method("SetAllDirty", g => g.SetAllDirty());
        c.Method("TweenFade", (Graphic g, float alpha, float duration) => g.TweenFade(alpha, duration));
        // Takes a whole Color as the end value, where TweenFade above takes a single alpha number.
        c.Method("TweenColor", (Graphic g, Color end, float duration) => g.TweenColor(end, duration));
    });
}
