using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// The window library raylib carries inside it. Raylib does not export its functions; they are found in its symbol
/// table (see <see cref="ElfSymbols"/>), and where that is not possible <see cref="Find"/> gives null.
/// </summary>
internal static unsafe class WindowLibrary
{
    private static string? _error;

    /// <summary>The addresses of <paramref name="names"/>, or null when any cannot be found.</summary>
    public static Dictionary<string, nint>? Find(params string[] names)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var raylib) ||
            !NativeLibrary.TryGetExport(raylib, nameof(RL.GetTime), out var getTime)) return null;
        return ElfSymbols.Find(getTime, nameof(RL.GetTime), names);
    }

    /// <summary>
    /// Starts the window library ahead of raylib and returns why it cannot start (no connection to the display), or
    /// null when it started or cannot be reached. Raylib itself carries on after a failed start and then calls into
    /// a graphics library that was never loaded, which kills the process; started here, raylib finds it running.
    /// </summary>
    public static string? Start()
    {
        var found = Find("glfwInit", "glfwSetErrorCallback");
        if (found is null) return null;
        var setErrorCallback = (delegate* unmanaged[Cdecl]<nint, nint>)found["glfwSetErrorCallback"];
        _error = null;
        var previous = setErrorCallback((nint)(delegate* unmanaged[Cdecl]<int, sbyte*, void>)&OnError);
        int started;
        try
        {
            started = ((delegate* unmanaged[Cdecl]<int>)found["glfwInit"])();
        }
        finally
        {
            setErrorCallback(previous);
        }
        return started != 0 ? null : _error ?? "the window library could not start.";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(int code, sbyte* description)
    {
        try
        {
            _error = description == null ? $"window library error {code}." : new string(description);
        }
        catch (Exception)
        {
            // An exception must not cross back into native code.
        }
    }
}
