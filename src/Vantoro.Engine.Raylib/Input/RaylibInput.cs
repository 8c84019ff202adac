using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// Feeds the window's mouse, wheel, keyboard and text input to the UI event system each frame. Presses, releases,
/// keys and characters arrive in the order they happened (<see cref="WindowEvents"/>), so nothing is lost however
/// short; where that queue is not available it falls back to raylib's per-frame state. Positions are screen pixels
/// with the origin at the bottom-left and y up (raylib's y runs down, so it is flipped). Raylib's desktop backend
/// reports the mouse as touch point 0 and has no other touch source, so the mouse is the one pointer.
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

    // Keys that edit or move in a text field; with Control the four letters are the clipboard and select-all commands.
    private static readonly (KeyboardKey Raylib, UIKey Engine, bool Control)[] Keys =
    [
        (KeyboardKey.Backspace, UIKey.Backspace, false),
        (KeyboardKey.Enter, UIKey.Enter, false),
        (KeyboardKey.KpEnter, UIKey.Enter, false),
        (KeyboardKey.Escape, UIKey.Escape, false),
        (KeyboardKey.Delete, UIKey.Delete, false),
        (KeyboardKey.Left, UIKey.Left, false),
        (KeyboardKey.Right, UIKey.Right, false),
        (KeyboardKey.Home, UIKey.Home, false),
        (KeyboardKey.End, UIKey.End, false),
        (KeyboardKey.A, UIKey.SelectAll, true),
        (KeyboardKey.C, UIKey.Copy, true),
        (KeyboardKey.X, UIKey.Cut, true),
        (KeyboardKey.V, UIKey.Paste, true),
    ];

    // The window library's modifier bits.
    private const int ShiftBit = 1, ControlBit = 2, AltBit = 4;

    private readonly StringBuilder _text = new();
    private readonly bool _queued;
    private Vector2 _lastPosition = new(float.NaN);

    /// <summary>Made with the window (its events are taken from then on).</summary>
    internal RaylibInput()
    {
        _queued = WindowEvents.Install();
        if (!_queued) EngineLog.LogDebug("Input: the window's event callbacks were not found; a press and release within one frame can be missed.");
    }

    /// <summary>Gives the window its own callbacks back (before it closes).</summary>
    internal void Detach()
    {
        if (_queued) WindowEvents.Uninstall();
    }

    /// <summary>The pointer position last read, in engine screen pixels.</summary>
    public Vector2 MousePosition { get; private set; }

    Vector2 IInputDevice.PointerPosition => MousePosition;

    public bool IsButtonHeld(int button) => button is >= 0 and < 3 && RL.IsMouseButtonDown(Buttons[button].Raylib);

    public bool IsKeyHeld(KeyCode key) => RaylibKeys.Of(key) is var k && k != KeyboardKey.Null && RL.IsKeyDown(k);

    /// <summary>True when input arrives as the window's queued events (nothing lost), false when read as raylib's per-frame state.</summary>
    public bool QueuesEvents => _queued;

    /// <summary>Hands this frame's input to <paramref name="source"/>.</summary>
    public void Poll(UIInputSource source)
    {
        var position = Flip(RL.GetMousePosition());
        MousePosition = position;
        if (_queued) DeliverQueued(source);
        else ReadState(source, position);
        MoveTo(source, position);
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) source.Scroll(position, wheel);
    }

    private void DeliverQueued(UIInputSource source)
    {
        foreach (var e in WindowEvents.Take())
        {
            if (e.Kind == WindowEvents.Kind.Char)
            {
                AppendCharacter(e.Code);
                continue;
            }
            FlushText(source);
            var modifiers = Modifiers(e.Modifiers);
            if (e.Kind == WindowEvents.Kind.Button)
            {
                if (Button((MouseButton)e.Code) is not { } button) continue;
                var at = Flip(e.Position);
                MoveTo(source, at);
                if (e.Action == 1) source.PointerDown(at, button, modifiers);
                else if (e.Action == 0) source.PointerUp(at, button);
            }
            else if (e.Action != 0 && Key((KeyboardKey)e.Code, modifiers) is { } key)
            {
                source.KeyDown(key, modifiers);
            }
        }
        FlushText(source);
    }

    private void ReadState(UIInputSource source, Vector2 position)
    {
        MoveTo(source, position);
        var modifiers = (RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift) ? UIKeyModifiers.Shift : 0) |
                        (RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl) ? UIKeyModifiers.Control : 0) |
                        (RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt) ? UIKeyModifiers.Alt : 0);
        foreach (var (button, engine) in Buttons)
        {
            if (RL.IsMouseButtonPressed(button)) source.PointerDown(position, engine, modifiers);
            if (RL.IsMouseButtonReleased(button)) source.PointerUp(position, engine);
        }
        foreach (var (raylib, _, _) in Keys)
            if ((RL.IsKeyPressed(raylib) || RL.IsKeyPressedRepeat(raylib)) && Key(raylib, modifiers) is { } key) source.KeyDown(key, modifiers);
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed()) AppendCharacter(cp);
        FlushText(source);
    }

    private void MoveTo(UIInputSource source, Vector2 position)
    {
        if (position == _lastPosition) return;
        source.PointerMove(position);
        _lastPosition = position;
    }

    private void AppendCharacter(int codePoint)
    {
        Span<char> units = stackalloc char[2];
        if (Rune.TryCreate(codePoint, out var rune) && rune.Value >= 32 && rune.TryEncodeToUtf16(units, out int n)) _text.Append(units[..n]);
    }

    private void FlushText(UIInputSource source)
    {
        if (_text.Length == 0) return;
        source.TextInput(_text.ToString());
        _text.Clear();
    }

    private static Vector2 Flip(Vector2 raw) => new(raw.X, Screen.height - raw.Y);

    private static PointerButton? Button(MouseButton button)
    {
        foreach (var (raylib, engine) in Buttons)
            if (raylib == button) return engine;
        return null;
    }

    private static UIKey? Key(KeyboardKey raylib, UIKeyModifiers modifiers)
    {
        bool control = (modifiers & UIKeyModifiers.Control) != 0;
        foreach (var (key, engine, needsControl) in Keys)
            if (key == raylib && (!needsControl || control)) return engine;
        return null;
    }

    private static UIKeyModifiers Modifiers(int bits) =>
        ((bits & ShiftBit) != 0 ? UIKeyModifiers.Shift : 0) | ((bits & ControlBit) != 0 ? UIKeyModifiers.Control : 0) |
        ((bits & AltBit) != 0 ? UIKeyModifiers.Alt : 0);
}
