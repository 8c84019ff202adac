using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "UIEvent": a button's click; a listener added with a Lua function is removed with the same function.</summary>
internal static class UIEventBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<UIEvent>(lua, "UIEvent", c =>
    {
        c.Method("AddListener", (UIEvent e, LuaFunction listener) => e.AddListener(LuaActions.For(listener)));
        c.Method("RemoveListener", (UIEvent e, LuaFunction listener) => e.RemoveListener(LuaActions.For(listener)));
        c.Method("RemoveAllListeners", e => e.RemoveAllListeners());
        c.Method("Invoke", e => e.Invoke());
        c.Property("ListenerCount", e => e.ListenerCount);
    });
}
