/*
 * Boots a host scene and steps its engine by hand, so the times at which the splash fades,
 * disappears and hands over are exact. Boot swaps the preload command for an observer that records
 * notification names, and the list it returns keeps filling as later steps run. That is why a test
 * boots first, steps next and reads the list last.
 */
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Ui;

namespace Vantoro.Host.Tests.Ui;

public sealed class SplashTests : IDisposable
{
    private readonly UiScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private GameObject? Splash() => mScene.Root!.transform.Cast<Transform>().Select(t => t.gameObject)
        .FirstOrDefault(g => g.name.StartsWith(SplashScreen.TEMPLATE, StringComparison.Ordinal) && !g.IsDestroyed);

    [Fact]
    public void The_splash_fades_in_holds_fades_out_and_is_gone_with_Preload_sent_once_at_2_5_seconds()
    {
        var sent = mScene.Boot();
        var group = Vantoro.Host.Util.Get<CanvasGroup>(Splash(), SplashScreen.GROUP_PATH)!;
        Assert.Equal(0f, group.alpha);
        Assert.Equal(5, mScene.Layers.UIRoot.childCount - 1);

        var alphas = new List<(double Time, float Alpha)>();
        // Ten quarter-second steps reach 2.5 s. Multiples of 0.25 are exact in binary, so the
        // later lookup by Time == 2.25 can use plain equality.
        for (int i = 0; i < 10; i++)
        {
            mScene.Engine.Step(0.25f);
            if (Splash() is not null) alphas.Add((Time.timeAsDouble, group.alpha));
        }

        Assert.InRange(alphas[0].Alpha, 0.01f, 0.99f);
        Assert.All(alphas.Where(a => a.Time is >= 0.5 and <= 2.0), a => Assert.Equal(1f, a.Alpha));
        Assert.InRange(alphas.Single(a => a.Time == 2.25).Alpha, 0.01f, 0.99f);
        Assert.Null(Splash());
        Assert.Equal([NotiConst.PRELOAD], sent);
        Assert.Equal(1, mScene.Host.Count("App Splash..."));
    }

    [Fact]
    public void Nothing_happens_before_the_second_fade_completes()
    {
        var sent = mScene.Boot();

        // 149 frames of 1/60 s come to about 2.483 s, just short of 2.5 s, and two more frames
        // pass it.
        mScene.Engine.StepFrames(149, 1f / 60f);
        Assert.Empty(sent);
        Assert.NotNull(Splash());

        mScene.Engine.StepFrames(2, 1f / 60f);
        Assert.Equal([NotiConst.PRELOAD], sent);
    }

    [Fact]
    public void Splash_and_preload_share_one_layer_manager()
    {
        mScene.Boot();
        mScene.Facade.RegisterCommand<PreloadCommand>(NotiConst.PRELOAD);
        var before = mScene.Layers;

        Assert.NotNull(PreloadCommand.ShowPreloadView());
        mScene.Facade.AddManager<LayerManager>();

        Assert.Same(before, mScene.Facade.GetManager<LayerManager>());
        Assert.Single(mScene.Main.GetComponents<LayerManager>());
    }
}
