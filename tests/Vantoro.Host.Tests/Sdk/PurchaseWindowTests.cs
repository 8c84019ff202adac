#if VANTORO_RAYLIB
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Engine.Raylib;
using Vantoro.Host.Sdk;
using Vantoro.Host.Tests.Ui.Screenshots;
using Vantoro.Platform;

namespace Vantoro.Host.Tests.Sdk;

/// <summary>The purchase dialog drawn in a real (hidden) window and answered by a pointer click; skipped without a display.</summary>
public sealed class PurchaseWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly SdkScene mScene = new();
    private readonly RaylibWindow? mWindow;

    public PurchaseWindowTests()
    {
        if (RaylibWindowHost.DisplayProblem() is not null) return;
        mWindow = RaylibWindow.Open(mScene.Engine, new RaylibWindowOptions { Width = Width, Height = Height, Hidden = true, Resizable = false, TargetFrameRate = 0 });
    }

    public void Dispose()
    {
        mWindow?.Dispose();
        mScene.Dispose();
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.03f && MathF.Abs(a.g - b.g) < 0.03f && MathF.Abs(a.b - b.b) < 0.03f;

    [ScreenFact]
    public void The_dialog_shows_in_the_window_and_a_click_on_confirm_answers_the_purchase()
    {
        var window = mWindow!;
        SDKClient.GetInstance().Purchase("""{"orderid":"VT-8","product":"月卡","price":30}""");
        var shot = window.RunFrameAndCapture(0.05f);
        Directory.CreateDirectory(BootScreenShotTests.ShotFolder);
        File.WriteAllBytes(Path.Combine(BootScreenShotTests.ShotFolder, "purchase.png"), shot.EncodeToPNG());

        Assert.True(Near(shot.GetPixel(Width / 2 - 210, Height / 2), new Color(0.96f, 0.94f, 0.9f, 1)), "the panel is drawn");
        Assert.True(Near(shot.GetPixel(Width / 2 - 175, Height / 2 - 100), new Color(0.95f, 0.6f, 0.15f, 1)), "the confirm button is orange");

        SdkScene.Click(mScene.Activity.PendingPurchase!, PurchaseConfirmation.ConfirmPath);
        for (int i = 0; i < 10 && mScene.Received().Length == 0; i++) window.RunFrame(0.05f);

        Assert.Equal("PURCHASE_SUCCEED", Assert.Single(mScene.Received()).Kind);
        var after = window.RunFrameAndCapture(0.05f);
        Assert.False(Near(after.GetPixel(Width / 2 - 175, Height / 2 - 100), new Color(0.95f, 0.6f, 0.15f, 1)), "the dialog is gone");
    }

    [ScreenFact]
    public void The_window_plays_through_the_device_when_one_opened_and_silently_otherwise()
    {
        var window = mWindow!;
        var expected = window.Audio!.IsAvailable ? typeof(RaylibAudioBackend) : typeof(SilentAudioBackend);
        Assert.IsType(expected, mScene.Engine.Audio.Backend);

        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = AudioClip.Create("tone", 800, 1, 8000);
        source.Play();
        source.PlayOneShot(source.clip);
        AudioSource.PlayClipAtPoint(source.clip, Vector3.One);
        if (mScene.Engine.Audio.Backend is RaylibAudioBackend device) Assert.Equal(3, device.VoiceCount);
        window.RunFrame(0.05f);
        Assert.True(source.isPlaying);
        window.RunFrame(0.06f);
        Assert.False(source.isPlaying);
        Assert.Equal(0, mScene.Engine.Audio.PlayingCount);
        if (mScene.Engine.Audio.Backend is RaylibAudioBackend done) Assert.Equal(0, done.VoiceCount);

        window.Dispose();
        Assert.IsType<SilentAudioBackend>(mScene.Engine.Audio.Backend);
    }

    [ScreenFact]
    public void The_clipboard_call_uses_the_windows_clipboard()
    {
        SDKClient.GetInstance().CopyTextToClipboard("邀请码 W-42");
        mWindow!.RunFrame(0.05f);

        Assert.Equal("邀请码 W-42", Raylib_cs.Raylib.GetClipboardText_());
        Assert.Equal("邀请码 W-42", GUIUtility.systemCopyBuffer);
    }
}
#endif
