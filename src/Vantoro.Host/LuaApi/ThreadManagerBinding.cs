using Vantoro.Host.App;
using Vantoro.Host.LuaHost;
using Vantoro.Host.Update;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "ThreadManager". The worker reports from its own thread, so a Lua receiver is called on the main thread.</summary>
internal static class ThreadManagerBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<ThreadManager>(lua, "ThreadManager", c =>
    {
        c.Method("AddEvent", (ThreadManager t, ThreadEvent ev, LuaFunction? func) => t.AddEvent(ev, func is null ? null : OnMainThread(func)));
    });

    private static Action<NotiData> OnMainThread(LuaFunction func) => data => LuaManager.Post(() =>
    {
        if (func.IsAlive) func.Call(data);
    });
}
