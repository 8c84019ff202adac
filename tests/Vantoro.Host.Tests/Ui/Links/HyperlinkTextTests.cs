/*
 * Checks how HyperlinkText turns href tags into coloured text, indexed link ranges and tap boxes,
 * and how a tap reaches a Lua function. Make builds a text and steps one frame, so a test can read
 * OutputText, HrefInfos and MeshVertices straight away. Recorder supplies a Lua callback that
 * appends each target to a global string, TapAt plays a press and release on a link's box, and
 * Taps reads the string back.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui.Links;
using Vantoro.Lua;

namespace Vantoro.Host.Tests.Ui.Links;

public sealed class HyperlinkTextTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so link objects and the Lua
    /// globals do not leak from one case to the next.
    /// </summary>
    private readonly CanvasScene mScene = new();
    private readonly LuaState mLua = new();

    public void Dispose()
    {
        mLua.Dispose();
        mScene.Dispose();
    }

    /// <summary>A text of 20-unit characters (10 wide headless) in a 400 × 200 rectangle at the screen's centre.</summary>
    private HyperlinkText Make(string text, float width = 400)
    {
        var go = mScene.Object("links", new Vector2(width, 200));
        var link = go.AddComponent<HyperlinkText>();
        link.fontSize = 20;
        link.text = text;
        mScene.Step(1 / 60f);
        return link;
    }

    /// <summary>
    /// Resets the Lua global to an empty log as well as returning the function, so it has to run
    /// before Taps is read. Each call adds the target and a semicolon, which makes order and
    /// repeats visible: "second;first;".
    /// </summary>
    private LuaFunction Recorder()
    {
        mLua.DoString("taps = '' function tap(target) taps = taps .. target .. ';' end");
        return mLua.GetFunction("tap")!;
    }

    private string Taps => (string)mLua.DoString("return taps")![0]!;

    /// <summary>
    /// The box is in the text's local space, so its centre goes through TransformPoint before it
    /// serves as a pointer position. Press and release hit the same point, which makes them a
    /// click.
    /// </summary>
    private void TapAt(HyperlinkText link, Rect box)
    {
        var world = link.transform.TransformPoint(new Vector3(box.center, 0));
        var at = new Vector2(world.X, world.Y);
        EventSystem.current.input.PointerDown(at);
        EventSystem.current.input.PointerUp(at);
        mScene.Step(1 / 60f);
    }

    /// <summary>
    /// The inserted tags count as characters with four vertices each. "see " (4) and
    /// "&lt;color=blue&gt;" (12) put the h at character 16, so "here" covers vertices 16 × 4 = 64
    /// to 19 × 4 + 3 = 79. Its box is 4 × 10 = 40 units wide.
    /// </summary>
    [Fact]
    public void The_link_of_see_here_is_drawn_blue_without_its_tags_and_indexed_from_vertex_64_to_79()
    {
        var link = Make("see <a href=42>here</a>!");

        Assert.Equal("see <color=blue>here</color>!", link.OutputText);
        var info = Assert.Single(link.HrefInfos);
        Assert.Equal(("42", 64, 79), (info.name, info.startIndex, info.endIndex));
        var mesh = link.MeshVertices;
        Assert.Equal(4 * link.OutputText.Length, mesh.Count);
        Assert.All(Enumerable.Range(64, 16), i => Assert.Equal(Color.blue, mesh[i].color));
        Assert.Equal(Color.white, mesh[0].color);
        Assert.Equal(Color.white, mesh[mesh.Count - 1].color);
        var box = Assert.Single(info.boxes);
        Assert.Equal(40f, box.width, 3);
    }

    [Fact]
    public void A_tap_on_the_second_of_two_links_calls_back_with_the_second_target_only()
    {
        var link = Make("<a href=first>one</a> and <a href=second>two</a>");
        link.onHrefClick = Recorder();

        Assert.Equal(["first", "second"], link.HrefInfos.Select(i => i.name));
        TapAt(link, link.HrefInfos[1].boxes[0]);
        Assert.Equal("second;", Taps);
        TapAt(link, link.HrefInfos[0].boxes[0]);
        Assert.Equal("second;first;", Taps);
    }

    /// <summary>
    /// At 10 units a character, 120 units hold 12 characters, so the 30 visible ones must wrap
    /// inside the link. Y grows upwards, hence the second box's yMax is compared with the first
    /// one's yMin.
    /// </summary>
    [Fact]
    public void A_link_that_wraps_gets_a_box_per_line_and_a_tap_on_either_calls_back()
    {
        var link = Make("go <a href=far>over the hills and far away</a>", width: 120);
        link.onHrefClick = Recorder();

        var boxes = link.HrefInfos[0].boxes;
        Assert.True(boxes.Count >= 2, $"{boxes.Count} boxes");
        Assert.True(boxes[1].yMax <= boxes[0].yMin + 0.01f, "the second line lies below the first");
        TapAt(link, boxes[0]);
        TapAt(link, boxes[^1]);
        Assert.Equal("far;far;", Taps);
    }

    [Fact]
    public void A_tap_outside_the_links_or_without_a_function_does_nothing()
    {
        var link = Make("plain words <a href=x>link</a>");
        TapAt(link, link.HrefInfos[0].boxes[0]);
        link.onHrefClick = Recorder();

        // The centre (-180, 70) lies left of the link, which follows twelve 10-unit characters.
        TapAt(link, new Rect(-190, 60, 20, 20));

        Assert.Equal("", Taps);
        Assert.Empty(mScene.Errors);
    }

    [Fact]
    public void A_script_tap_at_a_screen_position_reaches_the_link()
    {
        var link = Make("<a href=script>tap</a>");
        link.onHrefClick = Recorder();
        var world = link.transform.TransformPoint(new Vector3(link.HrefInfos[0].boxes[0].center, 0));

        // Calls the component directly, without the event system or a further frame, so the
        // callback has to run within the call.
        link.OnPointerClick(new Vector2(world.X, world.Y));

        Assert.Equal("script;", Taps);
    }

    [Theory]
    [InlineData("no links at all", false)]
    [InlineData("a <a href=two words>link</a> with a spaced target", true)]
    [InlineData("a <a href=x>link that never closes", true)]
    public void Text_the_pattern_does_not_take_is_drawn_as_it_stands(string text, bool warned)
    {
        var link = Make(text);

        Assert.Equal(text, link.OutputText);
        Assert.Empty(link.HrefInfos);
        Assert.Equal(4 * text.Length, link.MeshVertices.Count);
        Assert.Equal(warned ? 1 : 0, mScene.Warnings.Count(w => w.Contains("HyperlinkText")));
        // Marking the vertices dirty must not log a second warning for the same text.
        link.SetVerticesDirty();
        Assert.Equal(warned ? 1 : 0, mScene.Warnings.Count(w => w.Contains("HyperlinkText")));
    }

    /// <summary>
    /// The rectangle is one 20-unit line high, so the second line is cut off. The link keeps its
    /// entry in HrefInfos, but with an empty box list.
    /// </summary>
    [Fact]
    public void A_link_cut_off_by_the_rectangle_has_no_box()
    {
        var go = mScene.Object("short", new Vector2(100, 20));
        var link = go.AddComponent<HyperlinkText>();
        link.fontSize = 20;
        link.text = "one line\nsecond <a href=gone>hidden</a>";
        mScene.Step(1 / 60f);

        Assert.Empty(link.HrefInfos[0].boxes);
    }
}
