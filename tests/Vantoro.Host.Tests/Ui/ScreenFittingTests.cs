/*
 * Checks two components that fit UI to the screen: ScreenAdjustor, which scales its object for
 * tall screens, and UIDepth, which gives an object a sorting order through a canvas or its
 * renderers. The scene has no UI root, as the objects here stand alone. Both components are
 * configured before a frame is stepped, because they read the resolution or their fields when they
 * start.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui;

namespace Vantoro.Host.Tests.Ui;

public sealed class ScreenFittingTests : IDisposable
{
    private readonly UiScene mScene = new(withRoot: false);

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// The scale is 9/16 divided by width/height, and never below 1. For 1080 × 2400 that is 0.5625
    /// / 0.45 = 1.25; 1536 × 2048 is wider than 9:16 and stays at 1. Z is left alone.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1080, 2400, 1.25f)]
    [InlineData(1080, 2340, 1.21875f)]
    public void ScreenAdjustor_enlarges_only_screens_narrower_than_9_by_16(int w, int h, float scale)
    {
        Screen.SetResolution(w, h);
        var go = new GameObject("Panel");
        go.AddComponent<ScreenAdjustor>();

        mScene.Engine.Step(0.016f);

        Assert.Equal(scale, go.transform.localScale.X, 4);
        Assert.Equal(scale, go.transform.localScale.Y, 4);
        Assert.Equal(1f, go.transform.localScale.Z);
    }

    [Fact]
    public void ScreenAdjustor_acts_once_when_it_starts()
    {
        Screen.SetResolution(1080, 2400);
        var go = new GameObject("Panel");
        go.AddComponent<ScreenAdjustor>();
        mScene.Engine.Step(0.016f);

        Screen.SetResolution(1080, 1920);
        // A component that worked in each frame would overwrite this with 1 for the new 9:16
        // resolution.
        go.transform.localScale = new Vector3(2, 2, 2);
        mScene.Engine.Step(0.016f);

        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
    }

    [Fact]
    public void UIDepth_gives_the_object_its_own_sorted_canvas_with_a_raycaster_and_reapplies_on_enable()
    {
        var go = new GameObject("Popup", typeof(RectTransform));
        var depth = go.AddComponent<UIDepth>();
        depth.order = 7;
        mScene.Engine.Step(0.016f);

        var canvas = go.GetComponent<Canvas>()!;
        Assert.True(canvas.overrideSorting);
        Assert.Equal(7, canvas.sortingOrder);
        Assert.Single(go.GetComponents<GraphicRaycaster>());

        // Spoils the order by hand, so the 7 read afterwards must come from enabling the object
        // again. That happens without a step and must reuse the canvas and raycaster already
        // there.
        canvas.sortingOrder = 1;
        go.SetActive(false);
        go.SetActive(true);

        Assert.Equal(7, canvas.sortingOrder);
        Assert.Single(go.GetComponents<Canvas>());
        Assert.Single(go.GetComponents<GraphicRaycaster>());
    }

    [Fact]
    public void UIDepth_for_renderers_sets_the_active_ones_and_leaves_an_inactive_child_alone()
    {
        var go = new GameObject("Effect");
        var own = go.AddComponent<SpriteRenderer>();
        var active = new GameObject("Active");
        active.transform.SetParent(go.transform);
        var activeRenderer = active.AddComponent<SpriteRenderer>();
        var inactive = new GameObject("Inactive");
        inactive.transform.SetParent(go.transform);
        var inactiveRenderer = inactive.AddComponent<SpriteRenderer>();
        inactiveRenderer.sortingOrder = 3;
        inactive.SetActive(false);

        // The object is switched off while UIDepth is added, so that isUI is already false when
        // the component is first enabled. Otherwise it would start in its default mode, which adds
        // a canvas.
        go.SetActive(false);
        var depth = go.AddComponent<UIDepth>();
        depth.isUI = false;
        depth.order = 9;
        go.SetActive(true);
        mScene.Engine.Step(0.016f);

        Assert.Equal(9, own.sortingOrder);
        Assert.Equal(9, activeRenderer.sortingOrder);
        Assert.Equal(3, inactiveRenderer.sortingOrder);
        Assert.Null(go.GetComponent<Canvas>());
    }
}
