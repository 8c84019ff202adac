/*
 * Exposes the engine's Selectable to Lua by plain forwarding; the writable interactable property
 * and the IsInteractable() call are separate members, and the binding does not combine them.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Selectable": the base of the controls.</summary>
internal static class SelectableBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Selectable>(lua, "Selectable", c =>
    {
        c.Property("interactable", s => s.interactable, (s, v) => s.interactable = v);
        c.Property("targetGraphic", s => s.targetGraphic, (s, v) => s.targetGraphic = v);
        c.Method("IsInteractable", s => s.IsInteractable());
        c.Method("Select", s => s.Select());
    });
}
