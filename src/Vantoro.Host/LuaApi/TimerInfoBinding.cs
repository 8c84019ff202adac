using Vantoro.Host.Timers;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "TimerInfo": a periodic callback for the timer manager, made from a Lua function.</summary>
internal static class TimerInfoBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<TimerInfo>(lua, "TimerInfo", c =>
    {
        c.Constructor((Action callback) => new TimerInfo(callback));
        c.Property("tick", t => t.tick, (t, v) => t.tick = v);
        c.Property("stop", t => t.stop, (t, v) => t.stop = v);
        c.Property("delete", t => t.delete, (t, v) => t.delete = v);
    });
}
