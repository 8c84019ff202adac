namespace Vantoro.Engine;

/// <summary>Settings of one engine instance; every value has a headless-friendly default.</summary>
public sealed class EngineOptions
{
    /// <summary>Writable per-application folder (Application.persistentDataPath); created if missing. Default: a "vantoro/persistent" folder under the temp folder.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Read-only folder of files packed with the application (Application.streamingAssetsPath). Default: "StreamingAssets" beside the executable.</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>The application's data folder (Application.dataPath). Default: the executable's folder.</summary>
    public string? DataPath { get; init; }

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>Length of one physics step in seconds (Time.fixedDeltaTime).</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Upper bound of one frame's delta (Time.maximumDeltaTime). Default: no bound, so a manual clock advances exactly.</summary>
    public float MaximumDeltaTime { get; init; } = float.PositiveInfinity;

    /// <summary>When set, the engine log appends to this file.</summary>
    public string? LogFilePath { get; init; }

    public bool ConsoleLog { get; init; } = true;
    public LogLevel ConsoleLogLevel { get; init; } = LogLevel.Info;

    /// <summary>How many recent log lines the in-memory ring keeps.</summary>
    public int LogRingCapacity { get; init; } = 200;
}
