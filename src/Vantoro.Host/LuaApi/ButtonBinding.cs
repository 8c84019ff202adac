/*
 * Hands scripts a button's onClick through a getter alone, so they can use it but not replace it.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Button".</summary>
internal static class ButtonBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Button>(lua, "Button", c => c.Property("onClick", b => b.onClick));
}
