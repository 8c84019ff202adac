using Vantoro.Lua;
using Vantoro.Platform;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Platform.Mediator": a named holder of a view registered with the facade.</summary>
internal static class MediatorBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Mediator>(lua, "Platform.Mediator", c =>
    {
        c.Constructor((string name) => new Mediator(name));
        c.Constructor((string name, object? viewComponent) => new Mediator(name, viewComponent));
        c.Property("MediatorName", m => m.MediatorName);
        c.Property("ViewComponent", m => m.ViewComponent, (m, v) => m.ViewComponent = v);
    });
}
