/*
 * Describes Image to Lua by forwarding to the engine object. Members shared with other graphics,
 * such as color, are described on Graphic and not repeated here.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Image": a sprite, plain, sliced or filled; the kinds and fill methods are numbers (Simple 0, Sliced 1, Filled 2).</summary>
internal static class ImageBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Image>(lua, "Image", c =>
    {
        c.Property("sprite", i => i.sprite, (i, v) => i.sprite = v);
        // A kind crosses as its number, so a script sets type to 2 for a filled image.
        c.Property("type", i => i.type, (i, v) => i.type = v);
        c.Property("fillMethod", i => i.fillMethod, (i, v) => i.fillMethod = v);
        c.Property("fillAmount", i => i.fillAmount, (i, v) => i.fillAmount = v);
        c.Property("fillOrigin", i => i.fillOrigin, (i, v) => i.fillOrigin = v);
        c.Property("fillClockwise", i => i.fillClockwise, (i, v) => i.fillClockwise = v);
        c.Property("fillCenter", i => i.fillCenter, (i, v) => i.fillCenter = v);
        c.Property("preserveAspect", i => i.preserveAspect, (i, v) => i.preserveAspect = v);
        // Read-only for scripts, unlike the sprite and fill settings above.
        c.Property("pixelsPerUnit", i => i.pixelsPerUnit);
        c.Method("SetNativeSize", i => i.SetNativeSize());
    });
}
