/*
 * Tests four scrolling helpers, each by the route that suits it. The centring and staged-creation
 * tests share Strip, which builds a scroll view in Lua and attaches the component through its
 * extra script, and then drag across the view. The scrollbar test calls the end-of-drag handler
 * directly, and the elastic list is driven from C# with plain transforms. Slides and removals run
 * over time, so those tests advance the scene before they read positions.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui;
using VT_Game;

namespace Vantoro.Host.Tests.Ui.Widgets;

/// <summary>The auto-centring strip, the staged creation, the scrollbar's end call and the elastic list.</summary>
public sealed class ScrollWidgetTests : IDisposable
{
    private readonly WidgetScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>A 400 × 120 horizontal scroll view (global <c>scroll</c>, content <c>content</c> anchored at its left) with <paramref name="children"/> 100-unit cells 150 apart.</summary>
    private ScrollRect Strip(int children, string extra = "")
    {
        // The doubled dollar sign makes {{ }} the interpolation marks, so single braces in the Lua
        // text stay literal. The extra script runs last in the same chunk, when view, scroll,
        // content and the cells already exist. Six children give a content width of 6 * 150 + 150
        // = 1050, with cell i centred at i * 150.
        mScene.Run($$"""
            view = box("strip", nil, 400, 120)
            scroll = view:AddComponent("ScrollRect")
            scroll.vertical = false
            scroll.inertia = false
            content = GameObject.New("content")
            content:AddComponent("RectTransform")
            Util.SetUIParent(content, view)
            Util.SetUIAnchorMin(content, 0, 0.5)
            Util.SetUIAnchorMax(content, 0, 0.5)
            Util.SetUIPivot(content, 0, 0.5)
            Util.SetUISize(content, {{children}} * 150 + 150, 120)
            Util.SetUIAnchorPos(content, 0, 0)
            scroll.content = content:GetComponent("RectTransform")
            for i = 1, {{children}} do
              local cell = box("cell" .. i, content, 100, 100)
              Util.SetUIAnchorMin(cell, 0, 0.5)
              Util.SetUIAnchorMax(cell, 0, 0.5)
              Util.SetUIAnchorPos(cell, i * 150, 0)
            end
            {{extra}}
            """);
        mScene.Step();
        return GameObject.Find("strip")!.GetComponent<ScrollRect>()!;
    }

    [Fact]
    public void After_a_drag_the_child_nearest_the_centre_is_slid_onto_it_and_its_index_reported()
    {
        // SetListener's function appends to a list instead of storing one value, so a duplicate
        // report would show.
        var scroll = Strip(6, """
            centre = view:AddComponent("ScrollRectAutoCenter")
            centre.target = scroll
            centred = {}
            centre:SetListener(function(i) centred[#centred + 1] = i end)
            """);

        // The view's centre sits 200 from the content's start: cell1 (150) is nearest; after 170 to the left, cell2 (300 - 170).
        mScene.Drag(WidgetScene.At(100, 0), WidgetScene.At(-70, 0));
        // At release cell2 is 70 from the centre and cell3, at 450 - 170 = 280, is 80 away. The
        // midpoint between them passes the centre at a drag of 175, so a slightly longer drag
        // would select cell3.
        mScene.StepSeconds(0.5f);

        // Indices count from 0, so 1 stands for cell2.
        Assert.Equal("1", mScene.Run("return table.concat(centred, ',')"));
        var cell = GameObject.Find("cell2")!.transform.position;
        Assert.True(Vector3.Distance(scroll.viewRect.position, cell) < 0.5f, $"cell2 at {cell}, centre at {scroll.viewRect.position}");
    }

    [Fact]
    public void A_strip_pulled_past_its_start_centres_the_first_child()
    {
        Strip(6, """
            centre = view:AddComponent("ScrollRectAutoCenter")
            centre.target = scroll
            scroll.movementType = 0
            centre:SetListener(function(i) got = i end)
            """);
        // Pulling 200 to the right puts cell1 at 350, beyond the centre at 200, and the other
        // cells further off still. The first child is therefore the nearest, although no child
        // lies before the centre.
        mScene.Drag(WidgetScene.At(-100, 0), WidgetScene.At(100, 0));

        Assert.Equal(0.0, mScene.Run("return got"));
    }

    [Fact]
    public void Staged_creation_adds_one_item_per_drag_step_near_the_end_up_to_the_maximum()
    {
        // The model must exist before Strip runs, because the extra script refers to it. It is
        // inactive, so the activeSelf check below proves that the copies are switched on.
        mScene.Run("""
            model = box("model", nil, 100, 100)
            model:SetActive(false)
            """);
        Strip(0, """
            stage = view:AddComponent("ScrollRectStageCreate")
            stage.target = scroll
            stage.model = model
            stage.maxCount = 5
            made = {}
            stage:SetListener(function(go) made[#made + 1] = go end)
            """);

        // Ten steps offer more chances to create than maxCount allows, so a count of 5 shows the
        // limit at work. With no cells the content starts 150 wide, narrower than the 400-unit
        // view.
        mScene.Drag(WidgetScene.At(100, 0), WidgetScene.At(-100, 0), steps: 10);

        var content = GameObject.Find("content")!.transform;
        Assert.Equal(5, content.childCount);
        Assert.Equal(5.0, mScene.Run("return #made"));
        Assert.Equal(true, mScene.Run("return made[5].activeSelf and made[5].transform.parent == content.transform"));
    }

    [Theory]
    [InlineData(0.999f, 0)]
    [InlineData(1f, 1)]
    public void The_scrollbar_calls_back_only_when_a_drag_ends_at_its_far_end(float value, int calls)
    {
        mScene.Run("""
            bar = box("bar", nil, 300, 30):AddComponent("Scrollbar")
            watcher = bar.gameObject:AddComponent("UIScrollbar")
            watcher.bar = bar
            ends = 0
            watcher:setCall(function() ends = ends + 1 end)
            """);
        var watcher = GameObject.Find("bar")!.GetComponent<UIScrollbar>()!;
        watcher.bar!.value = value;
        // Without event data the handler has to decide from the bar's value alone: 0.999 gives no
        // call and 1 gives one.
        watcher.OnEndDrag(null!);

        Assert.Equal((double)calls, mScene.Run("return ends"));
    }

    [Fact]
    public void The_elastic_list_drops_a_removed_item_and_closes_up_the_rest()
    {
        var root = new GameObject("list");
        var list = root.AddComponent<VTElasticList>();
        var items = Enumerable.Range(0, 4).Select(i => new GameObject("item" + i).transform).ToArray();
        foreach (var item in items) item.SetParent(root.transform, false);
        list.AddToStart(items, 100, true);
        // Neighbours are 110 apart, 10 more than the 100 passed in, and they run towards negative
        // X.
        Assert.Equal([0f, -110f, -220f, -330f], items.Select(i => i.localPosition.X));

        // Removing index 1 moves items[2] from -220 to -110 and items[3] from -330 to -220.
        list.Refresh([1]);
        mScene.StepSeconds(0.35f);
        Assert.Equal(-110f, items[2].localPosition.X, 0.01f);
        Assert.Equal(-220f, items[3].localPosition.X, 0.01f);
        Assert.Equal(Vector3.Zero, items[1].localScale);
        Assert.Equal(-100f, items[1].localPosition.Y, 0.01f);
        // After 0.35 seconds the gap has closed and the removed item has shrunk to nothing at Y
        // -100, but it still exists. It is destroyed by 0.6 seconds, so the two waits have to fall
        // on either side of that moment.
        Assert.False(items[1].IsDestroyed);
        mScene.StepSeconds(0.25f);
        Assert.True(items[1].IsDestroyed);
        // The surviving items keep their original order.
        Assert.Equal([items[0], items[2], items[3]], list.Items);
    }
}
