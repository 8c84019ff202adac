using Vantoro.Host.Ui;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "UIItemRenderer": a list item bound to data; <c>onCommit(go, data)</c> runs when its data changes once started.</summary>
internal static class UIItemRendererBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<UIItemRenderer>(lua, "UIItemRenderer", c =>
    {
        c.Property("eventHandler", r => r.eventHandler, (r, v) => LuaSlot.Set(ref r.eventHandler, v));
        c.Property("onStart", r => r.onStart, (r, v) => LuaSlot.Set(ref r.onStart, v));
        c.Property("onCommit", r => r.onCommit, (r, v) => LuaSlot.Set(ref r.onCommit, v));
        c.Property("onDestroy", r => r.onDestroy, (r, v) => LuaSlot.Set(ref r.onDestroy, v));
        c.Property("data", r => r.Data, (r, v) => r.Data = v);
        c.Method("Invalidate", r => r.Invalidate());
    });
}
