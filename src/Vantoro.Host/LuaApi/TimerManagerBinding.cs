/*
 * Lets scripts drive a TimerManager: StartTimer and StopTimer act on the manager as a whole, the
 * event calls on a single TimerInfo.
 */
using Vantoro.Host.Timers;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "TimerManager": the once-a-second timer.</summary>
internal static class TimerManagerBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<TimerManager>(lua, "TimerManager", c =>
    {
        c.Method("StartTimer", (TimerManager t, float value) => t.StartTimer(value));
        c.Method("StopTimer", t => t.StopTimer());
        c.Method("AddTimerEvent", (TimerManager t, TimerInfo info) => t.AddTimerEvent(info));
        // Removing, stopping and resuming take the TimerInfo itself, not a name or id, so a script
        // should keep the one it added.
        c.Method("RemoveTimerEvent", (TimerManager t, TimerInfo info) => t.RemoveTimerEvent(info));
        c.Method("StopTimerEvent", (TimerManager t, TimerInfo info) => t.StopTimerEvent(info));
        c.Method("ResumeTimerEvent", (TimerManager t, TimerInfo info) => t.ResumeTimerEvent(info));
        c.Property("Interval", t => t.Interval, (t, v) => t.Interval = v);
    });
}
