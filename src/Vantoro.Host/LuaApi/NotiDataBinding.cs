using Vantoro.Host.App;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "NotiData": an event of the extraction worker.</summary>
internal static class NotiDataBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<NotiData>(lua, "NotiData", c =>
    {
        c.Constructor((string name, object? param) => new NotiData(name, param));
        c.Property("evName", d => d.evName);
        c.Property("evParam", d => d.evParam);
    });
}
