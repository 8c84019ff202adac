#if VANTORO_RAYLIB
using Vantoro.Engine;
using Vantoro.Engine.Raylib;
using Vantoro.Host.App;
using Vantoro.Host.Ui;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Ui.Screenshots;

/// <summary>The boot screens drawn by the desktop renderer in a hidden 540 × 960 window, checked by pixels; skipped without a display.</summary>
public sealed class BootScreenShotTests : IDisposable
{
    public const int Width = 540, Height = 960;

    private readonly UiScene mScene = new();
    private readonly RaylibWindow? mWindow;

    public BootScreenShotTests()
    {
        if (RaylibWindowHost.DisplayProblem() is not null) return;
        mWindow = RaylibWindow.Open(mScene.Engine, new RaylibWindowOptions { Width = Width, Height = Height, Hidden = true, Resizable = false, Audio = false, TargetFrameRate = 0 });
        mScene.Boot();
    }

    public void Dispose()
    {
        mWindow?.Dispose();
        mScene.Dispose();
    }

    /// <summary>Where the shots are kept for a look: the temp folder's "vantoro-boot-screens".</summary>
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "vantoro-boot-screens");

    private Texture2D Shot(string name, float seconds)
    {
        var window = mWindow ?? throw new InvalidOperationException("no window");
        for (float t = 0; t + 0.05f < seconds; t += 0.05f) window.RunFrame(0.05f);
        var shot = window.RunFrameAndCapture(0.05f);
        Directory.CreateDirectory(ShotFolder);
        File.WriteAllBytes(Path.Combine(ShotFolder, name + ".png"), shot.EncodeToPNG());
        return shot;
    }

    private static bool Near(Color a, string hex)
    {
        float r = Convert.ToInt32(hex[0..2], 16) / 255f, g = Convert.ToInt32(hex[2..4], 16) / 255f, b = Convert.ToInt32(hex[4..6], 16) / 255f;
        return MathF.Abs(a.r - r) < 0.03f && MathF.Abs(a.g - g) < 0.03f && MathF.Abs(a.b - b) < 0.03f;
    }

    [ScreenFact]
    public void The_splash_shows_its_logo_once_faded_in()
    {
        var shot = Shot("splash", 1f);

        Assert.True(Near(shot.GetPixel(Width / 2 - 79, Height / 2 + 150), "E8B84A"), "the logo frame is gold");
        Assert.True(Near(shot.GetPixel(20, 20), "0E1526"), "the background is dark blue");
    }

    [ScreenFact]
    public void The_progress_bar_fills_46_percent_of_its_track()
    {
        mScene.Engine.StepFrames(1, 2.6f);
        var view = PreloadCommand.ShowPreloadView()!;
        mScene.Facade.SendNotification(NotiConst.UPDATE_PROGRESS, new PreloadViewData { label = "正在下载更新资源", progress = 0.46f });

        var shot = Shot("preload-46", 0.1f);

        // The track is 442 px wide (the 448 px bar minus a 3 px frame each side), its fill's lower half is orange.
        int fill = Enumerable.Range(0, Width).Count(x => Near(shot.GetPixel(x, 145), "F2A72E"));
        Assert.InRange(fill, 201, 206);
        Assert.True(Near(shot.GetPixel(49 + 300, 145), "0A0F1C"), "the track beyond the fill is dark");
        Assert.NotNull(view);
    }

    [ScreenFact]
    public void The_message_box_dims_what_is_behind_and_shows_both_buttons()
    {
        mScene.Engine.StepFrames(1, 2.6f);
        PreloadCommand.ShowPreloadView();
        MessageBox.Show("更新需要下载3.50M资源，是否继续？", 3, null);

        var shot = Shot("message-box", 0.5f);

        Assert.True(Near(shot.GetPixel(Width / 2 + 100, Height / 2 - 100), "E38F24"), "the confirm button is orange");
        Assert.True(Near(shot.GetPixel(Width / 2 - 100, Height / 2 - 100), "8893A8"), "the cancel button is grey-blue");
        var behind = shot.GetPixel(20, 20);
        Assert.True(behind.r + behind.g + behind.b < 0.1f, $"the backdrop dims the view behind it ({behind})");
    }
}

/// <summary>A test that needs a display: skipped, with the reason, where none answers.</summary>
public sealed class ScreenFactAttribute : FactAttribute
{
    public ScreenFactAttribute()
    {
        if (RaylibWindowHost.DisplayProblem() is { } problem) Skip = problem + " Run the tests under xvfb-run.";
    }
}
#endif
