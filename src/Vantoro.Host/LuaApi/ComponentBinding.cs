/*
 * Describes the Component base class to Lua, forwarding each entry to the engine object.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Component": the base of everything attached to a scene object.</summary>
internal static class ComponentBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Component>(lua, "Component", c =>
    {
        c.Property("gameObject", x => x.gameObject);
        c.Property("transform", x => x.transform);
        c.Property("tag", x => x.tag, (x, v) => x.tag = v);
        c.Method("CompareTag", (Component x, string tag) => x.CompareTag(tag));
        c.Method("GetComponent", (Component x, Type type) => x.GetComponent(type));
        // The name is resolved through GameObjectBinding.ComponentType, so an unregistered or
        // non-component name throws ArgumentException before the engine is asked.
        c.Method("GetComponent", (Component x, string luaName) => x.GetComponent(GameObjectBinding.ComponentType(luaName)));
    });
}
