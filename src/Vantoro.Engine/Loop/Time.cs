namespace Vantoro.Engine;

/// <summary>Frame time of the current engine. All values are seconds; "scaled" values follow <see cref="timeScale"/>.</summary>
public static class Time
{
    private static Engine? E => Engine.Current;

    /// <summary>Scaled length of this frame; inside a physics step it is <see cref="fixedDeltaTime"/>.</summary>
    public static float deltaTime => E is { } e ? (e.inFixedStep ? e.fixedDeltaTime : (float)e.deltaTime) : 0f;

    /// <summary>Length of this frame, ignoring the time scale.</summary>
    public static float unscaledDeltaTime => E is { } e ? (float)e.unscaledDeltaTime : 0f;

    /// <summary>Scaled time since the engine started, including this frame's delta; inside a physics step it is <see cref="fixedTime"/>.</summary>
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble => E is { } e ? (e.inFixedStep ? e.fixedTime : e.time) : 0d;

    public static float unscaledTime => E is { } e ? (float)e.unscaledTime : 0f;

    /// <summary>Unscaled time since start; on the manual clock the sum of all frame lengths.</summary>
    public static float realtimeSinceStartup => unscaledTime;

    /// <summary>Scaled time at the latest physics step.</summary>
    public static float fixedTime => E is { } e ? (float)e.fixedTime : 0f;

    public static float fixedDeltaTime
    {
        get => E?.fixedDeltaTime ?? 0.02f;
        set { if (value > 0f) Engine.Require().fixedDeltaTime = value; }
    }

    public static float maximumDeltaTime
    {
        get => E?.maximumDeltaTime ?? float.PositiveInfinity;
        set { if (value > 0f) Engine.Require().maximumDeltaTime = value; }
    }

    /// <summary>Number of frames begun; 1 during the first frame.</summary>
    public static int frameCount => E?.frameCount ?? 0;

    /// <summary>Multiplier of scaled time (0 pauses scaled time, physics steps and WaitForSeconds).</summary>
    public static float timeScale
    {
        get => E?.timeScale ?? 1f;
        set => Engine.Require().timeScale = Math.Max(0f, value);
    }

    public static bool inFixedTimeStep => E?.inFixedStep ?? false;
}
