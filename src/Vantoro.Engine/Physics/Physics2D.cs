using System.Numerics;

namespace Vantoro.Engine;

/// <summary>Settings of the current engine's 2D physics. Distances are UI units (canvas pixels), times seconds.</summary>
public static class Physics2D
{
    /// <summary>Acceleration of every dynamic body (times its gravity scale); default (0, −981) units/s².</summary>
    public static Vector2 gravity
    {
        get => Physics2DSystem.Require().Gravity;
        set => Physics2DSystem.Require().Gravity = value;
    }

    /// <summary>A moving body farther than this from the origin on either axis is stopped (it fell out of the world); default 100000.</summary>
    public static float fallLimit
    {
        get => Physics2DSystem.Require().FallLimit;
        set => Physics2DSystem.Require().FallLimit = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fall limit must be a positive distance.");
    }

    /// <summary>Bodies simulated in every scene (diagnostics and tests).</summary>
    public static int bodyCount => Physics2DSystem.Current?.BodyCount ?? 0;
}
