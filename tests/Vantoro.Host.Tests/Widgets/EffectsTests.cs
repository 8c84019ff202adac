/*
 * Tests three small visual components: a stream of flying sprites, an object that turns with the
 * gyroscope, and an image helper that remembers a sprite name. Stream sets up four markers that
 * bound the flights, x from -200 to 300 and y from 0 to 100, and Flyers lists the sprites in the
 * air. Time moves only through explicit engine steps, so start times and lifetimes can be counted
 * in frames.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Tests.App;
using Vantoro.Host.Widgets;
using VT_Game;
using Xunit;

namespace Vantoro.Host.Tests.Widgets;

public sealed class EffectsTests : IDisposable
{
    private readonly HostScene mHost = new();

    public void Dispose() => mHost.Dispose();

    private static Transform Marker(string name, float x, float y)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        return go.transform;
    }

    private static VTShowFlyingEccect001 Stream(bool active = true)
    {
        var model = GameObject.CreatePrototype("spark");
        var go = new GameObject("stream");
        // The object stays inactive while the fields are set, so the stream is first enabled with
        // its markers and templates in place.
        go.SetActive(false);
        var stream = go.AddComponent<VTShowFlyingEccect001>();
        stream.models = new[] { model };
        stream.start = Marker("start", -200, 0);
        stream.end = Marker("end", 300, 0);
        stream.bottom = Marker("bottom", 0, 0);
        stream.top = Marker("top", 0, 100);
        // The fixed seed makes heights and durations repeat from run to run.
        stream.random = new Random(7);
        go.SetActive(active);
        return stream;
    }

    /// <summary>
    /// Sprites in flight are children of the end marker, so listing its children finds them.
    /// </summary>
    private static List<Transform> Flyers(VTShowFlyingEccect001 stream) => stream.end!.Cast<Transform>().ToList();

    [Fact]
    public void Flights_start_after_a_tenth_then_every_twentieth_fly_level_and_end_where_they_last()
    {
        var stream = Stream();
        mHost.Engine.Step(0.09f);
        Assert.Empty(Flyers(stream));
        // Time is now 0.09 + 0.011 = 0.101 s, just past the first start at 0.1 s and well before
        // the second at 0.15 s.
        mHost.Engine.Step(0.011f);
        var first = Assert.Single(Flyers(stream));
        Assert.Equal(-200f, first.position.X, 3);
        float height = first.position.Y;
        Assert.InRange(height, 0f, 100f);

        var heights = new Dictionary<Transform, float>();
        for (int frame = 0; frame < 200; frame++)
        {
            mHost.Engine.Step(0.01f);
            foreach (var flyer in Flyers(stream))
            {
                // TryAdd stores the height when a sprite is first seen and returns false
                // afterwards; from then on the height must match exactly.
                if (!heights.TryAdd(flyer, flyer.position.Y)) Assert.Equal(heights[flyer], flyer.position.Y); // level flight
                Assert.InRange(flyer.position.X, -200f, 300f);
                Assert.InRange(flyer.position.Y, 0f, 100f);
            }
            // Flights last about 0.2 to 0.8 s and one starts every 0.05 s, so 4 to 16 are in the
            // air at once, with one spare for frame timing. The first hundred frames are skipped
            // while the stream fills up.
            if (frame > 100) Assert.InRange(Flyers(stream).Count, 4, 17);
        }
        Assert.InRange(heights.Count, 38, 42); // two seconds: one every 0.05 s
        Assert.True(first.IsDestroyed);          // lived at most 0.8 s
    }

    [Fact]
    public void A_flight_lasts_its_duration_and_arrives_at_the_end_line()
    {
        var stream = Stream();
        mHost.Engine.Step(0.1f);
        var flyer = Assert.Single(Flyers(stream));
        stream.enabled = false; // the schedule goes on; only the first flight is watched
        var lastX = flyer.position.X;
        int frames = 0;
        while (!flyer.IsDestroyed && frames < 100)
        {
            // The position is saved before each step, because the sprite may be destroyed during
            // it.
            lastX = flyer.position.X;
            mHost.Engine.Step(0.01f);
            frames++;
        }
        Assert.InRange(frames, 19, 81);
        // The shortest flight covers 500 units in about 20 frames, 25 per frame, so the last
        // position seen is within two frames of the end line.
        Assert.InRange(lastX, 250f, 300f);
    }

    [Fact]
    public void Enabling_twice_gives_two_streams()
    {
        var stream = Stream();
        // Disabling does not stop the schedule that is already running, so enabling again adds a
        // second one beside it.
        stream.enabled = false;
        stream.enabled = true;
        mHost.Engine.Step(0.1f);
        Assert.Equal(2, Flyers(stream).Count); // two schedules, each with its first flight
        mHost.Engine.Step(0.05f);
        Assert.Equal(4, Flyers(stream).Count);
    }

    [Fact]
    public void A_stream_without_templates_or_markers_logs_once_and_flies_nothing()
    {
        var stream = Stream(active: false);
        stream.top = null;
        stream.gameObject.SetActive(true);
        // 0.4 s spans the first start and several later ones, yet the problem is logged once.
        mHost.Engine.StepFrames(20, 0.02f);
        Assert.Empty(Flyers(stream));
        Assert.Single(mHost.Log.Lines, l => l.Contains("needs its templates and its four markers"));
    }

    [Fact]
    public void The_gyroscope_turn_follows_the_attitude_by_a_fifth_each_frame_and_prints_it()
    {
        // The label shows x, y and z of the quaternion; w, here 0, is not printed.
        Assert.Equal("Label : 0.5       -0.25         1", GyroChange.LabelText(new Quaternion(0.5f, -0.25f, 1f, 0f)));

        // The pointer is off centre so that the attitude read below is not the identity; otherwise
        // the checks would pass without any turning.
        var device = new ManualInputDevice { PointerPosition = new Vector2(Screen.width, Screen.height / 2f) };
        Vantoro.Engine.Input.device = device;
        var turner = new GameObject("turner").AddComponent<GyroChange>();
        mHost.Engine.Step(0.016f); // starts: gyroscope on, read from the next frame
        Assert.True(Vantoro.Engine.Input.gyro.enabled);
        Assert.Equal(0.1f, Vantoro.Engine.Input.gyro.updateInterval);
        mHost.Engine.Step(0.016f);
        var target = Vantoro.Engine.Input.gyro.attitude;
        Assert.NotEqual(Quaternion.Identity, target);
        // One frame covers a fifth of the way from the starting rotation, the identity, to the
        // attitude.
        var expected = Quaternion.Slerp(Quaternion.Identity, target, 0.2f);
        Assert.True(Quaternion.Dot(expected, turner.transform.rotation) > 0.99999f);
        Assert.Equal(GyroChange.LabelText(target), Assert.Single(GUI.labels).text);
        Assert.Equal(new Rect(50, 100, 500, 20), GUI.labels[0].position);

        // Each frame leaves 0.8 of the remaining angle, so after 61 frames about a millionth is
        // left.
        mHost.Engine.StepFrames(60, 0.016f);
        Assert.True(Quaternion.Dot(target, turner.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void Image_recovery_remembers_the_current_sprite_name()
    {
        var go = new GameObject("icon", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        var recovery = go.AddComponent<VTImageRecovery>();
        // With no sprite set, Refresh leaves the name null and logs a line instead of throwing.
        recovery.Refresh();
        Assert.Null(recovery.SpriteName);
        Assert.Single(mHost.Log.Lines, l => l.Contains("VTImageRecovery 'icon' has no image with a sprite"));

        image.sprite = Sprite.Create(new Texture2D(4, 4));
        image.sprite.name = "coin";
        // The name is read when Refresh runs, so it must be called again after the sprite is set.
        recovery.Refresh();
        Assert.Equal("coin", recovery.SpriteName);
    }
}
