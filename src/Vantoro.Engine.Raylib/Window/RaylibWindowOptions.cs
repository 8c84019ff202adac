namespace Vantoro.Engine.Raylib;

/// <summary>How <see cref="RaylibWindowHost"/> opens and runs the window.</summary>
public sealed class RaylibWindowOptions
{
    /// <summary>Client-area size in pixels (portrait phone shape by default).</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Vantoro";
    public bool Resizable { get; init; } = true;

    /// <summary>Opens the window hidden (tests, screenshots on a server).</summary>
    public bool Hidden { get; init; }

    public bool VSync { get; init; }

    /// <summary>Frames per second to aim at: null follows <c>Application.targetFrameRate</c> (60 when unset), 0 runs unthrottled.</summary>
    public int? TargetFrameRate { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here, then stop (after <see cref="Frames"/> frames, 1 when that is unset).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Colour the window is cleared to before the UI draws.</summary>
    public Color ClearColor { get; init; } = Color.black;

    /// <summary>Font file for texts without a font; null picks the first of <see cref="RaylibFontMetrics.DefaultFontFiles"/> that exists.</summary>
    public string? DefaultFontFile { get; init; }

    /// <summary>Open the audio device with the window (it stays silent when none opens).</summary>
    public bool Audio { get; init; } = true;

    internal void Validate()
    {
        if (Width <= 0 || Height <= 0) throw new ArgumentOutOfRangeException(nameof(Width), $"Window size {Width}x{Height} must be positive.");
        if (Frames is < 0) throw new ArgumentOutOfRangeException(nameof(Frames), "Frames must not be negative.");
        if (TargetFrameRate is < 0) throw new ArgumentOutOfRangeException(nameof(TargetFrameRate), "TargetFrameRate must not be negative.");
    }
}
