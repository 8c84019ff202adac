/*
 * Holds button and key state that the setters write and InputSystem samples at frame start, so a
 * press set and undone between two samples goes unseen.
 */
using System.Numerics;

namespace Vantoro.Engine;

/// <summary>An input device set by hand: the headless default, and what tests press and move.</summary>
public sealed class ManualInputDevice : IInputDevice
{
    private readonly bool[] _buttons = new bool[3];
    private readonly HashSet<KeyCode> _keys = new();

    public Vector2 PointerPosition { get; set; }

    /// <summary>
    /// An index outside 0 to 2 reads as not held, whereas SetButton throws for it.
    /// </summary>
    public bool IsButtonHeld(int button) => button >= 0 && button < _buttons.Length && _buttons[button];

    public bool IsKeyHeld(KeyCode key) => _keys.Contains(key);

    public void SetButton(int button, bool held)
    {
        if (button < 0 || button >= _buttons.Length) throw new ArgumentOutOfRangeException(nameof(button), "Buttons are 0 (left), 1 (right) and 2 (middle).");
        _buttons[button] = held;
    }

    public void SetKey(KeyCode key, bool held)
    {
        if (held) _keys.Add(key);
        else _keys.Remove(key);
    }
}
