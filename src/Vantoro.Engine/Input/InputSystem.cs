using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// The polled input of one engine: at the start of every frame (after the window backend read its devices) it
/// samples the device once, so every step of the frame sees the same pointer, buttons and keys, and the presses
/// and releases since the previous frame. It also runs the gyroscope.
/// </summary>
internal sealed class InputSystem
{
    /// <summary>After the window backend's poll (order −1000) and before anything else reads input.</summary>
    internal const int SampleOrder = -900;

    private static InputSystem? s_current;
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();

    private readonly Engine _engine;
    private readonly bool[] _held = new bool[3], _wasHeld = new bool[3];
    private readonly bool[] _keys = new bool[AllKeys.Length], _wasKeys = new bool[AllKeys.Length];

    private InputSystem(Engine engine)
    {
        _engine = engine;
        Gyro = new Gyroscope(this);
        engine.AddHook(FramePhase.FrameStart, Sample, SampleOrder, "polled input");
    }

    internal static InputSystem Require()
    {
        var engine = Engine.Require();
        if (s_current is null || s_current._engine != engine) s_current = new InputSystem(engine);
        return s_current;
    }

    public IInputDevice Device { get; set; } = new ManualInputDevice();
    public Gyroscope Gyro { get; }
    public Vector2 Pointer { get; private set; }

    private void Sample()
    {
        var device = Device;
        Pointer = device.PointerPosition;
        for (int i = 0; i < _held.Length; i++)
        {
            _wasHeld[i] = _held[i];
            _held[i] = device.IsButtonHeld(i);
        }
        for (int i = 1; i < AllKeys.Length; i++)
        {
            _wasKeys[i] = _keys[i];
            _keys[i] = device.IsKeyHeld(AllKeys[i]);
        }
        Gyro.Sample(_engine.unscaledTime);
    }

    public bool Held(int button) => button >= 0 && button < _held.Length && _held[button];
    public bool Pressed(int button) => Held(button) && !_wasHeld[button];
    public bool Released(int button) => button >= 0 && button < _held.Length && !_held[button] && _wasHeld[button];

    public bool KeyHeld(KeyCode key) => Index(key) is var i && i > 0 && _keys[i];
    public bool KeyPressed(KeyCode key) => Index(key) is var i && i > 0 && _keys[i] && !_wasKeys[i];
    public bool KeyReleased(KeyCode key) => Index(key) is var i && i > 0 && !_keys[i] && _wasKeys[i];

    public bool AnyKey
    {
        get
        {
            foreach (var held in _keys) if (held) return true;
            return Held(0) || Held(1) || Held(2);
        }
    }

    private static int Index(KeyCode key) => (int)key is var i && i >= 0 && i < AllKeys.Length ? i : 0;
}
