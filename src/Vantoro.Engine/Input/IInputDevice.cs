using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// The state of the pointer and keyboard as the window backend sees it now, read once per frame by
/// <see cref="Input"/>. Positions are screen pixels, origin bottom-left, y up; buttons 0 left, 1 right, 2 middle.
/// </summary>
public interface IInputDevice
{
    Vector2 PointerPosition { get; }
    bool IsButtonHeld(int button);
    bool IsKeyHeld(KeyCode key);
}
