namespace Vantoro.Engine.Raylib;

/// <summary>Runs an engine in a desktop window until it quits, the window closes, or a frame limit or screenshot ends it.</summary>
public static class RaylibWindowHost
{
    public const int ExitOk = 0;
    public const int ExitScreenshotFailed = 1;
    public const int ExitNoDisplay = 3;

    /// <summary>True when a window can open here (on Linux: DISPLAY names an X server that answers).</summary>
    public static bool DisplayAvailable() => DisplayProblem() is null;

    /// <summary>Same check against the given environment variables instead of the process's.</summary>
    public static bool DisplayAvailable(IReadOnlyDictionary<string, string> environment) => DisplayProblem(environment) is null;

    /// <summary>Why no window can open, or null when one can.</summary>
    public static string? DisplayProblem() => ProcessDisplayProblem.Value;

    private static readonly Lazy<string?> ProcessDisplayProblem = new(() => DisplayProbe.Problem(Environment.GetEnvironmentVariable));

    public static string? DisplayProblem(IReadOnlyDictionary<string, string> environment) =>
        DisplayProbe.Problem(name => environment.TryGetValue(name, out var value) ? value : null);

    /// <summary>
    /// Opens the window and runs frames in real time. Returns <see cref="ExitOk"/>, <see cref="ExitScreenshotFailed"/>
    /// when a requested screenshot could not be written, or <see cref="ExitNoDisplay"/> (with a log line, and no
    /// window attempted) when there is no display.
    /// </summary>
    public static int Run(Engine engine, RaylibWindowOptions options)
    {
        if (DisplayProblem() is { } problem)
        {
            EngineLog.LogError(problem + " Run headless instead.");
            return ExitNoDisplay;
        }
        int? frames = options.Frames ?? (options.ScreenshotPath is null ? null : 1);
        using var window = RaylibWindow.Open(engine, options);
        while (frames is null || window.FrameCount < frames)
        {
            if (window.ShouldClose) break;
            bool last = options.ScreenshotPath is not null && window.FrameCount == frames - 1;
            if (!last)
            {
                window.RunFrame();
                continue;
            }
            bool saved = false;
            window.RunRealTimeFrame(() => saved = RaylibScreenshot.SavePng(options.ScreenshotPath!));
            if (!saved) return ExitScreenshotFailed;
            EngineLog.Log($"Screenshot written to {Path.GetFullPath(options.ScreenshotPath!)}.");
        }
        return ExitOk;
    }
}
