/*
 * Drives the gallery's list, image, drag and page screens without a window, through simulated
 * pointer input and direct calls, and checks the resulting components and labels. The tests share
 * one GalleryBuild, but start a GalleryHost of their own, so scroll positions and delivered
 * patches do not carry over between them. The image tests slow down one bundle on the host's
 * resource server, which makes the time before the patch arrives long enough to observe.
 */
using System.Numerics;
using Vantoro.DevServer.Resources;
using Vantoro.Engine;
using Vantoro.Host.Ui;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The gallery's widget screens in the booted host: what each shows and does with the pointer.</summary>
public sealed class GalleryScreenTests(GalleryBuild build) : IClassFixture<GalleryBuild>
{
    [Fact]
    public void The_list_screen_shows_10000_entries_with_a_handful_of_row_objects_from_top_to_bottom()
    {
        using var host = new GalleryHost(build);
        var root = host.Open("screens.list");
        var list = GalleryHost.Child(root, "Body/View/Content").GetComponent<UILayoutVertical>()!;
        Assert.Equal(10000, list.DataCount);
        // Rows are reused: at a pitch of 100 (96 plus a gap of 4), a view 700 high shows at most
        // parts of eight rows, so 8 or 9 objects serve all 10000 entries.
        Assert.InRange(list.Items.Count, 8, 9);

        // Inactive row objects are left out, as their labels do not show.
        string Labels() => string.Join("|", list.Items.Where(i => i.gameObject.activeSelf).Select(i => i.Find("Label")!.GetComponent<Text>()!.text));
        Assert.Contains("第 1 项 · Entry 1", Labels());

        // Finds the smallest entry number among active rows positioned below y 860. Splitting "第
        // 12 项 · Entry 12" at spaces puts "12" at index 1. Min throws if no row qualifies.
        int First() => list.Items.Where(i => i.gameObject.activeSelf && i.position.Y < 860).Min(i => int.Parse(i.Find("Label")!.GetComponent<Text>()!.text.Split(' ')[1]));
        // Y grows upwards, so this drag pushes the list up by 400, about four rows of 100; entry 4
        // or a later one must then come first.
        host.Drag(new Vector2(270, 300), new Vector2(270, 700));
        host.Step(0.5f);
        Assert.InRange(First(), 4, 10000);

        var scroll = GalleryHost.Child(root, "Body/View").GetComponent<ScrollRect>()!;
        // A normalized position of 0 is the bottom of the list and 1 the top.
        scroll.verticalNormalizedPosition = 0;
        host.Step(0.1f);
        Assert.Contains("第 10000 项 · Entry 10000", Labels());
        Assert.True(!host.Errors.Any(), string.Join("\n", host.Errors));
    }

    [Fact]
    public void The_image_screen_shows_the_stand_in_until_its_patch_arrives_then_the_real_picture()
    {
        using var host = new GalleryHost(build);
        host.Server.SetFault(host.RemotePath("ui_patched.ab"), new ResourceFault { Delay = TimeSpan.FromMilliseconds(600), Times = 1 });
        var root = host.Open("screens.image");
        host.Step();
        var picture = GalleryHost.Child(root, "Body/Picture");
        var image = picture.GetComponent<RawImage>()!;
        var loader = picture.GetComponent<UIImageLoader>()!;

        Assert.Equal(64, image.texture?.width);
        Assert.Equal("ui_patched.ab", loader.WaitingFor);
        Assert.True(host.StepUntil(() => loader.WaitingFor is null), string.Join("\n", host.Lines));
        Assert.Equal(128, image.texture?.width);
        Assert.Equal("补丁已到，换上了真图", GalleryHost.Child(root, "Body/Status").GetComponent<Text>()!.text);

        // The next opening finds the delivered bundle in the cache at once.
        host.Lua.CallFunction("menu.close");
        var again = GalleryHost.Child(host.Open("screens.image"), "Body/Picture");
        host.Step();
        Assert.Equal(128, again.GetComponent<RawImage>()!.texture?.width);
        Assert.True(!host.Errors.Any(), string.Join("\n", host.Errors));
    }

    [Fact]
    public void Closing_the_image_screen_before_its_patch_arrives_leaves_nothing_to_call()
    {
        using var host = new GalleryHost(build);
        host.Server.SetFault(host.RemotePath("ui_patched.ab"), new ResourceFault { Delay = TimeSpan.FromMilliseconds(400), Times = 1 });
        host.Open("screens.image");
        host.Lua.CallFunction("menu.close");

        // Waits for the log line that ends the patch check, then steps once more, so that a late
        // callback into the closed screen would run and show up in Errors.
        Assert.True(host.StepUntil(() => host.Lines.Any(l => l.EndsWith("Check patch version finish...", StringComparison.Ordinal))));
        host.Step();
        Assert.True(!host.Errors.Any(), string.Join("\n", host.Errors));
    }

    [Fact]
    public void A_piece_dragged_onto_the_box_lands_there_and_a_tap_counts()
    {
        using var host = new GalleryHost(build);
        var root = host.Open("screens.dragdrop");
        var piece = (RectTransform)GalleryHost.Child(root, "Body/Board/Piece1").transform;

        // Board centre at screen (270, 440): piece 1 sits at (-150, 180) on it, the box at (0, -200).
        host.Click(new Vector2(120, 620));
        Assert.Equal("方块 1 被点了 1 次", GalleryHost.Child(root, "Body/Status").GetComponent<Text>()!.text);
        host.Drag(new Vector2(120, 620), new Vector2(270, 240), steps: 12);

        Assert.Equal("收到 1 个", GalleryHost.Child(root, "Body/Board/Box/Label").GetComponent<Text>()!.text);
        // The piece was dropped at the box's centre, (0, -200) on the board, yet must rest 70 to
        // the left of it: its final place is not simply where the pointer let go.
        Assert.Equal(new Vector2(-70, -200), piece.anchoredPosition);
        Assert.True(!host.Errors.Any(), string.Join("\n", host.Errors));
    }

    [Fact]
    public void A_long_swipe_on_the_pages_turns_the_page_and_lights_its_dot()
    {
        using var host = new GalleryHost(build);
        var root = host.Open("screens.pages");
        host.Drag(new Vector2(400, 520), new Vector2(150, 520));
        host.Step(0.5f);

        var pages = GalleryHost.Child(root, "Body/Pages").GetComponent<UIScrollPage>()!;
        Assert.Equal(2, pages.currentPage);
        // One page turn moves the content 420 to the left; the last argument allows a deviation of
        // 1.
        Assert.Equal(-420f, ((RectTransform)GalleryHost.Child(root, "Body/Pages/Content").transform).anchoredPosition.X, 1f);
        var lit = GalleryHost.Child(root, "Body/Dot2").GetComponent<Image>()!.color;
        Assert.True(lit.r > 0.85f && lit.g > 0.65f, $"the second dot is lit ({lit})");
        Assert.True(!host.Errors.Any(), string.Join("\n", host.Errors));
    }
}
