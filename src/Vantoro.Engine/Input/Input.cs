using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Polled input of the current engine, the same for the whole frame: the pointer, mouse buttons (0 left, 1 right,
/// 2 middle), keys and the gyroscope. Events for UI controls go through the event system instead.
/// </summary>
public static class Input
{
    /// <summary>Where the state comes from: the window backend installs its own; headless it is a <see cref="ManualInputDevice"/>.</summary>
    public static IInputDevice device
    {
        get => InputSystem.Require().Device;
        set => InputSystem.Require().Device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The pointer in screen pixels (origin bottom-left), z 0.</summary>
    public static Vector3 mousePosition => new(InputSystem.Require().Pointer, 0f);

    /// <summary>True while the button is held.</summary>
    public static bool GetMouseButton(int button) => InputSystem.Require().Held(button);

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) => InputSystem.Require().Pressed(button);

    /// <summary>True in the frame the button came up.</summary>
    public static bool GetMouseButtonUp(int button) => InputSystem.Require().Released(button);

    public static bool GetKey(KeyCode key) => InputSystem.Require().KeyHeld(key);
    public static bool GetKeyDown(KeyCode key) => InputSystem.Require().KeyPressed(key);
    public static bool GetKeyUp(KeyCode key) => InputSystem.Require().KeyReleased(key);

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool anyKey => InputSystem.Require().AnyKey;

    /// <summary>The device's orientation sensor (on the desktop, a stand-in driven by the pointer and the arrow keys).</summary>
    public static Gyroscope gyro => InputSystem.Require().Gyro;
}
