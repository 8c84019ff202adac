/*
 * Drives the disk, scratch card and effects screens in a headless host and checks both sides of
 * each: the C# widget's state and what the Lua screen module recorded or displayed. Input goes in
 * through button callbacks, drags or the pointer position, and frames are then stepped so that
 * physics, animation and callbacks can run. The order of steps matters within a test, since each
 * phase starts from the state the one before it left.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Widgets;
using Vantoro.Lua;
using VT_Game;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The gallery's widget screens, booted from the built bundles and driven like a player would.</summary>
public sealed class GalleryWidgetTests(GalleryBuild build) : IClassFixture<GalleryBuild>
{
    /// <summary>
    /// Calls require again to reach the screen's module table and reads a counter field from it.
    /// The field must hold a Lua number, as a missing one fails the cast to double.
    /// </summary>
    private static double Count(GalleryHost host, string module, string field) =>
        (double)((LuaTable)host.Lua.CallFunction("require", module)![0]!)[field]!;

    private static string Status(GameObject root) => GalleryHost.Child(root, "Body/Status").GetComponent<Text>()!.text;

    private static void Press(GameObject root, string button) => GalleryHost.Child(root, "Body/" + button).GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void The_disk_mixes_its_front_balls_and_hands_the_end_ball_over_at_the_exit_once()
    {
        using var host = new GalleryHost(build);
        var root = host.Open("screens.disk");
        var disk = root.GetComponentInChildren<Disk>()!;
        host.Step();
        Assert.Equal(0, disk.FrontIndex);
        // The front sector has the highest sorting order, 3 against 1, which puts it over its
        // neighbours.
        Assert.Equal(new[] { 3, 1, 1 }, disk.childs.Select(s => s.GetComponent<Canvas>()!.sortingOrder));

        Press(root, "TurnLeft");
        host.Step(0.8f);
        Assert.Equal(2, disk.FrontIndex); // turning left brings the last sector forward
        var mixer = disk.childController[2];
        // Only the mixer that has come to the front is simulated; the one that was there before
        // has its balls frozen as static bodies.
        Assert.All(mixer.balls, b => Assert.Equal(RigidbodyType2D.Dynamic, b.bodyType));
        Assert.All(disk.childController[0].balls, b => Assert.Equal(RigidbodyType2D.Static, b.bodyType));

        Press(root, "Start");
        // ToArray copies the positions now. A lazy query would read them after the step and show
        // no movement.
        var before = mixer.balls.Select(b => b.transform.localPosition).ToArray();
        host.Step(2f);
        Assert.True(mixer.open);
        // One ball more than 20 units from its own starting place is enough; the index pairs each
        // ball with its earlier position.
        Assert.Contains(mixer.balls, b => Vector3.Distance(b.transform.localPosition, before[Array.IndexOf(mixer.balls, b)]) > 20f);
        Assert.All(mixer.balls, b => Assert.InRange(b.transform.localPosition.Y, -130f, 130f)); // kept inside by the walls

        Press(root, "Draw");
        Assert.True(host.StepUntil(() => Count(host, "screens.disk", "handed") > 0, 5));
        Assert.Equal("抽中 9 号球", Status(root));
        var end = mixer.endBall!;
        Assert.Equal(RigidbodyType2D.Static, end.bodyType);
        Assert.False(mixer.open);
        Assert.InRange(end.transform.localPosition.X, 100f, 170f); // reached the exit on the right
        // A further second of frames would expose a second hand-over of the resting ball, so the
        // count must still be 1 afterwards.
        host.Step(1f);
        Assert.Equal(1, Count(host, "screens.disk", "handed"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_card_is_scratched_with_the_held_mouse_until_it_completes()
    {
        using var host = new GalleryHost(build);
        var root = host.Open("screens.scratch");
        var card = root.GetComponentInChildren<ScrapeImage>()!;
        var corners = new Vector3[4];
        ((RectTransform)card.transform).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite ones, bottom left and top right, so they span the whole
        // card.
        Vector2 min = new(corners[0].X, corners[0].Y), max = new(corners[2].X, corners[2].Y);
        Assert.Equal(new Vector2(320, 200), max - min);

        // A single stroke across the card changes pixels but must leave it unfinished.
        host.Drag(new Vector2(min.X + 10, min.Y + 20), new Vector2(max.X - 10, min.Y + 20), 20);
        Assert.Equal("刮刮看…", Status(root));
        Assert.True(card.ChangedPixels > 0);
        Assert.Equal(0, Count(host, "screens.scratch", "finished"));

        // With a height of 200, rows start at 20 and go up by 24 to 188, which makes eight
        // strokes. Completion must still be counted once over all of them.
        for (float y = min.Y + 20; y < max.Y; y += 24) host.Drag(new Vector2(min.X + 5, y), new Vector2(max.X - 5, y), 24);
        Assert.Equal(1, Count(host, "screens.scratch", "finished"));
        Assert.Equal("刮开了！恭喜中奖", Status(root));
        Assert.False(card.enabled);

        Press(root, "Again");
        host.Step();
        Assert.True(card.enabled);
        Assert.Equal(0, card.ChangedPixels);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_effects_screen_streams_stars_and_tilts_its_card_with_the_pointer()
    {
        using var host = new GalleryHost(build);
        var root = host.Open("screens.effects");
        var stream = root.GetComponentInChildren<VTShowFlyingEccect001>()!;
        var card = root.GetComponentInChildren<GyroChange>()!;
        host.Pointer.PointerPosition = new Vector2(GalleryHost.Width, GalleryHost.Height / 2f);
        host.Step(1f);

        Assert.InRange(stream.end!.childCount, 4, 17);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // a value below 0.99 means a turn of more than about 16 degrees.
        Assert.True(Quaternion.Dot(card.transform.rotation, Quaternion.Identity) < 0.99f);
        Assert.StartsWith("Label : ", Assert.Single(GUI.labels).text);
        Assert.Empty(host.Errors);
    }
}
