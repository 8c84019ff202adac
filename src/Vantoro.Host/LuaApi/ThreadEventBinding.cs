/*
 * Lets scripts create a ThreadEvent and fill in its two properties.
 */
using Vantoro.Host.Update;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "ThreadEvent": a job for the extraction worker.</summary>
internal static class ThreadEventBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<ThreadEvent>(lua, "ThreadEvent", c =>
    {
        c.Constructor(() => new ThreadEvent());
        // Assigning nil stores an empty string, and for evParams an empty collection, rather than
        // null.
        c.Property("Key", e => e.Key, (e, v) => e.Key = v ?? "");
        c.Property("evParams", e => e.evParams, (e, v) => e.evParams = v ?? []);
    });
}
