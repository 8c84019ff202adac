/*
 * Describes Canvas to Lua as a list of forwarding getters and setters; HostBindings.Class
 * registers them and remembers the name for later type lookups.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Canvas": a drawing group and its sorting order.</summary>
internal static class CanvasBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Canvas>(lua, "Canvas", c =>
    {
        c.Property("sortingOrder", x => x.sortingOrder, (x, v) => x.sortingOrder = v);
        c.Property("overrideSorting", x => x.overrideSorting, (x, v) => x.overrideSorting = v);
        // From here on no setter is given, so scripts can only read these.
        c.Property("isRootCanvas", x => x.isRootCanvas);
        c.Property("rootCanvas", x => x.rootCanvas);
        c.Property("scaleFactor", x => x.scaleFactor);
        c.Property("rectTransform", x => x.rectTransform);
    });
}
