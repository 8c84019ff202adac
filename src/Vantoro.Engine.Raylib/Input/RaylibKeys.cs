/*
 * Translates engine key codes to raylib's through one stateless switch, which
 * RaylibInput.IsKeyHeld consults before asking raylib whether the key is down.
 */
using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>The raylib key of each engine key code.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// Letters, digits and F1 to F12 are mapped by their distance from the first of the run, so
    /// both enums must number these runs consecutively: KeyCode.C is 2 past A and gives
    /// KeyboardKey.A + 2. A key without an arm gives Null, which IsKeyHeld reports as not held.
    /// </summary>
    public static KeyboardKey Of(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => KeyboardKey.A + (key - KeyCode.A),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => KeyboardKey.Zero + (key - KeyCode.Alpha0),
        >= KeyCode.F1 and <= KeyCode.F12 => KeyboardKey.F1 + (key - KeyCode.F1),
        KeyCode.Space => KeyboardKey.Space,
        KeyCode.Return => KeyboardKey.Enter,
        KeyCode.Escape => KeyboardKey.Escape,
        KeyCode.Backspace => KeyboardKey.Backspace,
        KeyCode.Tab => KeyboardKey.Tab,
        KeyCode.Delete => KeyboardKey.Delete,
        KeyCode.UpArrow => KeyboardKey.Up,
        KeyCode.DownArrow => KeyboardKey.Down,
        KeyCode.LeftArrow => KeyboardKey.Left,
        KeyCode.RightArrow => KeyboardKey.Right,
        KeyCode.LeftShift => KeyboardKey.LeftShift,
        KeyCode.RightShift => KeyboardKey.RightShift,
        KeyCode.LeftControl => KeyboardKey.LeftControl,
        KeyCode.RightControl => KeyboardKey.RightControl,
        KeyCode.LeftAlt => KeyboardKey.LeftAlt,
        KeyCode.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };
}
