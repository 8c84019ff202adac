/*
 * Describes LuaListener to Lua: a script gets a listener with Get, optionally with data, then
 * assigns functions to its callbacks.
 */
using Vantoro.Engine;
using Vantoro.Host.Ui;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "LuaListener": <c>LuaListener.Get(obj[, data]).onClick = function(go, data) end</c>; obj a scene object, transform or component.</summary>
internal static class LuaListenerBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<LuaListener>(lua, "LuaListener", c =>
    {
        // A script may pass nil here; the ! only quiets the compiler, and the null reaches
        // OnPointerClick as it is.
        c.Method("OnPointerClick", (LuaListener l, PointerEventData? e) => l.OnPointerClick(e!));
        c.Function("Get", (EngineObject target) => LuaListener.Get(LuaSlot.Owner(target)));
        c.Function("Get", (EngineObject target, object? data) => LuaListener.Get(LuaSlot.Owner(target), data));
        c.Function("GetGameObject", (GameObject go) => LuaListener.GetGameObject(go));
        // Passed by ref, so the callback must stay a field; data below is a plain assignment.
        c.Property("onStart", l => l.onStart, (l, v) => LuaSlot.Set(ref l.onStart, v));
        c.Property("onDestroy", l => l.onDestroy, (l, v) => LuaSlot.Set(ref l.onDestroy, v));
        c.Property("onClick", l => l.onClick, (l, v) => LuaSlot.Set(ref l.onClick, v));
        c.Property("data", l => l.data, (l, v) => l.data = v);
    });
}
