using Raylib_cs;
using Vantoro.Host.Dev;

namespace Vantoro.Desktop;

/// <summary>The development keys in the window: F5 restarts, F2 shows or hides the log, F3 filters it; on the error screen Esc dismisses and Ctrl+C copies.</summary>
internal static class DevKeys
{
    public static void Poll(DevLoop loop)
    {
        if (!Raylib.IsWindowReady()) return;
        if (Raylib.IsKeyPressed(KeyboardKey.F5)) loop.Restart();
        if (Raylib.IsKeyPressed(KeyboardKey.F2)) loop.ToggleConsole();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) loop.CycleConsoleLevel();
        if (!loop.Errors.Visible) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) loop.Dismiss();
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (control && Raylib.IsKeyPressed(KeyboardKey.C)) loop.Copy();
    }
}
