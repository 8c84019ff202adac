/*
 * Tests RigidBodyBallRoot, a mixer that tosses balls about and sends an end ball to an exit. Mixer
 * builds a scene with chosen parts left out, and the tests then drive it through OnStart, OnEnd
 * and ReSet while stepping the engine by hand. Pushes, flight and trigger contact happen during
 * those steps, so results are read after them. Gravity is off for the balls, which makes the
 * mixer's own pushes the source of their speed.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Tests.App;
using Vantoro.Host.Widgets;
using Xunit;

namespace Vantoro.Host.Tests.Widgets;

public sealed class BallRootTests : IDisposable
{
    private readonly HostScene mHost = new();

    public void Dispose() => mHost.Dispose();

    /// <summary>A mixer at the origin: balls without gravity, one top marker straight above the bottom, an end ball, an exit trigger to the right.</summary>
    private static RigidBodyBallRoot Mixer(int ballCount = 1, bool endBall = true, bool exit = true)
    {
        var go = new GameObject("mixer");
        var root = new GameObject("end root");
        root.transform.SetParent(go.transform, false);
        var balls = new Rigidbody2D[ballCount];
        for (int i = 0; i < ballCount; i++)
        {
            var ball = new GameObject("ball" + i);
            ball.transform.SetParent(go.transform, false);
            ball.AddComponent<CircleCollider2D>().radius = 5;
            balls[i] = ball.AddComponent<Rigidbody2D>();
            balls[i].gravityScale = 0;
        }
        Rigidbody2D? end = null;
        if (endBall)
        {
            var ball = new GameObject("end ball");
            ball.transform.SetParent(root.transform, false);
            // The end ball starts level with the exit trigger, whose centre is at (200, -300), so
            // a flight to the right meets it.
            ball.transform.localPosition = new Vector3(0, -300, 0);
            ball.AddComponent<CircleCollider2D>().radius = 5;
            end = ball.AddComponent<Rigidbody2D>();
            end.gravityScale = 0;
            // Static until the mixer releases it, so the ball stays at its start whatever else the
            // steps do.
            end.bodyType = RigidbodyType2D.Static;
        }
        if (exit)
        {
            var trigger = go.AddComponent<BoxCollider2D>();
            trigger.isTrigger = true;
            trigger.size = new Vector2(40, 100);
            trigger.offset = new Vector2(200, -300);
        }
        var bottom = new GameObject("bottom");
        bottom.transform.SetParent(go.transform, false);
        var top = new GameObject("top");
        top.transform.SetParent(go.transform, false);
        top.transform.localPosition = new Vector3(0, 100, 0);
        var mixer = go.AddComponent<RigidBodyBallRoot>();
        mixer.balls = balls;
        mixer.endBall = end;
        mixer.bottom = bottom.transform;
        mixer.tops = new[] { top.transform };
        // The fields are set after creation here, so creation's bookkeeping runs again as a template would have it.
        if (end is not null) typeof(RigidBodyBallRoot).GetMethod("Awake", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(mixer, null);
        return mixer;
    }

    /// <summary>
    /// A ball at height 29 is pushed and one at 30 is not. The last two balls have escaped and go
    /// back to the origin, but the push follows the height they had before: 50 is too high, -250 is
    /// low enough. Both decisions therefore fall in the same Update.
    /// </summary>
    [Theory]
    [InlineData(0, 29, true, 0, 29)]
    [InlineData(0, 30, false, 0, 30)]
    [InlineData(101, 50, false, 0, 0)]
    [InlineData(-50, -250, true, 0, 0)]
    public void Open_mixers_push_low_balls_toward_a_top_and_put_escaped_ones_back(float x, float y, bool pushed, float afterX, float afterY)
    {
        var mixer = Mixer();
        var ball = mixer.balls[0];
        ball.transform.localPosition = new Vector3(x, y, 0);
        mixer.open = true;
        mHost.Engine.Step(1f / 60f); // Update runs after this frame's physics steps: the push waits for the next one

        Assert.Equal(new Vector3(afterX, afterY, 0), ball.transform.localPosition);
        mHost.Engine.Step(0.02f);
        if (pushed) Assert.Equal(new Vector2(0, 200), ball.velocity); // 10000 for one 0.02 s step, straight up
        else Assert.Equal(Vector2.Zero, ball.velocity);
    }

    [Fact]
    public void A_closed_mixer_pushes_nothing()
    {
        // The ball rests at the origin, low enough to be pushed if the mixer were open, so its
        // zero speed is down to the closed state.
        var mixer = Mixer();
        mHost.Engine.StepFrames(5, 0.02f);
        Assert.Equal(Vector2.Zero, mixer.balls[0].velocity);
    }

    [Fact]
    public void Reset_hides_the_end_ball_where_it_began_and_brings_back_only_far_escapes()
    {
        var mixer = Mixer(2);
        // ReSet has a wider limit than the open mixer: a ball at (400, 400) is left alone, one at
        // x = 501 returns to the origin.
        mixer.balls[0].transform.localPosition = new Vector3(400, 400, 0);
        mixer.balls[1].transform.localPosition = new Vector3(501, 0, 0);
        var end = mixer.endBall!.transform;
        // Detaching, scaling and showing the end ball imitates what a receiver may do with it;
        // ReSet must undo all three and restore its starting position.
        end.SetParent(null, true);
        end.localScale = new Vector3(3);
        end.gameObject.SetActive(true);

        mixer.ReSet();

        Assert.False(mixer.open);
        Assert.Equal(new Vector3(400, 400, 0), mixer.balls[0].transform.localPosition);
        Assert.Equal(Vector3.Zero, mixer.balls[1].transform.localPosition);
        Assert.Equal("end root", end.parent!.name);
        Assert.Equal(new Vector3(0, -300, 0), end.localPosition);
        Assert.Equal(Vector3.One, end.localScale);
        Assert.False(end.gameObject.activeSelf);
    }

    [Fact]
    public void The_end_ball_flies_to_the_exit_freezes_there_and_is_handed_over_once()
    {
        var mixer = Mixer();
        var handed = new List<GameObject>();
        mixer.OnStart();
        Assert.True(mixer.open);
        Assert.Equal(RigidbodyType2D.Dynamic, mixer.endBall!.bodyType);
        // OnStart comes first, opening the mixer and freeing the end ball; OnEnd then shows the
        // ball and stores the callback for its arrival.
        mixer.OnEnd(handed.Add);
        Assert.True(mixer.endBall.gameObject.activeSelf);

        // At most 200 steps of 0.02 s, so the ball has 4 seconds to arrive before the test fails.
        Assert.True(mHost.Engine.StepUntil(() => handed.Count > 0, 200, 0.02f));
        Assert.Equal(new[] { mixer.endBall.gameObject }, handed);
        Assert.False(mixer.open);
        Assert.Equal(RigidbodyType2D.Static, mixer.endBall.bodyType);
        var frozenAt = mixer.endBall.transform.position;
        // The trigger reaches from x = 180 to 220 and the ball's radius is 5, so contact begins
        // with the centre near 175. The range leaves room for the distance covered within a step.
        Assert.InRange(frozenAt.X, 170, 190);
        mHost.Engine.StepFrames(20, 0.02f);
        Assert.Equal(frozenAt, mixer.endBall.transform.position);

        mixer.OnTriggerEnter2D(null); // another contact without a new OnEnd calls nothing
        Assert.Single(handed);
    }

    [Fact]
    public void A_mixer_without_balls_end_ball_or_exit_logs_one_line_each_and_never_throws()
    {
        var bare = Mixer(ballCount: 0, endBall: false, exit: false);
        bare.OnStart();
        // The callback throws if it runs, so passing also proves that nothing is handed over
        // without an end ball.
        bare.OnEnd(_ => throw new InvalidOperationException("never"));
        bare.ReSet();
        bare.OnTriggerEnter2D(null);
        mHost.Engine.StepFrames(3, 0.02f);
        // Several calls and three frames meet the missing end ball, yet they leave a single line.
        Assert.Single(mHost.Log.Lines, l => l.Contains("has no end ball"));

        var noExit = Mixer(exit: false);
        noExit.tops = Array.Empty<Transform>();
        noExit.OnStart();
        noExit.OnEnd(null);
        mHost.Engine.StepFrames(3, 0.02f);
        // The log holds lines from both mixers, so Single also shows that the bare one, which
        // lacks an exit too, did not report that.
        Assert.Single(mHost.Log.Lines, l => l.Contains("has no exit trigger"));
        Assert.Single(mHost.Log.Lines, l => l.Contains("has no top markers"));
    }
}
