/*
 * Tests Disk, a turntable of sectors that picks the one nearest the viewer and animates it.
 * MakeDisk builds a disk between a front marker at depth 0 and a back marker at depth 10, with a
 * canvas, a label and a one-ball mixer per sector. Stepping the engine lets the disk read the
 * sector depths and set scales, drawing order and which balls move; Left and Right change the
 * angle it turns to.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Tests.App;
using Vantoro.Host.Widgets;
using Xunit;

namespace Vantoro.Host.Tests.Widgets;

public sealed class DiskTests : IDisposable
{
    private readonly HostScene mHost = new();

    public void Dispose() => mHost.Dispose();

    /// <summary>
    /// Just the depth differs between markers, since the disk is measured along z.
    /// </summary>
    private static Transform Marker(string name, float z)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, 0, z);
        return go.transform;
    }

    /// <summary>A disk whose sectors stand at the given depths, each with a canvas, a label and a mixer of one ball.</summary>
    private static Disk MakeDisk(params float[] depths)
    {
        var screen = new GameObject("screen", typeof(RectTransform));
        screen.AddComponent<Canvas>();
        var disk = new GameObject("disk", typeof(RectTransform)).AddComponent<Disk>();
        disk.transform.SetParent(screen.transform, false);
        disk.f = Marker("front", 0);
        disk.b = Marker("back", 10);
        disk.childs = new Transform[depths.Length];
        disk.childController = new RigidBodyBallRoot[depths.Length];
        for (int i = 0; i < depths.Length; i++)
        {
            var sector = new GameObject("sector" + i, typeof(RectTransform));
            sector.AddComponent<Canvas>();
            sector.transform.SetParent(disk.transform, false);
            // Sectors stand 1000 units apart, so their balls and colliders cannot meet.
            sector.transform.position = new Vector3(i * 1000, 0, depths[i]);
            new GameObject("Text").transform.SetParent(sector.transform, false);
            var mixerObject = new GameObject("mixer");
            mixerObject.transform.SetParent(sector.transform, false);
            var ball = new GameObject("ball");
            ball.transform.SetParent(mixerObject.transform, false);
            ball.AddComponent<CircleCollider2D>().radius = 5;
            var boxs = new GameObject("walls");
            boxs.transform.SetParent(mixerObject.transform, false);
            var mixer = mixerObject.AddComponent<RigidBodyBallRoot>();
            mixer.balls = new[] { ball.AddComponent<Rigidbody2D>() };
            mixer.boxs = boxs;
            disk.childs[i] = sector.transform;
            disk.childController[i] = mixer;
        }
        return disk;
    }

    [Fact]
    public void Sectors_scale_by_depth_and_the_nearest_is_drawn_on_top_with_its_balls_moving()
    {
        var disk = MakeDisk(0, 5, 12);
        mHost.Engine.Step(0.02f);

        // With the markers at 0 and 10, depths 0, 5 and 12 give t = 0, 0.5 and 1, the last cut
        // down from 1.2. Sector scale is 1 - 0.4t and label scale 1 + 0.6t, so labels grow as
        // their sectors shrink.
        Assert.Equal(new[] { 1f, 0.8f, 0.6f }, disk.childs.Select(s => MathF.Round(s.localScale.X, 4)));
        Assert.Equal(new[] { 1f, 1.3f, 1.6f }, disk.childs.Select(s => MathF.Round(s.Find("Text")!.localScale.X, 4)));
        Assert.Equal(0, disk.FrontIndex);
        Assert.Equal(new[] { 3, 1, 1 }, disk.childs.Select(s => s.GetComponent<Canvas>()!.sortingOrder));
        Assert.All(disk.childs, s => Assert.True(s.GetComponent<Canvas>()!.overrideSorting));
        // The front sector alone has moving balls and active walls; the others are frozen as
        // Static.
        Assert.Equal(new[] { RigidbodyType2D.Dynamic, RigidbodyType2D.Static, RigidbodyType2D.Static },
            disk.childController.Select(m => m.balls[0].bodyType));
        Assert.Equal(new[] { true, false, false }, disk.childController.Select(m => m.boxs!.activeSelf));

        // Heights are taken after the first step, once the body types are set, so the next ten
        // steps show the front ball falling and another staying exactly in place.
        var fallen = disk.childController.Select(m => m.balls[0].transform.position.Y).ToArray();
        mHost.Engine.StepFrames(10, 0.02f);
        Assert.True(disk.childController[0].balls[0].transform.position.Y < fallen[0] - 1f);
        Assert.Equal(fallen[1], disk.childController[1].balls[0].transform.position.Y);
    }

    [Fact]
    public void A_sector_in_front_of_the_front_marker_wins_and_equal_depths_go_to_the_lower_index()
    {
        // Two sectors share the smallest depth, 5, and the first of them wins.
        var tied = MakeDisk(5, 5, 8);
        mHost.Engine.Step(0.02f);
        Assert.Equal(0, tied.FrontIndex);

        // Destroying the screen takes the first disk with it, so that just one disk is running for
        // the second half.
        EngineObject.DestroyImmediate(tied.transform.parent!.gameObject);
        var ahead = MakeDisk(4, -2, 9);
        mHost.Engine.Step(0.02f);
        Assert.Equal(1, ahead.FrontIndex);
        Assert.Equal(1.08f, ahead.childs[1].localScale.X, 4); // t = −0.2 is not clamped below
    }

    [Fact]
    public void Turning_steps_by_a_sector_and_keeps_the_sectors_upright()
    {
        var disk = MakeDisk(0, 5, 12);
        // Three sectors make a step of 360 / 3 = 120 degrees. The return value is the target
        // angle, so a second call made before any frame already gives 240, and Right takes 120 off
        // again.
        Assert.Equal(120, disk.Left());
        Assert.Equal(240, disk.Left());
        // 40 frames of 0.02 s give the turn 0.8 s to finish.
        mHost.Engine.StepFrames(40, 0.02f);
        Assert.Equal(120, disk.Right());
        mHost.Engine.StepFrames(40, 0.02f);

        var euler = disk.transform.localEulerAngles;
        Assert.Equal(50f, euler.X, 2);
        Assert.Equal(120f, euler.Z, 2);
        // The disk is tilted by 50 and turned by 120 degrees, yet a dot product near 1 means that
        // the sectors keep an unrotated world orientation.
        Assert.All(disk.childs, s => Assert.True(Quaternion.Dot(s.rotation, Quaternion.Identity) > 0.99999f));
    }

    [Fact]
    public void A_disk_without_markers_or_with_both_at_one_depth_logs_once_and_leaves_the_sectors_alone()
    {
        var disk = MakeDisk(0, 5, 12);
        disk.b = null;
        mHost.Engine.StepFrames(3, 0.02f);
        // Using one marker for both ends makes the depth range zero, which leaves no valid t. This
        // second problem on the same disk adds no further log line.
        disk.b = disk.f;
        mHost.Engine.StepFrames(3, 0.02f);

        Assert.Single(mHost.Log.Lines, l => l.Contains("Disk 'disk'"));
        Assert.All(disk.childs, s => Assert.Equal(Vector3.One, s.localScale));
    }
}
