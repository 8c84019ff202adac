/*
 * Lets Lua create a named data holder and read or replace its data; the name has no setter, so a
 * script gives it at construction.
 */
using Vantoro.Lua;
using Vantoro.Platform;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Platform.Proxy": named data kept by the facade.</summary>
internal static class ProxyBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Proxy>(lua, "Platform.Proxy", c =>
    {
        c.Constructor((string name) => new Proxy(name));
        c.Constructor((string name, object? data) => new Proxy(name, data));
        c.Property("ProxyName", p => p.ProxyName);
        c.Property("Data", p => p.Data, (p, v) => p.Data = v);
    });
}
