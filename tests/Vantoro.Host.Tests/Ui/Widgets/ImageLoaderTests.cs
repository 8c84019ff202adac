using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Tests.Assets;
using Vantoro.Host.Ui;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Ui.Widgets;

/// <summary>
/// The image loader over real bundle files: a texture whose bundle is installed shows at once; one still to come
/// with the patch set shows its stand-in from "patch.ab" until that bundle's patch event runs.
/// </summary>
public sealed class ImageLoaderTests : IDisposable
{
    private const string Hero = "UI/Icons/hero.png", Bundle = "ui_icons.ab";

    private readonly AssetScene mScene = new(onFacade: true);
    private readonly GameManager mGame;

    public ImageLoaderTests()
    {
        mScene.Initialize("UI|3");
        mScene.WriteBundle(AppConst.PatchAsset, AssetScene.Png("Patch/hero.png", 2, 2), AssetScene.Png("Patch/other.png", 3, 3));
        mScene.WriteBundle("ui_shop.ab", AssetScene.Png("UI/Shop/coin.png", 5, 5));
        mGame = AppFacade.Instance.AddManager<GameManager>();
        mGame.CheckPatch();
    }

    public void Dispose() => mScene.Dispose();

    private static RawImage Image(string name = "icon")
    {
        var go = new GameObject(name, typeof(RectTransform));
        return go.AddComponent<RawImage>();
    }

    /// <summary>What the patch download does once the bundle's file is in the cache.</summary>
    private void Deliver()
    {
        // The order matters: the file must exist and the cache must be chosen for this bundle
        // before the event runs, because the loader fetches its texture during that event.
        mScene.WriteBundleTo(mScene.CachePath(Bundle), Bundle, AssetScene.Png(Hero, 8, 8));
        mScene.Assets.UseCacheFor(Bundle);
        mGame.InvokePatchEvent(Bundle);
    }

    [Fact]
    public void A_missing_bundle_shows_the_stand_in_then_the_real_texture_when_its_patch_arrives()
    {
        var image = Image();
        var loader = image.gameObject.AddComponent<UIImageLoader>();
        loader.source = Hero;
        // Setting the same source twice before the start must not cause trouble, and nothing is
        // shown until the first step.
        loader.source = Hero;
        Assert.Null(image.texture);
        mScene.Engine.Step(0.02f);

        Assert.Equal(2, image.texture?.width);
        Assert.Equal(Bundle, loader.WaitingFor);
        Deliver();
        // No engine step follows Deliver, so the swap happens inside the patch event itself.
        Assert.Equal(8, image.texture?.width);
        Assert.Null(loader.WaitingFor);
    }

    [Fact]
    public void A_present_bundle_shows_at_once_and_a_null_source_keeps_what_is_shown()
    {
        var image = Image();
        var loader = image.gameObject.AddComponent<UIImageLoader>();
        // This step starts the loader, so the later assignments act at once and are checked
        // without stepping again.
        mScene.Engine.Step(0.02f);
        loader.source = "UI/Shop/coin.png";
        Assert.Equal(5, image.texture?.width);
        Assert.Null(loader.WaitingFor);

        loader.source = null;
        Assert.Equal(5, image.texture?.width);
    }

    [Fact]
    public void A_new_failing_source_moves_the_wait_and_a_destroyed_loader_leaves_nothing_behind()
    {
        var image = Image();
        var loader = image.gameObject.AddComponent<UIImageLoader>();
        mScene.Engine.Step(0.02f);
        // No bundle file was written for this path, so the loader waits for "ui_other.ab" until
        // the next source replaces that wait.
        loader.source = "UI/Other/other.png";
        Assert.Equal("ui_other.ab", loader.WaitingFor);
        loader.source = Hero;
        Assert.Equal(Bundle, loader.WaitingFor);

        EngineObject.Destroy(image.gameObject);
        // Destruction is carried out during a step, so the loader is gone before the bundle
        // arrives. Both events are then raised, for the current wait and for the replaced one.
        mScene.Engine.Step(0.02f);
        Deliver();
        mGame.InvokePatchEvent("ui_other.ab");
        // A loader still subscribed would load the delivered bundle to swap its texture in.
        Assert.DoesNotContain(mScene.HostLines, l => l.StartsWith("Load AssetBundle: ", StringComparison.Ordinal) && l.EndsWith(Bundle, StringComparison.Ordinal));
    }

    [Fact]
    public void A_path_no_bundle_covers_keeps_the_stand_in_and_is_named_in_one_log_line()
    {
        var image = Image();
        var loader = image.gameObject.AddComponent<UIImageLoader>();
        loader.source = "Nowhere/hero.png";
        mScene.Engine.Step(0.02f);

        Assert.Equal(2, image.texture?.width);
        Assert.Null(loader.WaitingFor);
        Assert.Single(mScene.HostLines, l => l.Contains("Nowhere/hero.png", StringComparison.Ordinal));
    }
}
