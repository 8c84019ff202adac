using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// Routes the ALSA library's own error messages (dozens of lines on a machine without a sound card, written
/// straight to standard error) into the engine log at debug level. The audio backend loads the same library.
/// </summary>
internal static unsafe class AlsaLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        _installed = true;
        // Kept loaded for the life of the process: the handler is process-wide in the library.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnError);
    }

    // The library calls this with a printf format and its arguments; the format alone says what went wrong, and
    // reading the variable arguments portably is not possible here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            EngineLog.LogDebug($"ALSA: {new string(function)}: {new string(format)}" + (error != 0 ? $" (error {error})" : ""));
        }
        catch (Exception)
        {
            // An exception must not cross back into native code.
        }
    }
}
