/*
 * Builds recycling lists in a scroll view and checks that a small, fixed set of items covers
 * whatever part of the data is in view. MakeList creates the view and list from Lua, with
 * callbacks that record in Lua tables which index an item last received; Shown reads that record
 * back. Tests move the content by setting its anchored position or by dragging, step the scene so
 * the layout can react, and compare item positions with the recorded indices. Data indices reach
 * Lua counted from 1, while CalculateIndex counts from 0. The last test skips Lua and sends a list
 * through a saved template.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui;

namespace Vantoro.Host.Tests.Ui.Widgets;

/// <summary>The recycling list layouts built from Lua in a scroll view: item counts, data indices, recycling while scrolling, bad input.</summary>
public sealed class ListLayoutTests : IDisposable
{
    private readonly WidgetScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// A scroll view of <paramref name="w"/> × <paramref name="h"/> whose content carries <paramref name="kind"/>
    /// (global <c>list</c>), items copied from a <paramref name="cellW"/> × <paramref name="cellH"/> template; every
    /// onUpdate is kept in <c>shown[item]</c> and counted in <c>updates</c>.
    /// </summary>
    private UILayout MakeList(string kind, string config, float w = 400, float h = 500, float cellW = 400, float cellH = 100)
    {
        // The callbacks are assigned before the template and the caller's settings, so that no
        // creation or update goes uncounted. Inertia is off so that the content stays where a test
        // puts it. Doubled braces mark C# values, which leaves single ones free for Lua tables.
        mScene.Run($$"""
            view = box("view", nil, {{w}}, {{h}})
            scroll = view:AddComponent("ScrollRect")
            content = GameObject.New("content")
            content:AddComponent("RectTransform")
            Util.SetUIParent(content, view)
            Util.SetUISize(content, {{w}}, {{h}})
            scroll.content = content:GetComponent("RectTransform")
            scroll.inertia = false
            template = GameObject.New("cell")
            template:AddComponent("RectTransform")
            Util.SetUISize(template, {{cellW}}, {{cellH}})
            list = content:AddComponent("{{kind}}")
            shown, created, updates = {}, 0, 0
            list.onCreate = function(item) created = created + 1 end
            list.onUpdate = function(item, index) shown[item] = index updates = updates + 1 end
            list.ItemRenderer = template
            {{config}}
            function shownOf(item) return shown[item] end
            """);
        // The list gets a step to start and lay out its items before a test looks at them.
        mScene.Step();
        return GameObject.Find("content")!.GetComponent<UILayout>()!;
    }

    /// <summary>
    /// Lua numbers arrive as boxed doubles, so the value is unboxed as double before the cast to
    /// int. An item that never had an update gives -1, which matches no index.
    /// </summary>
    private int Shown(RectTransform item) => (int)(double)(mScene.Lua.State.Call("shownOf", item.gameObject)?[0] ?? -1.0);

    [Fact]
    public void A_500_unit_view_with_100_unit_cells_makes_6_items_and_shows_the_first_entries_from_index_1()
    {
        var list = MakeList("UILayoutVertical", "list.DataCount = 3");

        // Five cells of 100 fill the view of 500 and one more covers a partly scrolled row, giving
        // 6. The number follows from the view and not from the data, so with 3 entries the other
        // three items exist but are inactive.
        Assert.Equal(6, list.Items.Count);
        Assert.Equal(6.0, mScene.Run("return created"));
        Assert.Equal([true, true, true, false, false, false], list.Items.Select(i => i.gameObject.activeSelf));
        Assert.Equal([1, 2, 3], list.Items.Take(3).Select(Shown));
        // Rows run downwards from the top, so y falls by the pitch of 100, and the content is as
        // long as its three rows, 300.
        Assert.Equal([0f, -100f, -200f], list.Items.Take(3).Select(i => i.anchoredPosition.Y));
        Assert.Equal(300f, ((RectTransform)list.transform).sizeDelta.Y);
        Assert.Empty(mScene.Errors);
    }

    /// <summary>A list kind: its Lua set-up, scroll axis, direction of later rows, row pitch, items per row, cell length along the axis, lead padding.</summary>
    public sealed record Kind(string Component, string Config, int Axis, int Forward, float Pitch, int Lanes, float Cell, float Lead, float CellW = 400, float CellH = 100, float ViewW = 400, float ViewH = 500);

    /// <summary>
    /// Pitch is cell length plus spacing, such as 100 + 20 = 120. Config sets DataCount last, after
    /// the sizes and padding it depends on. The tiled counts leave a last row with a single entry:
    /// 31 is 10 rows of 3 and one more, 29 is 7 rows of 4 and one more.
    /// </summary>
    public static TheoryData<string, Kind> Kinds => new()
    {
        { "vertical from the top", new("UILayoutVertical", "list.DataCount = 40", 1, -1, 100, 1, 100, 0) },
        { "vertical with spacing and padding", new("UILayoutVertical", "list.spacing = 20 list.padding = RectOffset.New(0, 0, 30, 10) list.DataCount = 25", 1, -1, 120, 1, 100, 30) },
        { "vertical from the bottom", new("UILayoutVertical", "list.istop = false list.DataCount = 40", 1, 1, 100, 1, 100, 0) },
        { "horizontal", new("UILayoutHorizontal", "list.cellWidth = 80 list.DataCount = 33", 0, 1, 80, 1, 80, 0, CellW: 80, CellH: 400, ViewW: 500, ViewH: 400) },
        { "vertical tiled", new("UILayoutVerticalTiled", "list.columnLimit = 3 list.spacing = Vector2.New(10, 10) list.DataCount = 31", 1, -1, 110, 3, 100, 0, CellW: 100) },
        { "horizontal tiled", new("UILayoutHorizontalTiled", "list.rowLimit = 4 list.DataCount = 29", 0, 1, 100, 4, 100, 0, CellW: 100, ViewW: 500, ViewH: 400) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Scrolling_either_way_keeps_every_visible_entry_on_an_item_with_its_own_index(string _, Kind kind)
    {
        var list = MakeList(kind.Component, kind.Config, kind.ViewW, kind.ViewH, kind.CellW, kind.CellH);
        var content = (RectTransform)list.transform;
        int count = list.DataCount;
        // Rounds up so that a partly filled row counts: 31 entries in 3 lanes give (31 + 2) / 3 =
        // 11 rows.
        int rows = (count + kind.Lanes - 1) / kind.Lanes;
        float view = kind.Axis == 0 ? kind.ViewW : kind.ViewH;
        // The farthest offset worth testing, never below 0. For the vertical tiled list it is 11 ×
        // 110 + 0 - 500 = 710.
        float end = Math.Max(0, rows * kind.Pitch + kind.Lead - view);
        // The same count is expected after the scrolling, which shows that items were reused and
        // not added.
        var created = mScene.Run("return created");

        // The offsets mix small moves, jumps longer than the view and returns, so items have to be
        // recycled in both directions and by more than one row at a time.
        foreach (var scrolled in new[] { 0f, 30f, 150f, 420f, end, end * 0.4f, 60f, end, 0f })
        {
            // The content moves against the direction of later rows. For a list running down from
            // the top, Forward is -1 and an offset of 150 gives y = 150; for a horizontal one it
            // gives x = -150.
            content.anchoredPosition = kind.Axis == 0 ? new Vector2(-kind.Forward * scrolled, 0) : new Vector2(0, -kind.Forward * scrolled);
            mScene.Step(2);
            AssertViewFilled(list, kind, scrolled, view);
        }
        Assert.Equal(created, mScene.Run("return created"));
        Assert.Empty(mScene.Errors);
    }

    private void AssertViewFilled(UILayout list, Kind kind, float scrolled, float view)
    {
        var active = list.Items.Where(i => i.gameObject.activeSelf).ToList();
        // The first half of the check goes from items to data: an active item must have been given
        // the index that its position stands for, converted from base 0 to base 1.
        foreach (var item in active)
            Assert.Equal(list.CalculateIndex(item.anchoredPosition) + 1, Shown(item));
        // The second half goes from data to items, so an entry in view without an item is caught
        // as well. The integer division picks the row: entry 4 in 3 lanes is in row 1, which
        // starts at 110 with a pitch of 110.
        for (int i = 0; i < list.DataCount; i++)
        {
            // Distance of the cell's near and far edges from the content's start, along the direction of later rows.
            float near = kind.Lead + i / kind.Lanes * kind.Pitch, far = near + kind.Cell;
            // Cells that only touch an edge of the view, within half a unit, are not required to
            // have an item.
            if (far <= scrolled + 0.5f || near >= scrolled + view - 0.5f) continue;
            float along = kind.Forward * near;
            // In a tiled list several items lie at the same distance, so the index has to match
            // along with the position.
            Assert.True(active.Any(item => MathF.Abs(Along(item, kind) - along) < 0.5f && Shown(item) == i + 1),
                $"entry {i + 1} is in view at {scrolled} but no item shows it: " +
                string.Join(", ", active.Select(a => $"{Along(a, kind)}:{Shown(a)}")));
        }
    }

    private static float Along(RectTransform item, Kind kind) => kind.Axis == 0 ? item.anchoredPosition.X : item.anchoredPosition.Y;

    [Fact]
    public void Scrolling_down_past_one_item_moves_the_top_item_to_the_bottom_for_the_next_index_and_back()
    {
        var list = MakeList("UILayoutVertical", "list.DataCount = 100");
        var content = (RectTransform)list.transform;
        var top = list.Items[0];

        // At 150 the first cell, which ends at 100, is out of view. Its item moves six rows on, to
        // -600, and takes index 7.
        content.anchoredPosition = new Vector2(0, 150);
        mScene.Step(2);
        Assert.Equal(-600f, top.anchoredPosition.Y);
        Assert.Equal(7, Shown(top));

        // Scrolling back has to give the same item its old place and index again.
        content.anchoredPosition = Vector2.Zero;
        mScene.Step(2);
        Assert.Equal(0f, top.anchoredPosition.Y);
        Assert.Equal(1, Shown(top));
    }

    [Fact]
    public void A_real_drag_scrolls_the_list_and_the_entries_follow()
    {
        var list = MakeList("UILayoutVertical", "list.DataCount = 100");
        // The pointer travels 400 units upwards. The content is allowed a range around that, and
        // the view is then checked at the offset it really reached.
        mScene.Drag(WidgetScene.At(0, -200), WidgetScene.At(0, 200), steps: 10);
        mScene.Step(2);

        var content = (RectTransform)list.transform;
        Assert.InRange(content.anchoredPosition.Y, 300f, 420f);
        // Only the geometry of this record is read by the check, so its set-up text can stay
        // empty.
        AssertViewFilled(list, new Kind("UILayoutVertical", "", 1, -1, 100, 1, 100, 0), content.anchoredPosition.Y, 500);
    }

    [Fact]
    public void Clear_hides_the_items_and_keeps_them_and_Refresh_keeps_the_place_while_Rebuild_goes_back_to_the_start()
    {
        var list = MakeList("UILayoutVertical", "list.DataCount = 50");
        // A copy of the item list, so that later comparisons show whether the same objects are
        // still in use.
        var items = list.Items.ToList();
        var content = (RectTransform)list.transform;
        // An offset of 1000 puts rows 11 to 15 in view, well away from the start, so keeping the
        // place and losing it look different.
        content.anchoredPosition = new Vector2(0, 1000);
        mScene.Step(2);

        mScene.Run("list:Clear()");
        Assert.All(items, i => Assert.False(i.gameObject.activeSelf));
        Assert.Equal(items, list.Items);

        mScene.Run("list.DataCount = 50 list:Refresh()");
        Assert.Equal(1000f, content.anchoredPosition.Y);
        AssertViewFilled(list, new Kind("UILayoutVertical", "", 1, -1, 100, 1, 100, 0), 1000, 500);

        // Fewer entries than the scrolled-to place: the items move back onto the data.
        mScene.Run("list.DataCount = 4 list:Refresh()");
        // The indices are sorted first because recycling decides which item holds which entry;
        // what counts is that 1 to 4 are all there.
        Assert.Equal([1, 2, 3, 4], list.Items.Take(4).Select(Shown).Order());
        Assert.Equal(400f, content.sizeDelta.Y);

        // Rebuild resets the scroll offset and deals the indices out in item order again, still on
        // the same item objects.
        mScene.Run("list.DataCount = 50 list:Rebuild()");
        Assert.Equal(0f, content.anchoredPosition.Y);
        Assert.Equal([1, 2, 3, 4, 5, 6], list.Items.Select(Shown));
        Assert.Equal(items, list.Items);
    }

    [Theory]
    [InlineData("list.DataCount = -1", "DataCount -1 is out of range")]
    [InlineData("list.DataCount = 5000000", "DataCount 5000000 is out of range")]
    public void An_impossible_data_count_is_a_Lua_error_naming_the_list(string code, string message)
    {
        // A valid list is built first, so the error must come from the assignment under test, and
        // it has to name both the component and its object.
        MakeList("UILayoutVertical", "list.DataCount = 3");
        var error = mScene.Lua.Fail(code);
        Assert.Contains("UILayoutVertical on 'content'", error);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// The texts carry the computed value: a height of 10 with a spacing of -10 gives a pitch of 0,
    /// and a view of 500 with cells of 0.01 would need 50000 items.
    /// </summary>
    [Theory]
    [InlineData("UILayoutVertical", "list.cellHeight = 0", "cellHeight is 0")]
    [InlineData("UILayoutVertical", "list.cellHeight = 10 list.spacing = -10", "cellHeight + spacing is 0")]
    [InlineData("UILayoutHorizontal", "list.cellWidth = -5", "cellWidth is -5")]
    [InlineData("UILayoutVerticalTiled", "list.columnLimit = 0", "columnLimit is 0")]
    [InlineData("UILayoutVertical", "list.cellHeight = 0.01", "needs 50000 items")]
    [InlineData("UILayoutVertical", "list.ItemRenderer = nil", "no item template")]
    [InlineData("UILayoutVertical", "list.ItemRenderer = GameObject.New('flat')", "has no UI rectangle")]
    public void Impossible_sizes_or_a_missing_template_log_one_error_naming_the_list_and_show_nothing(string kind, string config, string message)
    {
        // The bad setting goes in before the count and the rebuild, so the layout meets it with
        // data waiting. Unlike an impossible count, it is logged and does not raise a Lua error.
        var list = MakeList(kind, config + " list.DataCount = 20 list:Rebuild()");
        mScene.Step(3);

        Assert.Contains(mScene.Errors, e => e.Contains($"{kind} on 'content'") && e.Contains(message));
        Assert.DoesNotContain(list.Items, i => i.gameObject.activeSelf);
        // Even after several more steps, onUpdate has not run once.
        Assert.Equal(0.0, mScene.Run("return updates"));
    }

    [Fact]
    public void A_list_placed_by_a_template_keeps_its_fields_and_fills_its_view_when_it_starts()
    {
        var view = new GameObject("view", typeof(RectTransform));
        ((RectTransform)view.transform).sizeDelta = new Vector2(300, 250);
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("content", typeof(RectTransform));
        content.transform.SetParent(view.transform, false);
        scroll.content = (RectTransform)content.transform;
        var cell = new GameObject("cell", typeof(RectTransform));
        cell.transform.SetParent(view.transform, false);
        // The cell lies inside the view so that the saved template carries it along with the
        // list's reference to it. It is inactive so that it does not show as an extra cell.
        cell.SetActive(false);
        var layout = content.AddComponent<UILayoutVerticalTiled>();
        layout.cellWidth = layout.cellHeight = 50;
        layout.columnLimit = 4;
        layout.padding = new RectOffset(5, 0, 7, 0);
        layout.DataCount = 9;
        layout.ItemRenderer = cell;
        var json = TemplateSerializer.Save(view);
        // The source objects are removed before loading, so the copy has only the JSON to draw on.
        // No asset is referenced, hence the null resolver below.
        EngineObject.DestroyImmediate(view);

        var copy = EngineObject.Instantiate(TemplateSerializer.Load(json, "list.prefab", null));
        mScene.Step();

        var placed = copy.GetComponentInChildren<UILayoutVerticalTiled>()!;
        // A height of 250 holds five rows of 50, plus one spare row, with 4 columns: 24 items for
        // 9 entries.
        Assert.Equal(4 * (5 + 1), placed.Items.Count);
        Assert.Equal(9, placed.Items.Count(i => i.gameObject.activeSelf));
        // Item 11 is in column 11 % 4 = 3 and row 11 / 4 = 2, which gives x = 5 + 150 and y = -(7
        // + 100). It is placed although it has no entry to show.
        Assert.Equal(new Vector2(5 + 50 * 3, -7 - 50 * 2), placed.Items[11].anchoredPosition);
        // Left padding 5 plus four columns of 50 is 205 wide. Nine entries need three rows, so the
        // height is 7 + 150 = 157.
        Assert.Equal(new Vector2(205, 157), ((RectTransform)placed.transform).sizeDelta);
    }
}
