/*
 * Checks the frame loop: the order of phases within one step, the order of hooks within a phase,
 * the time figures, and the ban on nested steps. Hooks and the Phases behaviour write into one
 * shared list, so its contents show how engine phases, behaviour methods, coroutines and repeated
 * calls interleave. Time moves by the amount passed to Step, which makes the expected values
 * exact.
 */
using System.Collections;

namespace Vantoro.Engine.Tests.Loop;

public class FrameLoopTests : EngineTest
{
    private sealed class Phases : Behaviour
    {
        public List<string> Out = null!;
        protected override void Start() => Out.Add("Start");
        protected override void FixedUpdate() => Out.Add("FixedUpdate");
        protected override void Update() => Out.Add("Update");
        protected override void LateUpdate() => Out.Add("LateUpdate");
        public IEnumerator Tasks()
        {
            while (true)
            {
                yield return null;
                Out.Add("task");
                yield return new WaitForEndOfFrame();
                Out.Add("end-of-frame");
            }
        }
        protected override void OnDestroy() => Out.Add("OnDestroy");
    }

    [Fact]
    public void AFrameRunsItsPhasesInOrder()
    {
        var order = new List<string>();
        foreach (var phase in Enum.GetValues<FramePhase>())
            Engine.AddHook(phase, () => order.Add(phase.ToString()));
        var p = new GameObject("P").AddComponent<Phases>();
        p.Out = order;
        // The coroutine runs at once to its first yield, so its next resume, in the step below,
        // logs "task".
        p.StartCoroutine(p.Tasks());
        p.InvokeRepeating(() => order.Add("call"), 0f, 0f);
        order.Clear();
        // Destruction waits for the end of the frame: the object still takes part in the whole
        // step, and OnDestroy comes after "end-of-frame".
        EngineObject.Destroy(p.gameObject);
        // One fixed step of 0.02 s fits exactly, so FixedUpdate appears once.
        Engine.Step(0.02f);
        Assert.Equal(new[]
        {
            "FrameStart", "Start", "FixedUpdate", "FixedStep", "Input", "Update", "call", "task",
            "LateUpdate", "Render", "end-of-frame", "OnDestroy", "FrameEnd",
        }, order);
    }

    [Fact]
    public void HooksRunByOrderAndCanBeRemoved()
    {
        var order = new List<string>();
        Engine.AddHook(FramePhase.Input, () => order.Add("late"), 10);
        var early = Engine.AddHook(FramePhase.Input, () => order.Add("early"), -10);
        Engine.AddHook(FramePhase.Input, () => order.Add("middle"));
        Engine.Step(1 / 60f);
        Assert.Equal(new[] { "early", "middle", "late" }, order);
        early.Remove();
        order.Clear();
        Engine.Step(1 / 60f);
        Assert.Equal(new[] { "middle", "late" }, order);
    }

    [Fact]
    public void TimeAdvancesWithTheManualClockAndTheScale()
    {
        Engine.Step(0.5f);
        Assert.Equal(1, Time.frameCount);
        Assert.Equal(0.5f, Time.time);
        Assert.Equal(0.5f, Time.deltaTime);
        Time.timeScale = 2f;
        Engine.Step(0.25f);
        // Scaled time is 0.5 + 0.25 × 2 = 1.0, while unscaled time is 0.5 + 0.25 = 0.75.
        Assert.Equal(1.0f, Time.time);
        Assert.Equal(0.5f, Time.deltaTime);
        Assert.Equal(0.25f, Time.unscaledDeltaTime);
        Assert.Equal(0.75f, Time.unscaledTime);
        Assert.Equal(0.75f, Time.realtimeSinceStartup);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Engine.StepFrames(3);
        Assert.Equal(5, Time.frameCount);
    }

    [Fact]
    public void StepCannotBeCalledFromInsideAFrame()
    {
        Exception? caught = null;
        Engine.AddHook(FramePhase.Input, () =>
        {
            // Caught here because the loop logs an exception from a hook instead of passing it to
            // the outer Step.
            try { Engine.Step(0.1f); } catch (InvalidOperationException e) { caught = e; }
        });
        Engine.Step(1 / 60f);
        Assert.NotNull(caught);
    }
}
