using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// Feeds raylib's mouse, wheel, keyboard and text input to the UI event system each frame. Positions are screen
/// pixels with the origin at the bottom-left and y up (raylib's y runs down, so it is flipped). Raylib's desktop
/// backend reports the mouse as touch point 0 and has no other touch source, so the mouse is the one pointer.
/// It is also the device the engine's polled input reads (held buttons and keys, the pointer).
/// </summary>
public sealed class RaylibInput : IInputDevice
{
    private static readonly (MouseButton Raylib, PointerButton Engine)[] Buttons =
    [
        (MouseButton.Left, PointerButton.Left),
        (MouseButton.Right, PointerButton.Right),
        (MouseButton.Middle, PointerButton.Middle),
    ];

    private static readonly (KeyboardKey Raylib, UIKey Engine)[] Keys =
    [
        (KeyboardKey.Backspace, UIKey.Backspace),
        (KeyboardKey.Enter, UIKey.Enter),
        (KeyboardKey.KpEnter, UIKey.Enter),
        (KeyboardKey.Escape, UIKey.Escape),
    ];

    private readonly StringBuilder _text = new();
    private Vector2 _lastPosition = new(float.NaN);

    /// <summary>The pointer position last read, in engine screen pixels.</summary>
    public Vector2 MousePosition { get; private set; }

    Vector2 IInputDevice.PointerPosition => MousePosition;

    public bool IsButtonHeld(int button) => button is >= 0 and < 3 && RL.IsMouseButtonDown(Buttons[button].Raylib);

    public bool IsKeyHeld(KeyCode key) => RaylibKeys.Of(key) is var k && k != KeyboardKey.Null && RL.IsKeyDown(k);

    /// <summary>Reads this frame's device state into <paramref name="source"/>.</summary>
    public void Poll(UIInputSource source)
    {
        var raw = RL.GetMousePosition();
        var position = new Vector2(raw.X, Screen.height - raw.Y);
        MousePosition = position;
        if (position != _lastPosition)
        {
            source.PointerMove(position);
            _lastPosition = position;
        }
        foreach (var (button, engine) in Buttons)
        {
            if (RL.IsMouseButtonPressed(button)) source.PointerDown(position, engine);
            if (RL.IsMouseButtonReleased(button)) source.PointerUp(position, engine);
        }
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) source.Scroll(position, wheel);

        foreach (var (key, engine) in Keys)
            if (RL.IsKeyPressed(key) || RL.IsKeyPressedRepeat(key)) source.KeyDown(engine);

        _text.Clear();
        Span<char> units = stackalloc char[2];
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
            if (Rune.TryCreate(cp, out var rune) && rune.Value >= 32 && rune.TryEncodeToUtf16(units, out int n)) _text.Append(units[..n]);
        if (_text.Length > 0) source.TextInput(_text.ToString());
    }
}
