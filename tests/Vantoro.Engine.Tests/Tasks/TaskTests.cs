/*
 * Checks when coroutines start, resume, finish and stop, using iterators that record their
 * progress. Mark writes the frame number and a label to _events, so an expected list such as "1:b"
 * fixes both the order and the frame of a step. The tests start a routine on _host, advance the
 * engine by hand and compare the list. Several clear the list after starting, because a routine
 * runs up to its first yield inside StartCoroutine and has already marked frame 0. xUnit creates a
 * new instance for each test, so _host and _events are not shared between them.
 */
using System.Collections;

namespace Vantoro.Engine.Tests.Tasks;

public class TaskTests : EngineTest
{
    /// <summary>
    /// Has no behaviour of its own; it only gives the coroutines an owner that can be disabled,
    /// deactivated or destroyed.
    /// </summary>
    private sealed class Host : Behaviour { }

    private readonly Host _host;
    private readonly List<string> _events = new();

    public TaskTests() => _host = new GameObject("Host").AddComponent<Host>();

    /// <summary>
    /// The count is 0 until the first Step, so a "0:" entry was written during StartCoroutine
    /// itself.
    /// </summary>
    private void Mark(string what) => _events.Add($"{Time.frameCount}:{what}");

    [Fact]
    public void RunsAtOnceUpToTheFirstYieldThenOncePerFrame()
    {
        IEnumerator Routine()
        {
            Mark("a");
            yield return null;
            Mark("b");
            yield return null;
            Mark("c");
        }
        var co = _host.StartCoroutine(Routine());
        // Checked before any Step, which proves that the first part ran synchronously.
        Assert.Equal(new[] { "0:a" }, _events);
        Engine.Step(1 / 60f);
        Engine.Step(1 / 60f);
        Assert.Equal(new[] { "0:a", "1:b", "2:c" }, _events);
        // Running to the end sets IsFinished but leaves IsStopped false, which keeps a natural end
        // apart from a stop.
        Assert.True(co.IsFinished);
        Assert.False(co.IsStopped);
    }

    private sealed class StartsInUpdate : Behaviour
    {
        public readonly List<int> Frames = new();
        /// <summary>
        /// Update runs once per frame, so without this flag a new routine would start in each of
        /// the three frames.
        /// </summary>
        private bool _started;
        protected override void Update()
        {
            if (_started) return;
            _started = true;
            StartCoroutine(Routine());
        }
        private IEnumerator Routine()
        {
            Frames.Add(Time.frameCount);
            yield return null;
            Frames.Add(Time.frameCount);
        }
    }

    [Fact]
    public void ATaskStartedInUpdateResumesTheNextFrameNotTheSame()
    {
        var s = new GameObject("S").AddComponent<StartsInUpdate>();
        Engine.StepFrames(3);
        // The routine starts during frame 1. Resuming it later in that same frame would give 1, 1
        // instead of 1, 2.
        Assert.Equal(new[] { 1, 2 }, s.Frames);
    }

    [Fact]
    public void WaitForSecondsUsesScaledTime()
    {
        IEnumerator Routine()
        {
            yield return new WaitForSeconds(1f);
            Mark("done");
        }
        _host.StartCoroutine(Routine());
        Engine.StepFrames(3, 0.25f); // 0.75 s
        Assert.Empty(_events);
        // From here a 0.25 s frame adds only 0.125 s of scaled time, so 0.75 s needs two more
        // frames to reach 1 s.
        Time.timeScale = 0.5f;
        Engine.Step(0.25f); // 0.875 s scaled
        Assert.Empty(_events);
        // The wait ends when the time reaches its limit exactly; it need not pass it.
        Engine.Step(0.25f); // 1.0 s scaled
        Assert.Equal(new[] { "5:done" }, _events);
    }

