using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "AppFacade": the application facade, with the framework facade's members.</summary>
internal static class AppFacadeBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<AppFacade>(lua, "AppFacade", c =>
    {
        c.Method("Startup", (AppFacade f, GameObject main) => f.Startup(main));
        c.StaticProperty("Instance", () => AppFacade.Instance);
        c.Property("MainObject", f => f.MainObject);
    });
}
