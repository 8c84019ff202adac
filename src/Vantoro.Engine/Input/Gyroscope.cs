using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// The orientation sensor. Off until enabled; while enabled its attitude is refreshed every
/// <see cref="updateInterval"/> seconds. On the desktop the attitude stands for tilting the device: the pointer's
/// offset from the window centre (or the arrow keys, held) turns it up to <see cref="MaxTilt"/> degrees about the
/// vertical axis (left and right) and the horizontal axis (up and down).
/// </summary>
public sealed class Gyroscope
{
    /// <summary>The tilt, in degrees, at the window's edge.</summary>
    public const float MaxTilt = 30f;

    private readonly InputSystem _input;
    private bool _enabled, _warned;
    private float _interval = 1f / 60f;
    private double _nextSample;
    private Quaternion _attitude = Quaternion.Identity;

    internal Gyroscope(InputSystem input) => _input = input;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _warned = false;
            _nextSample = 0;
        }
    }

    /// <summary>Seconds between readings; at least one frame's worth is kept (0 or less reads every frame).</summary>
    public float updateInterval
    {
        get => _interval;
        set => _interval = float.IsFinite(value) ? Math.Max(0f, value) : _interval;
    }

    /// <summary>The device's orientation; identity (and one warning) while the gyroscope is off.</summary>
    public Quaternion attitude
    {
        get
        {
            if (!_enabled && !_warned)
            {
                _warned = true;
                EngineLog.LogWarning("The gyroscope was read while it is off: enable it first (Input.gyro.enabled = true).");
            }
            return _enabled ? _attitude : Quaternion.Identity;
        }
    }

    internal void Sample(double now)
    {
        if (!_enabled || now + 1e-9 < _nextSample) return;
        _nextSample = now + _interval;
        _attitude = Tilt(_input.Pointer, KeyTilt());
    }

    private Vector2 KeyTilt() => new(
        (_input.KeyHeld(KeyCode.RightArrow) ? 1 : 0) - (_input.KeyHeld(KeyCode.LeftArrow) ? 1 : 0),
        (_input.KeyHeld(KeyCode.UpArrow) ? 1 : 0) - (_input.KeyHeld(KeyCode.DownArrow) ? 1 : 0));

    /// <summary>The attitude for a pointer position, arrow keys taking over the axes they hold.</summary>
    internal static Quaternion Tilt(Vector2 pointer, Vector2 keys)
    {
        float halfW = Math.Max(1, Screen.width) / 2f, halfH = Math.Max(1, Screen.height) / 2f;
        var offset = new Vector2(Math.Clamp((pointer.X - halfW) / halfW, -1f, 1f), Math.Clamp((pointer.Y - halfH) / halfH, -1f, 1f));
        if (!float.IsFinite(offset.X)) offset.X = 0f;
        if (!float.IsFinite(offset.Y)) offset.Y = 0f;
        if (keys.X != 0) offset.X = keys.X;
        if (keys.Y != 0) offset.Y = keys.Y;
        float rad = MaxTilt * MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(offset.X * rad, -offset.Y * rad, 0f);
    }
}
