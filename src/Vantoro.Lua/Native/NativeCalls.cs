using System.Runtime.InteropServices;

namespace Vantoro.Lua.Native;

/// <summary>
/// The layer's own native library (calls.c, built with the project): a host call into Lua whose arguments are all
/// numbers made in one transition. Without the library the same calls go through the C API call by call.
/// </summary>
internal static unsafe class NativeCalls
{
    public const string FileName = "libvantoro_lua.so";

    /// <summary>Statuses <see cref="CallNumbers"/> reports beside LuaJIT's own.</summary>
    public const int ResultOnStack = -1, StackOverflow = -2;

    /// <summary>Shape bits: the argument count, then what becomes of one result.</summary>
    public const int NumberResult = 0x10, ResultKept = 0x20;

    /// <summary>(L, traceback ref, function ref, shape, running flag or null, status out, a, b, c, d) → a number result.</summary>
    public static readonly delegate* unmanaged<nint, int, int, int, int*, int*, double, double, double, double, double> CallNumbers;

    /// <summary>Why the library is not in use, or null when it is.</summary>
    public static readonly string? Unavailable;

    static NativeCalls()
    {
        NativeLibraries.EnsureLoaded();
        var tried = new List<string>();
        foreach (var file in Candidates())
        {
            if (!NativeLibrary.TryLoad(file, out var handle)) { tried.Add(file); continue; }
            if (NativeLibrary.TryGetExport(handle, "vantoro_call_numbers", out var address))
            {
                CallNumbers = (delegate* unmanaged<nint, int, int, int, int*, int*, double, double, double, double, double>)address;
                return;
            }
            tried.Add(file + " (without vantoro_call_numbers)");
        }
        Unavailable = $"{FileName} could not be loaded from {string.Join(", ", tried)}: host calls into Lua take the slower path";
        Vantoro.Engine.EngineLog.LogWarning(Unavailable);
    }

    public static bool Available => CallNumbers != null;

    static IEnumerable<string> Candidates()
    {
        yield return Path.Combine(AppContext.BaseDirectory, FileName);
        var assemblyFolder = Path.GetDirectoryName(typeof(NativeCalls).Assembly.Location);
        if (!string.IsNullOrEmpty(assemblyFolder)) yield return Path.Combine(assemblyFolder, FileName);
    }
}
