/*
 * Exposes the screen to Lua as a library of static properties: width and height are read-only, and
 * sleepTimeout can also be set.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Library "Screen".</summary>
internal static class ScreenBinding
{
    public static void Register(LuaState lua) => HostBindings.Library(lua, "Screen", typeof(Screen), l =>
    {
        l.StaticProperty("width", () => Screen.width);
        l.StaticProperty("height", () => Screen.height);
        l.StaticProperty("sleepTimeout", () => Screen.sleepTimeout, v => Screen.sleepTimeout = v);
    });
}
