/*
 * Lets Lua build margins and read or change the four sides; horizontal and vertical have no
 * setters, so a script can only read them.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "RectOffset": margins (left, right, top, bottom); <c>RectOffset.New(l, r, t, b)</c>.</summary>
internal static class RectOffsetBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<RectOffset>(lua, "RectOffset", c =>
    {
        c.Constructor(() => new RectOffset());
        // Passes four integers on in the order given: New(1, 2, 3, 4) has 1 as the left margin and
        // 4 as the bottom one.
        c.Constructor(call => call.Return(new RectOffset(call.GetInt(1), call.GetInt(2), call.GetInt(3), call.GetInt(4))));
        c.Property("left", o => o.left, (o, v) => o.left = v);
        c.Property("right", o => o.right, (o, v) => o.right = v);
        c.Property("top", o => o.top, (o, v) => o.top = v);
        c.Property("bottom", o => o.bottom, (o, v) => o.bottom = v);
        c.Property("horizontal", o => o.horizontal);
        c.Property("vertical", o => o.vertical);
    });
}
