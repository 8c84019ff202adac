/*
 * Checks 2D physics through the engine loop: falling and resting, forces, triggers, the link
 * between transforms and bodies, the fall limit, and what happens to bodies when objects are
 * disabled, destroyed or carried into another scene. Ball and Floor build the objects, the tests
 * step in slices of 0.02 s, and the results are read from transforms and Rigidbody2D. Expected
 * numbers follow from gravity of 981 units/s² and a ball mass of 1 unless a test changes them.
 * Bounds are loose where the solver's stepping matters.
 */
using System.Numerics;
using Xunit;

namespace Vantoro.Engine.Tests.Physics;

public sealed class PhysicsTests : EngineTest
{
    /// <summary>
    /// Builds a dynamic ball at depth 5, a value that lets a test see whether physics touches Z.
    /// </summary>
    private static GameObject Ball(string name, Vector2 at, float radius = 10f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 5f);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = radius;
        return go;
    }

    /// <summary>
    /// Has a collider but no Rigidbody2D, so it stays put. The position is the centre: at Y -10
    /// with height 20 the top lies at 0. The name is fixed, and the trigger test expects it in the
    /// log.
    /// </summary>
    private static GameObject Floor(Vector2 at, Vector2 size, bool trigger = false)
    {
        var go = new GameObject("floor");
        go.transform.position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    [Fact]
    public void A_ball_falls_under_gravity_and_comes_to_rest_on_a_static_box()
    {
        var ball = Ball("ball", new Vector2(0, 200));
        Floor(new Vector2(0, -10), new Vector2(400, 20));

        Engine.StepFrames(6, 0.02f);
        float afterSix = ball.transform.position.Y;
        // 0.12 s of free fall at 981 units/s² is about 7 units (the solver integrates velocity first, so a little more).
        Assert.InRange(200f - afterSix, 6f, 10f);
        // Six steps of gravity give about -118 units/s (981 × 0.12).
        Assert.True(ball.GetComponent<Rigidbody2D>()!.velocity.Y < -100f);

        // Four seconds; the drop of 190 units takes about 0.62 s, which leaves the rest for
        // settling.
        Engine.StepFrames(200, 0.02f);
        var rest = ball.transform.position;
        Assert.InRange(rest.Y, 9f, 11f); // radius 10 on a floor whose top is at 0
        Assert.Equal(0f, rest.X, 2);
        Assert.Equal(5f, rest.Z);       // depth is not physics' business
        Assert.InRange(ball.GetComponent<Rigidbody2D>()!.velocity.Length(), 0f, 1f);
    }

    [Fact]
    public void Gravity_scale_mass_drag_and_freezing_shape_the_motion()
    {
        var plain = Ball("plain", new Vector2(-100, 0));
        var floating = Ball("floating", new Vector2(0, 0));
        floating.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        var heavy = Ball("heavy", new Vector2(100, 0));
        heavy.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        heavy.GetComponent<Rigidbody2D>()!.mass = 4f;
        var frozen = Ball("frozen", new Vector2(200, 0));
        frozen.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static;

        Engine.Step(0.02f);
        floating.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(100, 0), ForceMode2D.Impulse);
        heavy.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(100, 0), ForceMode2D.Impulse);
        Engine.StepFrames(10, 0.02f);

        Assert.True(plain.transform.position.Y < -5f);
        Assert.Equal(0f, floating.transform.position.Y, 3);
        Assert.Equal(100f, floating.GetComponent<Rigidbody2D>()!.velocity.X, 1); // impulse 100 on mass 1
        Assert.Equal(25f, heavy.GetComponent<Rigidbody2D>()!.velocity.X, 1);    // on mass 4
        Assert.Equal(new Vector3(200, 0, 5), frozen.transform.position);

        floating.GetComponent<Rigidbody2D>()!.drag = 5f;
        Engine.StepFrames(20, 0.02f);
        // Damping over 0.4 s leaves roughly 100 × e^(-5 × 0.4), about 14 units/s, well under the
        // bound.
        Assert.True(floating.GetComponent<Rigidbody2D>()!.velocity.X < 40f);

        frozen.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Dynamic;
        Engine.StepFrames(5, 0.02f);
        Assert.True(frozen.transform.position.Y < 0f);
    }

    [Fact]
    public void A_force_acts_over_one_step_only()
    {
        var ball = Ball("ball", Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0f;
        rb.AddForce(new Vector2(1000, 0));
        Engine.StepFrames(5, 0.02f);
        // A force that stayed on for the five steps would give 100.
        Assert.Equal(20f, rb.velocity.X, 1); // 1000 units/s² for 0.02 s
    }

    [Fact]
    public void A_trigger_tells_both_objects_once_on_entry_and_once_on_exit()
    {
        var ball = Ball("ball", new Vector2(0, 100));
        var ballLog = ball.AddComponent<TriggerLog>();
        var zone = Floor(new Vector2(0, 0), new Vector2(200, 40), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();

        // The ball starts clear of the zone, which spans Y -20 to 20, so entry happens during
        // these steps.
        Engine.StepFrames(60, 0.02f); // falls into the zone and through it: a trigger stops nothing
        Assert.Equal(new[] { "enter floor" }, ballLog.Seen.Where(s => s.StartsWith("enter")));
        Assert.Equal(new[] { "enter ball" }, zoneLog.Seen.Where(s => s.StartsWith("enter")));
        Assert.Contains("exit floor", ballLog.Seen);
        Assert.True(ball.transform.position.Y < -40f);
    }

    [Fact]
    public void Code_that_moves_an_object_moves_its_body_and_the_body_moves_the_object()
    {
        var ball = Ball("ball", Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0f;
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(1000, 0, 0);
        ball.transform.SetParent(parent.transform, true);

        ball.transform.localPosition = new Vector3(-500, 300, 5); // world (500, 300)
        ball.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Engine.Step(0.02f);
        Assert.Equal(500f, rb.position.X, 2);
        Assert.Equal(300f, rb.position.Y, 2);
        Assert.Equal(90f, rb.rotation, 2);

        rb.velocity = new Vector2(50, 0);
        // Any angular drag would slow the spin, and the ball would fall short of the 90 + 90 = 180
        // degrees checked below.
        rb.angularDrag = 0f;
        rb.angularVelocity = 90f;
        Engine.StepFrames(50, 0.02f); // one second
        Assert.Equal(550f, ball.transform.position.X, 1);
        Assert.Equal(-450f, ball.transform.localPosition.X, 1);
        Assert.Equal(180f, ball.transform.eulerAngles.Z, 1);

        parent.transform.position = new Vector3(0, 0, 0); // moving the parent moves the body too
        Engine.Step(0.02f);
        // With the parent at the origin the local X of -450 becomes the world X, and one more step
        // at 50 units/s adds 1.
        Assert.Equal(-450f + 1f, rb.position.X, 1);
    }

    [Fact]
    public void A_body_that_falls_forever_stops_at_the_fall_limit_without_reaching_NaN()
    {
        Physics2D.fallLimit = 1000f;
        var ball = Ball("ball", Vector2.Zero);
        // Four seconds of free fall would cover about 7,850 units, far past the limit of 1000.
        Engine.StepFrames(200, 0.02f);
        var at = ball.transform.position;
        Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y));
        Assert.InRange(at.Y, -1000f, -500f);
        // The body is switched off on reaching the limit, and the single log line shows that the
        // remaining steps do not report it again.
        Assert.False(ball.GetComponent<Rigidbody2D>()!.simulated);
        Assert.Single(Log.Lines, l => l.Contains("left the physics world"));
    }

    [Fact]
    public void Disabling_or_destroying_takes_bodies_out_of_the_world()
    {
        var ball = Ball("ball", Vector2.Zero);
        var floor = Floor(new Vector2(0, -100), new Vector2(100, 10));
        // The floor counts as a body although it has no Rigidbody2D.
        Assert.Equal(2, Physics2D.bodyCount);
        ball.SetActive(false);
        Assert.Equal(1, Physics2D.bodyCount);
        Engine.StepFrames(10, 0.02f);
        Assert.Equal(0f, ball.transform.position.Y);
        ball.SetActive(true);
        // Unlike SetActive, which changes the count at once, Destroy is checked after the next
        // step, because destruction waits for the end of the frame.
        EngineObject.Destroy(floor);
        Engine.Step(0.02f);
        Assert.Equal(1, Physics2D.bodyCount);
        Assert.True(ball.transform.position.Y < 0f);
    }

    [Fact]
    public void Shapes_follow_the_world_scale_kinematic_bodies_ignore_gravity_and_frozen_axes_stay()
    {
        var big = new GameObject("big");
        var ball = Ball("ball", new Vector2(0, 100));
        ball.transform.SetParent(big.transform, true);
        // Stepping at scale 1 first means the scale change below must reach a body that already
        // exists.
        Engine.Step(0.02f);
        big.transform.localScale = new Vector3(2, 2, 1); // the ball's shape grows with its parent
        Floor(new Vector2(0, -10), new Vector2(400, 20));
        // X 300 and -300 lie outside the floor, which spans -200 to 200, so it cannot hold up the
        // slider or the rail.
        var slider = Ball("slider", new Vector2(300, 0));
        var kinematic = slider.GetComponent<Rigidbody2D>()!;
        kinematic.bodyType = RigidbodyType2D.Kinematic;
        kinematic.velocity = new Vector2(0, 50);
        var rail = Ball("rail", new Vector2(-300, 100));
        rail.GetComponent<Rigidbody2D>()!.constraints = RigidbodyConstraints2D.FreezePositionY;
        rail.GetComponent<Rigidbody2D>()!.velocity = new Vector2(40, 0);

        Engine.StepFrames(150, 0.02f);

        Assert.InRange(ball.transform.position.Y, 19f, 21f); // radius 10 at scale 2 rests 20 above the floor
        Assert.Equal(150f, slider.transform.position.Y, 0);  // 50 units/s for three seconds, no fall
        Assert.Equal(100f, rail.transform.position.Y);
        Assert.Equal(-300f + 120f, rail.transform.position.X, 0); // 40 units/s for three seconds along its free axis
    }

    [Fact]
    public void Objects_kept_across_a_scene_load_keep_falling_in_the_new_scene_and_the_old_bodies_go()
    {
        SceneManager.AddScene(1, "next", _ => { });
        var kept = Ball("kept", Vector2.Zero);
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider2D>();
        EngineObject.DontDestroyOnLoad(kept);
        EngineObject.DontDestroyOnLoad(wall);
        Ball("dropped", new Vector2(100, 0));
        Engine.StepFrames(5, 0.02f);

        SceneManager.LoadScene(1);
        // The queued load takes effect in this step, and "dropped" goes with the old scene.
        Engine.Step(0.02f);
        float before = kept.transform.position.Y;
        var speed = kept.GetComponent<Rigidbody2D>()!.velocity.Y;
        Engine.StepFrames(5, 0.02f);

        // From rest, one step would give about -20 units/s; six steps give about -118, so -50
        // tells a kept velocity from a reset one.
        Assert.True(speed < -50f); // the velocity came along
        Assert.True(kept.transform.position.Y < before - 5f);
        Assert.Equal(2, Physics2D.bodyCount);
    }

    private sealed class TriggerLog : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// These are private and not overrides, so the engine has to find them by name; a renamed
        /// handler would leave Seen without its entries.
        /// </summary>
        private void OnTriggerEnter2D(Collider2D other) => Seen.Add("enter " + other.name);
        private void OnTriggerExit2D(Collider2D other) => Seen.Add("exit " + other.name);
    }
}
