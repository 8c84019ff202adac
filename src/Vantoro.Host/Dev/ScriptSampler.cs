using System.Globalization;
using Vantoro.Engine;
using Vantoro.Lua;
using Vantoro.Lua.Profiling;

namespace Vantoro.Host.Dev;

/// <summary>
/// The development host's Lua sampling profiler: started and stopped from a key or a script, on whichever state the
/// game runs now; stopping writes the samples as folded stacks into the data folder for a flame-graph tool.
/// </summary>
public sealed class ScriptSampler(string dumpFolder) : IDisposable
{
    private LuaState? mState;

    public LuaProfiler Profiler { get; } = new();

    /// <summary>The folded-stack file the last stop wrote, or null.</summary>
    public string? LastDump { get; private set; }

    /// <summary>A restart's new state: sampling of the old one ends with it.</summary>
    public void Use(LuaState state)
    {
        if (Profiler.IsRunning) Stop();
        mState = state;
    }

    public void Toggle()
    {
        if (Profiler.IsRunning) Stop();
        else Start();
    }

    public bool Start(int intervalMs = LuaProfiler.DefaultIntervalMs)
    {
        if (mState is not { IsDisposed: false } state) return false;
        Profiler.Start(state, intervalMs);
        Util.Log($"Lua sampling profiler started (every {intervalMs} ms)");
        return true;
    }

    /// <summary>Stops sampling and writes the folded stacks; returns the file, or null when nothing ran.</summary>
    public string? Stop()
    {
        if (!Profiler.IsRunning) return null;
        Profiler.Stop();
        Directory.CreateDirectory(dumpFolder);
        var path = Path.Combine(dumpFolder, $"lua-profile-{DateTime.Now:yyyyMMdd-HHmmss}.folded");
        Profiler.WriteFolded(path);
        LastDump = path;
        Util.Log($"Lua sampling profiler stopped: {Profiler.Samples} samples, folded stacks in {path}");
        return path;
    }

    /// <summary>The <paramref name="count"/> hottest functions of the samples so far, one line each: share and function.</summary>
    public IEnumerable<string> HotLines(int count) =>
        Profiler.Hot(count).Select(h => string.Format(CultureInfo.InvariantCulture, "  {0,5:0.0}%  {1}", h.Share * 100, h.Function));

    public void Dispose() => Profiler.Dispose();
}
