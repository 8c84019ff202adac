using Vantoro.Host.App;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Manager": the base of the managers on the main object.</summary>
internal static class ManagerBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Manager>(lua, "Manager", c =>
    {
        c.Method("Initialize", m => m.Initialize());
    });
}
