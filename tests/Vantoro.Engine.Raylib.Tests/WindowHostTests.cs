/*
 * Drives the real host loop and window opening against a display, each test with an engine it
 * creates and disposes itself. Two tests call RaylibWindowHost.Run and judge it from outside, by
 * exit code, frame count, log and the file on disk. The third calls RaylibWindow.Open directly,
 * first with a display that does not answer and then with the real one. Temporary names carry a
 * new Guid, so runs do not collide, while the DISPLAY variable is shared by the process and has to
 * be put back.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Vantoro.Engine.Raylib.Tests;

/// <summary>Runs the whole host loop; its own collection, so its window never overlaps the shared one.</summary>
[Collection(Name)]
public sealed partial class WindowHostTests
{
    public const string Name = "Window host";

    [WindowFact]
    public void RunWritesAScreenshotAfterTheFramesAndStops()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"vantoro-host-{Guid.NewGuid():N}");
        var path = Path.Combine(folder, "shot.png");
        using var engine = Engine.CreateHeadless(new EngineOptions { ConsoleLog = false, PersistentDataPath = folder });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var image = new GameObject("Image");
        image.transform.SetParent(canvas.transform, false);
        var graphic = image.AddComponent<Image>();
        graphic.color = Color.green;
        // With anchors and pivot at zero the image grows from the canvas's lower left corner, so
        // its 50 by 40 size covers x 0 to 50 and y 0 to 40.
        graphic.rectTransform.anchorMin = graphic.rectTransform.anchorMax = graphic.rectTransform.pivot = Vector2.Zero;
        graphic.rectTransform.sizeDelta = new Vector2(50, 40);

        int code = RaylibWindowHost.Run(engine, new RaylibWindowOptions
        {
            Width = 200, Height = 100, Hidden = true, Audio = false, TargetFrameRate = 0, Frames = 3, ScreenshotPath = path,
        });

        Assert.Equal(RaylibWindowHost.ExitOk, code);
        Assert.Equal(3, Time.frameCount);
        var shot = Texture2D.Decode("shot", File.ReadAllBytes(path))!;
        Assert.Equal((200, 100), (shot.width, shot.height));
        // (25, 20) is the middle of the image; (100, 70) is well outside it, where the background
        // shows.
        PixelAssert.Is(Color.green, shot, 25, 20);
        PixelAssert.Is(Color.black, shot, 100, 70);
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        using var engine = Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        using var log = EngineLog.Capture();
        // A plain file stands where the screenshot's folder would have to be, so nothing can be
        // created beneath it, whatever rights the user has.
        var blocked = Path.Combine(Path.GetTempPath(), $"vantoro-file-{Guid.NewGuid():N}");
        File.WriteAllText(blocked, "a file where a folder should be");

        int code = RaylibWindowHost.Run(engine, new RaylibWindowOptions
        {
            Width = 64, Height = 64, Hidden = true, Audio = false, TargetFrameRate = 0, ScreenshotPath = Path.Combine(blocked, "shot.png"),
        });

        Assert.Equal(RaylibWindowHost.ExitScreenshotFailed, code);
        Assert.True(log.Contains(LogLevel.Error, "Screenshot"));
        File.Delete(blocked);
    }

    [WindowFact]
    public void AWindowWhoseDisplayDoesNotAnswerFailsWithTheReasonAndTheNextOneOpens()
    {
        using var engine = Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        var options = new RaylibWindowOptions { Width = 64, Height = 64, Hidden = true, Audio = false, TargetFrameRate = 0 };
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        // The window library reads the process environment itself, which Environment.SetEnvironmentVariable leaves alone.
        Assert.Equal(0, SetEnvironment("DISPLAY", ":59999", 1));
        InvalidOperationException failure;
        try
        {
            failure = Assert.Throws<InvalidOperationException>(() => RaylibWindow.Open(engine, options));
        }
        finally
        {
            // Restored even if the assertion throws, or later windows of this process would look
            // for display 59999 too.
            SetEnvironment("DISPLAY", display, 1);
        }

        Assert.Contains("could not be created", failure.Message);
        Assert.Contains("Failed to open display :59999", failure.Message);
        // The same engine and options serve again: the failed attempt must leave the engine fit
        // for a new window.
        using var window = RaylibWindow.Open(engine, options);
        window.RunFrame(1f / 60f);
        Assert.Equal(1, window.FrameCount);
    }

    /// <summary>
    /// Calls the C library's setenv, so it needs a Unix system; a nonzero overwrite replaces an
    /// existing value, and 0 is returned on success.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
