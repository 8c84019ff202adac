/*
 * Exercises UIScrollPage on a ScrollRect that the constructor builds in Lua, with inertia off so
 * that a finished drag does not coast on. Tests turn pages by swiping or through MoveToPage, let
 * simulated time pass for the spring, then compare the content's position, currentPage and the
 * pages logged by onFinish. Pages count from 1, and page n rests at -(n - 1) times the page width
 * plus offset.
 */
using Vantoro.Engine;

namespace Vantoro.Host.Tests.Ui.Widgets;

/// <summary>Pages of a horizontal scroll view set up from Lua and swiped with the pointer: thresholds, ends and springs.</summary>
public sealed class ScrollPageTests : IDisposable
{
    private readonly WidgetScene mScene = new();

    public ScrollPageTests()
    {
        // Three pages of 600 units; the content starts at the view's left edge.
        mScene.Run("""
            view = box("pages", nil, 600, 300)
            scroll = view:AddComponent("ScrollRect")
            scroll.inertia = false
            content = GameObject.New("content")
            content:AddComponent("RectTransform")
            Util.SetUIParent(content, view)
            Util.SetUIAnchorMin(content, 0, 0.5)
            Util.SetUIAnchorMax(content, 0, 0.5)
            Util.SetUIPivot(content, 0, 0.5)
            Util.SetUISize(content, 1800, 300)
            Util.SetUIAnchorPos(content, 0, 0)
            scroll.content = content:GetComponent("RectTransform")
            pages = view:AddComponent("UIScrollPage")
            finished = {}
            pages.onFinish = function(page) finished[#finished + 1] = page end
            """);
        mScene.Step();
    }

    public void Dispose() => mScene.Dispose();

    private float X => ((RectTransform)GameObject.Find("content")!.transform).anchoredPosition.X;

    private string Finished => (string)mScene.Run("return table.concat(finished, ',')")!;

    private void Swipe(float dx)
    {
        // Starting at 200 or -200, on the side away from the movement, keeps these swipes inside
        // the 600-unit view, which reaches from -300 to 300.
        mScene.Drag(WidgetScene.At(dx > 0 ? -200 : 200, 0), WidgetScene.At((dx > 0 ? -200 : 200) + dx, 0), steps: 4);
        // The page moves by a spring over several frames, so a position read straight after the
        // drag would be an intermediate one.
        mScene.StepSeconds(0.5f);
    }

    /// <summary>
    /// A drag of -150 turns to page 2 at -600, while exactly -100 still springs back, as does -99.
    /// The 150 case is long enough but has no page before the first, so it reports nothing.
    /// </summary>
    [Theory]
    [InlineData(-150f, 2, -600f, "2")]
    [InlineData(-100f, 1, 0f, "")]
    [InlineData(-99f, 1, 0f, "")]
    [InlineData(150f, 1, 0f, "")]
    public void A_swipe_longer_than_the_threshold_turns_the_page_a_shorter_one_springs_back(float dx, int page, float x, string finished)
    {
        Swipe(dx);

        Assert.Equal((double)page, mScene.Run("return pages.currentPage"));
        Assert.Equal(x, X, 0.5f);
        Assert.Equal(finished, Finished);
    }

    [Fact]
    public void Swipes_walk_the_pages_and_stop_at_both_ends()
    {
        Swipe(-200);
        Swipe(-200);
        Assert.Equal(-1200f, X, 0.5f);
        Swipe(-200);
        Assert.Equal(3.0, mScene.Run("return pages.currentPage"));
        Assert.Equal(-1200f, X, 0.5f);
        Swipe(200);
        Swipe(200);
        Swipe(200);
        Assert.Equal(1.0, mScene.Run("return pages.currentPage"));
        Assert.Equal(0f, X, 0.5f);
        // Six swipes give four reports: the third in each direction meets an end and does not call
        // onFinish.
        Assert.Equal("2,3,2,1", Finished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MoveToPage_computes_from_the_page_number_and_clamps(bool absolute)
    {
        // Page 3 with an offset of 20 lies at -(3 - 1) * (600 + 20) = -1240. That is 40 units past
        // -1200, where the 1800-unit content ends level with the view.
        mScene.Run($"scroll.movementType = 0 pages.offset = 20 pages.isAbsolute = {(absolute ? "true" : "false")} pages:MoveToPage(3)");
        mScene.StepSeconds(0.5f);
        Assert.Equal(-1240f, X, 0.5f);

        // Page 7 is clamped to 3, the current page, and adds no second "3" to the log. Page 0 is
        // clamped to 1.
        mScene.Run("pages:MoveToPage(7)");
        mScene.Run("pages:MoveToPage(0)");
        mScene.StepSeconds(0.5f);
        Assert.Equal(0f, X, 0.5f);
        Assert.Equal("3,1", Finished);
    }
}
