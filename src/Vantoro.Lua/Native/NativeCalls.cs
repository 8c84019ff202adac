using System.Runtime.InteropServices;

namespace Vantoro.Lua.Native;

/// <summary>
/// The layer's own native library (calls.c, built with the project): a host call into Lua whose arguments are all
/// numbers made in one transition, writing the stack slots itself. It is used only once the library's check of that
/// stack layout against the C API passed on a scratch state; without the library, or when the layout differs, the
/// same calls go through the C API call by call.
/// </summary>
internal static unsafe class NativeCalls
{
    public const string FileName = "libvantoro_lua.so";

    /// <summary>Statuses <see cref="CallNumbers"/> reports beside LuaJIT's own.</summary>
    public const int ResultOnStack = -1, StackOverflow = -2;

    /// <summary>Shape bits: the argument count, then what becomes of one result.</summary>
    public const int NumberResult = 0x10, ResultKept = 0x20;

    /// <summary>(L, handler slot, function slot, shape, running flag or null, status out, a, b, c, d) → a number result.</summary>
    public static readonly delegate* unmanaged<nint, ulong, ulong, int, int*, int*, double, double, double, double, double> CallNumbers;

    /// <summary>The slot of the value on top of the stack, as <see cref="CallNumbers"/> takes a handler or a function.</summary>
    public static readonly delegate* unmanaged[SuppressGCTransition]<nint, ulong> TopSlot;

    /// <summary>Why the library is not in use, or null when it is.</summary>
    public static readonly string? Unavailable;

    static NativeCalls()
    {
        NativeLibraries.EnsureLoaded();
        var tried = new List<string>();
        foreach (var file in Candidates())
        {
            if (!NativeLibrary.TryLoad(file, out var handle)) { tried.Add(file); continue; }
            if (!NativeLibrary.TryGetExport(handle, "vantoro_call_numbers", out var call)
                || !NativeLibrary.TryGetExport(handle, "vantoro_top_slot", out var top)
                || !NativeLibrary.TryGetExport(handle, "vantoro_layout_holds", out var holds))
            {
                tried.Add(file + " (without the vantoro_* functions)");
                continue;
            }
            if (!LayoutHolds((delegate* unmanaged<nint, int>)holds))
            {
                Unavailable = $"{file}: this LuaJIT's stack is not laid out as the library expects: host calls into Lua take the slower path";
                Vantoro.Engine.EngineLog.LogWarning(Unavailable);
                return;
            }
            CallNumbers = (delegate* unmanaged<nint, ulong, ulong, int, int*, int*, double, double, double, double, double>)call;
            TopSlot = (delegate* unmanaged[SuppressGCTransition]<nint, ulong>)top;
            return;
        }
        Unavailable = $"{FileName} could not be loaded from {string.Join(", ", tried)}: host calls into Lua take the slower path";
        Vantoro.Engine.EngineLog.LogWarning(Unavailable);
    }

    // On a state of its own: nothing of the binding's is in it, so the check's pushes run no finalizer of ours.
    static bool LayoutHolds(delegate* unmanaged<nint, int> holds)
    {
        var L = LuaNative.luaL_newstate();
        if (L == 0) return false;
        try { return holds(L) == 1; }
        finally { LuaNative.lua_close(L); }
    }

    public static bool Available => CallNumbers != null;

    static IEnumerable<string> Candidates()
    {
        yield return Path.Combine(AppContext.BaseDirectory, FileName);
        var assemblyFolder = Path.GetDirectoryName(typeof(NativeCalls).Assembly.Location);
        if (!string.IsNullOrEmpty(assemblyFolder)) yield return Path.Combine(assemblyFolder, FileName);
    }
}
