using Raylib_cs;
using Vantoro.Host.Dev;

namespace Vantoro.Desktop;

/// <summary>The development keys in the window: F5 restarts, F2 shows or hides the log, F3 filters it, F4 shows the frame profiler, F6 starts and stops the Lua sampling profiler; on the error screen Esc dismisses and Ctrl+C copies.</summary>
internal static class DevKeys
{
    public static void Poll(DevLoop loop)
    {
        if (!Raylib.IsWindowReady()) return;
        if (Raylib.IsKeyPressed(KeyboardKey.F5)) loop.Restart();
        if (Raylib.IsKeyPressed(KeyboardKey.F2)) loop.ToggleConsole();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) loop.CycleConsoleLevel();
        if (Raylib.IsKeyPressed(KeyboardKey.F4)) loop.ToggleFrameProfiler();
        if (Raylib.IsKeyPressed(KeyboardKey.F6)) loop.ToggleSampling();
        if (!loop.Errors.Visible) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) loop.Dismiss();
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (control && Raylib.IsKeyPressed(KeyboardKey.C)) loop.Copy();
    }
}
