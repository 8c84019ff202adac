using System.Runtime.InteropServices;
using System.Text;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Profiling;

/// <summary>
/// A sampling profiler over LuaJIT's own: every interval the VM stops at a safe point and hands over its stack,
/// which is counted as a whole (for a folded-stack dump that flame-graph tools read) and by its top function (the
/// hot functions). Only the time Lua itself runs (interpreted, compiled, collecting or compiling) is counted.
/// Main thread only; nothing runs while it is stopped.
/// </summary>
public sealed unsafe class LuaProfiler : IDisposable
{
    public const int DefaultIntervalMs = 10;
    const int MaxDepth = 64;

    readonly Dictionary<string, int> _stacks = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _functions = new(StringComparer.Ordinal);
    LuaState? _state;
    GCHandle _self;

    public bool IsRunning => _state != null;

    /// <summary>Samples taken since the last <see cref="Start"/>.</summary>
    public int Samples { get; private set; }

    /// <summary>Starts sampling <paramref name="state"/> every <paramref name="intervalMs"/> milliseconds, forgetting earlier samples.</summary>
    public void Start(LuaState state, int intervalMs = DefaultIntervalMs)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(intervalMs, 1);
        Stop();
        _stacks.Clear();
        _functions.Clear();
        Samples = 0;
        _state = state;
        _self = GCHandle.Alloc(this);
        var mode = Encoding.ASCII.GetBytes($"fi{intervalMs}\0");
        fixed (byte* m = mode) luaJIT_profile_start(state.MainThread, m, &Sample, (void*)GCHandle.ToIntPtr(_self));
    }

    public void Stop()
    {
        if (_state == null) return;
        if (!_state.IsDisposed) luaJIT_profile_stop(_state.MainThread);
        _state = null;
        _self.Free();
    }

    /// <summary>The functions sampled most often at the top of the stack ("file:line name", the line where it is defined), with their share of the samples.</summary>
    public IReadOnlyList<(string Function, int Samples, double Share)> Hot(int count) =>
        [.. _functions.OrderByDescending(f => f.Value).ThenBy(f => f.Key, StringComparer.Ordinal).Take(count)
            .Select(f => (f.Key, f.Value, Samples == 0 ? 0 : f.Value / (double)Samples))];

    /// <summary>The samples as folded stacks: one line per stack, root first, frames joined by ';', then its count.</summary>
    public string Folded() =>
        string.Concat(_stacks.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => $"{s.Key} {s.Value}\n"));

    /// <summary>Writes <see cref="Folded"/> to <paramref name="path"/> (through a temporary file, so no half-written dump is left).</summary>
    public void WriteFolded(string path)
    {
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, Folded());
        File.Move(temporary, path, overwrite: true);
    }

    // LuaJIT calls this on the main thread between instructions; the stack it dumps is the running one.
    [UnmanagedCallersOnly]
    static void Sample(void* data, nint L, int samples, int vmstate)
    {
        try
        {
            // A sample taken in C is one the timer took while host code ran, inside a host function or outside Lua
            // altogether: LuaJIT hands it over where Lua runs next, which would blame the wrong function.
            if (vmstate != 'C' && GCHandle.FromIntPtr((nint)data).Target is LuaProfiler profiler) profiler.Count(L, samples);
        }
        catch (Exception e) { Vantoro.Engine.EngineLog.LogError("Lua profiler: " + e.Message); }
    }

    void Count(nint L, int samples)
    {
        var stack = Dump(L, "pFZ;"u8, -MaxDepth);
        if (stack.Length == 0) return;
        Samples += samples;
        _stacks[stack] = _stacks.GetValueOrDefault(stack) + samples;
        var top = TopFunction(L);
        _functions[top] = _functions.GetValueOrDefault(top) + samples;
    }

    // "file:line name", the line being where the function is defined (a function without a name shows its place twice).
    static string TopFunction(nint L)
    {
        Native.LuaDebug ar;
        if (lua_getstack(L, 0, &ar) == 0) return Dump(L, "pf"u8, 1);
        fixed (byte* what = "S\0"u8) lua_getinfo(L, what, &ar);
        var source = Marshal.PtrToStringUTF8((nint)ar.Source) ?? "?";
        var place = source.StartsWith('@') ? $"{source[1..]}:{ar.LineDefined}" : "[C]";
        return $"{place} {Dump(L, "pf"u8, 1)}";
    }

    static string Dump(nint L, ReadOnlySpan<byte> format, int depth)
    {
        nuint length;
        byte* text;
        Span<byte> terminated = stackalloc byte[format.Length + 1];
        format.CopyTo(terminated);
        fixed (byte* f = terminated) text = luaJIT_profile_dumpstack(L, f, depth, &length);
        return text == null ? "" : Encoding.UTF8.GetString(text, (int)length);
    }

    public void Dispose() => Stop();
}
