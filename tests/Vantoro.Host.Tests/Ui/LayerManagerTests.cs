/*
 * Checks that LayerManager finds the UI root by name, adapts its scaler to the screen's shape and
 * adds five layers under it. Root sets the resolution and builds a root with a canvas, a scaler
 * and one child, and Initialized then adds the manager and runs Initialize. Root has to come
 * first, because Initialize looks for an existing root; one test leaves it out to check the
 * failure.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui;

namespace Vantoro.Host.Tests.Ui;

public sealed class LayerManagerTests : IDisposable
{
    private readonly UiScene mScene = new(withRoot: false);

    public void Dispose() => mScene.Dispose();

    /// <summary>A UI root one canvas unit per pixel, as large as a screen of w × h, with a scaler matching <paramref name="match"/>.</summary>
    private CanvasScaler Root(int w, int h, float match)
    {
        Screen.SetResolution(w, h);
        var root = new GameObject(LayerManager.UI_ROOT, typeof(RectTransform));
        // A child that is there beforehand shows that the layers are added after existing content:
        // they take the indices 1 to 5.
        new GameObject("Existing", typeof(RectTransform)).transform.SetParent(root.transform, false);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        return scaler;
    }

    private LayerManager Initialized()
    {
        var manager = mScene.Main.AddComponent<LayerManager>();
        manager.Initialize();
        return manager;
    }

    /// <summary>
    /// Width over height decides: 1080 / 1920 = 0.5625 and 570 / 1000 = 0.57 keep the scaler's 0.3,
    /// as the limit itself does not count as wider, while 1536 / 2048 = 0.75 sets the match to 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.3f)]
    [InlineData(570, 1000, 0.3f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1920, 1080, 1f)]
    public void Only_screens_wider_than_0_57_match_the_height(int w, int h, float expected)
    {
        var scaler = Root(w, h, 0.3f);

        var manager = Initialized();

        Assert.Equal(new Vector2(w, h), manager.ScreenSize);
        Assert.Equal(expected, scaler.matchWidthOrHeight);
    }

    [Fact]
    public void The_five_layers_are_the_last_children_in_drawing_order_each_centred_and_as_large_as_the_root()
    {
        Root(1080, 1920, 0f);

        var manager = Initialized();

        var root = manager.UIRoot;
        Assert.Equal(LayerManager.UI_ROOT, root.name);
        Assert.Equal(6, root.childCount);
        var layers = new[] { manager.UIBackground, manager.UIModule, manager.UIWindow, manager.UIPopup, manager.UIEffect };
        for (int i = 0; i < 5; i++)
        {
            var layer = Assert.IsType<RectTransform>(layers[i]);
            // The position among the siblings is the drawing order, so LayerNames and the layer
            // properties must follow the same sequence.
            Assert.Same(layer, root.GetChild(i + 1));
            Assert.Equal(LayerManager.LayerNames[i], layer.name);
            Assert.Equal(new Vector2(0.5f, 0.5f), layer.anchorMin);
            Assert.Equal(new Vector2(0.5f, 0.5f), layer.anchorMax);
            Assert.Equal(Vector2.Zero, layer.anchoredPosition);
            Assert.Equal(new Vector2(1080, 1920), layer.rect.size);
            Assert.Equal(Vector3.One, layer.localScale);
        }
    }

    [Fact]
    public void Without_a_UI_root_it_logs_the_error_and_its_layers_are_a_clear_caller_error()
    {
        var manager = Initialized();

        Assert.Contains("UIRoot is null!!", mScene.Errors);
        Assert.False(manager.HasRoot);
        Assert.Throws<InvalidOperationException>(() => manager.UIRoot);
        Assert.Throws<InvalidOperationException>(() => manager.UIPopup);
        // Passes by not throwing: without a root there is no scaler to set, and the call must do
        // nothing.
        manager.SetScale(1f);
    }

    [Fact]
    public void SetScale_sets_the_match_value_and_a_second_Initialize_adds_five_more_layers()
    {
        var scaler = Root(1080, 1920, 0f);
        var manager = Initialized();

        manager.SetScale(0.5f);
        manager.Initialize();

        Assert.Equal(0.5f, scaler.matchWidthOrHeight);
        // One existing child plus twice five layers; the first five are not removed, and the
        // properties point to the newer ones.
        Assert.Equal(11, manager.UIRoot.childCount);
        Assert.Same(manager.UIRoot.GetChild(10), manager.UIEffect);
    }
}
