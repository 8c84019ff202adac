/*
 * Lets scripts read and set a component's own enabled flag, and read, without a setter, whether it
 * is active and enabled.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Behaviour": components with a lifecycle.</summary>
internal static class BehaviourBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Behaviour>(lua, "Behaviour", c =>
    {
        c.Property("enabled", b => b.enabled, (b, v) => b.enabled = v);
        c.Property("isActiveAndEnabled", b => b.isActiveAndEnabled);
    });
}
