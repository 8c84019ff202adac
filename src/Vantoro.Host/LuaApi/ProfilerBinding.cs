using Vantoro.Host.Dev;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Library "Profiler" (the development host only): the Lua sampling profiler, for a script to measure a stretch of its own.</summary>
internal static class ProfilerBinding
{
    public static void Register(LuaState lua, ScriptSampler sampler) => HostBindings.Library(lua, "Profiler", typeof(ScriptSampler), l =>
    {
        l.Function("start", () => sampler.Start());
        l.Function("stop", () => sampler.Stop());
        l.StaticProperty("running", () => sampler.Profiler.IsRunning);
        l.StaticProperty("samples", () => sampler.Profiler.Samples);
    });
}
