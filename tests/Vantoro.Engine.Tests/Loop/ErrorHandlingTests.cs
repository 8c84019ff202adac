/*
 * Checks that an exception thrown by a behaviour method or a frame hook ends up in the log as an
 * error and does not stop the frame loop. Faulty throws in the method its fields name, while
 * Counter, or a second hook, shows that later work still runs. The tests step the engine and then
 * read both the counts and the log.
 */
namespace Vantoro.Engine.Tests.Loop;

public class ErrorHandlingTests : EngineTest
{
    private sealed class Faulty : Behaviour
    {
        public string? FailIn;
        protected override void Awake() { if (FailIn == "Awake" || Pending == "Awake") throw new InvalidOperationException("awake failed"); }
        protected override void Start() { if (FailIn == "Start") throw new InvalidOperationException("start failed"); }
        protected override void Update() { if (FailIn == "Update") throw new InvalidOperationException("update failed"); }
        /// <summary>
        /// Static because Awake runs inside AddComponent, before the test holds an instance on
        /// which to set FailIn. A test that sets it must put it back to null, or later Faulty
        /// components throw in Awake too.
        /// </summary>
        public static string? Pending;
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void AnExceptionInUpdateIsLoggedAndOtherBehavioursStillRun()
    {
        var bad = new GameObject("Bad").AddComponent<Faulty>();
        bad.FailIn = "Update";
        var good = new GameObject("Good").AddComponent<Counter>();
        Engine.StepFrames(3);
        Assert.Equal(3, good.Updates);
        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        // One error per frame: a behaviour that throws is kept and called again.
        Assert.Equal(3, errors.Length);
        Assert.Contains("Faulty.Update on 'Bad'", errors[0].Text);
        Assert.Contains("update failed", errors[0].Text);
        Assert.Contains(" at ", errors[0].Text); // the stack
    }

    [Fact]
    public void AnExceptionInAwakeOrStartLeavesTheComponentInTheLoop()
    {
        Faulty.Pending = "Awake";
        try
        {
            var go = new GameObject("A");
            var f = go.AddComponent<Faulty>();
            Assert.Same(f, go.GetComponent<Faulty>());
            Assert.True(Log.Contains(LogLevel.Error, "awake failed"));
        }
        finally { Faulty.Pending = null; }
        var s = new GameObject("S").AddComponent<Faulty>();
        s.FailIn = "Start";
        var c = s.gameObject.AddComponent<Counter>();
        Engine.StepFrames(2);
        Assert.True(Log.Contains(LogLevel.Error, "start failed"));
        Assert.Equal(2, c.Updates);
    }

    [Fact]
    public void AnExceptionInAHookIsLogged()
    {
        int after = 0;
        Engine.AddHook(FramePhase.Render, () => throw new InvalidOperationException("draw failed"), 0, "draw");
        // Order 1 places this after the throwing hook at order 0.
        Engine.AddHook(FramePhase.Render, () => after++, 1);
        Engine.Step(1 / 60f);
        Assert.Equal(1, after);
        Assert.True(Log.Contains(LogLevel.Error, "'draw'"));
    }
}
