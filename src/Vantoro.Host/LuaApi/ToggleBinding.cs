/*
 * Maps the engine's Toggle to Lua by direct forwarding; isOn can be assigned, while onValueChanged
 * has only a getter, so scripts add listeners and cannot replace the event.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Toggle".</summary>
internal static class ToggleBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Toggle>(lua, "Toggle", c =>
    {
        c.Property("isOn", t => t.isOn, (t, v) => t.isOn = v);
        c.Property("graphic", t => t.graphic, (t, v) => t.graphic = v);
        c.Property("onValueChanged", t => t.onValueChanged);
        c.Method("SetIsOnWithoutNotify", (Toggle t, bool value) => t.SetIsOnWithoutNotify(value));
    });
}