    [Fact]
    public void WaitForSecondsRealtimeIgnoresTheTimeScale()
    {
        IEnumerator Routine()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            Mark("done");
        }
        // At scale 0 the scaled time stands still, so only real time, 2 x 0.25 s, can end this
        // wait.
        Time.timeScale = 0f;
        _host.StartCoroutine(Routine());
        Engine.StepFrames(2, 0.25f);
        Assert.Equal(new[] { "2:done" }, _events);
    }

    [Fact]
    public void AWaitForSecondsInstanceCanBeReused()
    {
        // The half second must be counted afresh from each yield. If the instance kept its first
        // deadline, "two" would be marked in frame 2 together with "one".
        var wait = new WaitForSeconds(0.5f);
        IEnumerator Routine()
        {
            yield return wait;
            Mark("one");
            yield return wait;
            Mark("two");
        }
        _host.StartCoroutine(Routine());
        Engine.StepFrames(4, 0.25f);
        Assert.Equal(new[] { "2:one", "4:two" }, _events);
    }

    private sealed class LateMarker : Behaviour
    {
        /// <summary>
        /// Null until the test assigns it after AddComponent, hence the null-conditional call in
        /// LateUpdate.
        /// </summary>
        public List<string>? Events;
        protected override void LateUpdate() => Events?.Add($"{Time.frameCount}:late");
    }

    [Fact]
    public void WaitForEndOfFrameResumesAfterLateUpdateAndRender()
    {
        // The marker writes to the same list as the routine and the render hook, so one list shows
        // the order of the phases.
        _host.gameObject.AddComponent<LateMarker>().Events = _events;
        Engine.AddHook(FramePhase.Render, () => Mark("render"));
        IEnumerator Routine()
        {
            yield return null;
            Mark("update-phase");
            yield return new WaitForEndOfFrame();
            Mark("end");
        }
        _host.StartCoroutine(Routine());
        Engine.Step(1 / 60f);
        // A plain null yield resumes before LateUpdate, while the end-of-frame wait resumes after
        // the render hook of that same frame.
        Assert.Equal(new[] { "1:update-phase", "1:late", "1:render", "1:end" }, _events);
    }

    [Fact]
    public void WaitForFixedUpdateResumesAfterTheNextPhysicsStep()
    {
        Engine.AddHook(FramePhase.FixedStep, () => Mark("physics"));
        IEnumerator Routine()
        {
            yield return new WaitForFixedUpdate();
            Mark("after");
        }
        _host.StartCoroutine(Routine());
        // This frame is too short for a physics step; the second brings the total to 0.02 s, and
        // the step then runs. The routine must therefore wait for a step, not merely for a frame.
        Engine.Step(0.01f); // no physics step yet
        Assert.Empty(_events);
        Engine.Step(0.01f);
        Assert.Equal(new[] { "2:physics", "2:after" }, _events);
    }

    [Fact]
    public void WaitUntilAndWaitWhileCheckOncePerFrame()
    {
        // The lambdas capture the variable itself, so changing it between steps changes what the
        // waiting routine sees.
        bool flag = false;
        int checks = 0;
        IEnumerator Routine()
        {
            yield return new WaitUntil(() => { checks++; return flag; });
            Mark("until");
            yield return new WaitWhile(() => flag);
            Mark("while");
        }
        _host.StartCoroutine(Routine());
        Engine.StepFrames(3);
        Assert.Equal(4, checks); // at the yield, then once per frame
        flag = true;
        Engine.Step(1 / 60f);
        // Once the first wait ends in frame 4, the second condition is checked while flag is still
        // true, so "while" is not marked until frame 5.
        Assert.Equal(new[] { "4:until" }, _events);
        flag = false;
        Engine.Step(1 / 60f);
        Assert.Equal(new[] { "4:until", "5:while" }, _events);
    }

    [Fact]
    public void ASatisfiedConditionDoesNotCostAFrame()
    {
        IEnumerator Routine()
        {
            yield return new WaitUntil(() => true);
            Mark("now");
        }
        _host.StartCoroutine(Routine());
        // No Step has run: a condition that already holds at the yield lets the routine go on
        // within StartCoroutine.
        Assert.Equal(new[] { "0:now" }, _events);
    }

    private sealed class Countdown : IYieldInstruction
    {
        public int Left;
        /// <summary>
        /// Reading this property counts down, so the result depends on exactly one read per check.
        /// From 3 it gives 2 at the yield, 1 in frame 1 and 0 in frame 2, where the wait ends.
        /// </summary>
        public bool KeepWaiting => --Left > 0;
    }

    [Fact]
    public void AnyYieldInstructionIsPolled()
    {
        IEnumerator Routine()
        {
            yield return new Countdown { Left = 3 };
            Mark("done");
        }
        _host.StartCoroutine(Routine());
        Engine.StepFrames(2);
        Assert.Equal(new[] { "2:done" }, _events);
    }

    [Fact]
    public void NestedEnumeratorsAndCoroutinesAreAwaited()
    {
        IEnumerator Inner(string tag)
        {
            Mark(tag + "-in");
            yield return null;
            Mark(tag + "-out");
        }
        IEnumerator Outer()
        {
            // Yielding a bare enumerator runs it as part of this routine, and its first section
            // runs at once in frame 0.
            yield return Inner("nested");
            Mark("after-nested");
            // This starts a separate coroutine and waits for its handle. Its first section runs
            // inside the call, so "co-in" falls in frame 1 along with the end of the nested one.
            yield return _host.StartCoroutine(Inner("co"));
            Mark("after-co");
        }
        _host.StartCoroutine(Outer());
        Engine.StepFrames(4);
        // The outer routine goes on in the same frame in which the inner one ends, so awaiting
        // costs no extra frame.
        Assert.Equal(new[] { "0:nested-in", "1:nested-out", "1:after-nested", "1:co-in", "2:co-out", "2:after-co" }, _events);
    }

    [Fact]
    public void StopCoroutineAndStopAllCoroutines()
    {
        IEnumerator Forever(string tag)
        {
            while (true) { Mark(tag); yield return null; }
        }
        var a = _host.StartCoroutine(Forever("a"));
        // The enumerator is kept because stopping by routine needs the same instance that was
        // started; a second call to Forever would create another one.
        var bRoutine = Forever("b");
        _host.StartCoroutine(bRoutine);
        _host.StartCoroutine(Forever("c"));
        _events.Clear();
        _host.StopCoroutine(a);
        _host.StopCoroutine(bRoutine);
        Engine.Step(1 / 60f);
        Assert.Equal(new[] { "1:c" }, _events);
        Assert.True(a.IsStopped);
        _host.StopAllCoroutines();
        Engine.Step(1 / 60f);
        Assert.Equal(new[] { "1:c" }, _events);
        // Stopped routines must also leave the engine's waiting list, not just fall silent.
        Assert.Equal(0, Engine.WaitingTaskCount);
    }

    [Fact]
    public void TasksStopWhenTheObjectIsDeactivatedOrDestroyed()
    {
        IEnumerator Forever(string tag)
        {
            while (true) { Mark(tag); yield return null; }
        }
        var co = _host.StartCoroutine(Forever("x"));
        _host.gameObject.SetActive(false);
        // Deactivation stops the routine at once, with no Step needed.
        Assert.True(co.IsStopped);
        // The object must be active again before the second start, because starting on an inactive
        // object is refused.
        _host.gameObject.SetActive(true);
        var second = _host.StartCoroutine(Forever("y"));
        EngineObject.Destroy(_host.gameObject);
        // Destroy is followed by one frame before the stop is checked. What that frame may still
        // mark is cleared below, and only later frames have to stay silent.
        Engine.Step(1 / 60f);
        Assert.True(second.IsStopped);
        _events.Clear();
        Engine.StepFrames(2);
        Assert.Empty(_events);
    }

    [Fact]
    public void DisablingTheBehaviourKeepsItsTasksRunning()
    {
        IEnumerator Forever()
        {
            while (true) { Mark("tick"); yield return null; }
        }
        _host.StartCoroutine(Forever());
        // Only the behaviour is switched off while its object stays active; deactivating the
        // object would stop the routine.
        _host.enabled = false;
        _events.Clear();
        Engine.Step(1 / 60f);
        Assert.Equal(new[] { "1:tick" }, _events);
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAndReturnsAFinishedTask()
    {
        IEnumerator Routine() { Mark("ran"); yield break; }
        _host.gameObject.SetActive(false);
        var co = _host.StartCoroutine(Routine());
        // The caller gets a finished handle rather than null or an exception, and not even the
        // part before the first yield runs.
        Assert.True(co.IsFinished);
        Assert.Empty(_events);
        Assert.True(Log.Contains(LogLevel.Error, "inactive"));
    }

    [Fact]
    public void AnExceptionEndsOnlyThatTaskAndIsLoggedWithItsStack()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Healthy()
        {
            while (true) { Mark("ok"); yield return null; }
        }
        var bad = _host.StartCoroutine(Failing());
        _host.StartCoroutine(Healthy());
        // Drops the mark that Healthy made in frame 0, when it was started.
        _events.Clear();
        Engine.StepFrames(2);
        Assert.True(bad.IsFinished);
        Assert.Equal(new[] { "1:ok", "2:ok" }, _events);
        // Exactly one error entry may appear, although two frames ran: the failed routine is not
        // resumed again.
        var error = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("boom", error.Text);
        Assert.Contains("Failing", error.Text); // the stack names the iterator
    }
}
