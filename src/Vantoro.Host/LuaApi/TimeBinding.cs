/*
 * Publishes the static Time members as a library, so there are no instances. Each read runs its
 * getter again, so a script gets the value current at that moment.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Library "Time": the frame clock.</summary>
internal static class TimeBinding
{
    public static void Register(LuaState lua) => HostBindings.Library(lua, "Time", typeof(Time), l =>
    {
        l.StaticProperty("deltaTime", () => Time.deltaTime);
        l.StaticProperty("unscaledDeltaTime", () => Time.unscaledDeltaTime);
        l.StaticProperty("time", () => Time.time);
        l.StaticProperty("unscaledTime", () => Time.unscaledTime);
        l.StaticProperty("realtimeSinceStartup", () => Time.realtimeSinceStartup);
        l.StaticProperty("fixedTime", () => Time.fixedTime);
        // Writable like timeScale; the write goes to the shared static member, so host code
        // reading it sees the change too.
        l.StaticProperty("fixedDeltaTime", () => Time.fixedDeltaTime, v => Time.fixedDeltaTime = v);
        l.StaticProperty("timeScale", () => Time.timeScale, v => Time.timeScale = v);
        l.StaticProperty("frameCount", () => Time.frameCount);
    });
}
