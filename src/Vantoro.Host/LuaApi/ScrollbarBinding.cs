/*
 * Publishes the engine's Scrollbar to Lua; Register describes the class entry by entry, and each
 * accessor forwards straight to the object, so nothing is stored or checked here.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Scrollbar".</summary>
internal static class ScrollbarBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Scrollbar>(lua, "Scrollbar", c =>
    {
        c.Property("value", s => s.value, (s, v) => s.value = v);
        c.Property("size", s => s.size, (s, v) => s.size = v);
        c.Property("numberOfSteps", s => s.numberOfSteps, (s, v) => s.numberOfSteps = v);
        c.Property("direction", s => s.direction, (s, v) => s.direction = v);
        c.Property("handleRect", s => s.handleRect, (s, v) => s.handleRect = v);
        // Getter only: scripts subscribe on the event they get and cannot replace it.
        c.Property("onValueChanged", s => s.onValueChanged);
        c.Method("SetValueWithoutNotify", (Scrollbar s, float value) => s.SetValueWithoutNotify(value));
    });
}
