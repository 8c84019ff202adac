/*
 * Exposes the Lua host to the scripts it runs: entries forward to the LuaManager instance, and
 * Restart and Close go to the FromScript variants because the calling script is still running in
 * the state they end.
 */
using Vantoro.Host.LuaHost;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "LuaManager". Closing and restarting the state wait until the calling script has returned.</summary>
internal static class LuaManagerBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<LuaManager>(lua, "LuaManager", c =>
    {
        c.Method("Restart", m => m.RestartFromScript());
        c.Method("Initialize", m => m.Initialize());
        c.Method("DoFile", (LuaManager m, string filename) => m.DoFile(filename));
        c.Method("CallFunction", (LuaManager m, string funcName) => m.CallFunction(funcName));
        // A null args becomes an empty array, so the function is called with no arguments.
        c.Method("CallFunction", (LuaManager m, string funcName, object?[]? args) => m.CallFunction(funcName, args ?? []));
        c.Method("LuaGC", m => m.LuaGC());
        c.Method("Close", m => m.CloseFromScript());
    });
}
