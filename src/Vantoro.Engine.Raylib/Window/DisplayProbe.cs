using System.Runtime.InteropServices;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// Tells whether a window can open: the bundled GLFW speaks X11 only, and opening a window without an
/// answering X server kills the process, so the server is asked first through libX11.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can open, else why not.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set."
                : "No X display: WAYLAND_DISPLAY is set but DISPLAY is not, and the window backend needs X11 (XWayland).";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "No display: libX11.so.6 cannot be loaded.";
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            nint connection = 0;
            for (int attempt = 0; attempt < 3 && connection == 0; attempt++)
            {
                if (attempt > 0) Thread.Sleep(50);
                fixed (byte* p = name) connection = open(p);
            }
            if (connection == 0) return $"No display: the X server at DISPLAY={display} does not answer.";
            close(connection);
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return "No display: libX11.so.6 lacks XOpenDisplay.";
        }
    }
}
