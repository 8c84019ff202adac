using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "RectMask2D": clips what is below its object to its rectangle (a scroll view's viewport).</summary>
internal static class RectMask2DBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<RectMask2D>(lua, "RectMask2D", _ => { });
}
