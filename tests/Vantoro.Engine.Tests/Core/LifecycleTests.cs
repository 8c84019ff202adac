/*
 * Fixes the order and timing of the lifecycle steps a component receives. Recording behaviours
 * write "name:step" lines through the static Recording.Sink into this fixture's recorder, and the
 * tests advance the engine by chosen frame lengths and compare the lines. The fixed step is 0.02
 * seconds, so the frame length decides how many FixedUpdate lines appear; tests that do not care
 * about them read NoFixed. Clearing the recorder between steps narrows a comparison to what
 * happened since.
 */
namespace Vantoro.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    private readonly Recorder _rec = new();

    /// <summary>
    /// The sink is static, so it is pointed at this instance's recorder before a test adds its
    /// first component.
    /// </summary>
    public LifecycleTests() => Recording.Sink = _rec;

    public override void Dispose()
    {
        // Detached before the base disposes the engine, so steps raised during shutdown are not
        // recorded.
        Recording.Sink = null;
        base.Dispose();
    }

    [Fact]
    public void AwakeAndOnEnableRunInsideAddComponent()
    {
        var go = new GameObject("A");
        go.AddComponent<Recording>();
        Assert.Equal(new[] { "A:Awake", "A:OnEnable" }, _rec.Lines);
    }

    [Fact]
    public void StartRunsBeforeTheFirstUpdateThenEveryFrameRunsItsSteps()
    {
        new GameObject("A").AddComponent<Recording>();
        _rec.Clear();
        // A frame exactly as long as the fixed step gives one FixedUpdate, which makes the full
        // list of lines predictable.
        Engine.Step(0.02f);
        Assert.Equal(new[] { "A:Start", "A:FixedUpdate", "A:Update", "A:LateUpdate" }, _rec.Lines);
        _rec.Clear();
        Engine.Step(0.02f);
        Assert.Equal(new[] { "A:FixedUpdate", "A:Update", "A:LateUpdate" }, _rec.Lines);
    }

    [Fact]
    public void StartRunsOnlyOnce()
    {
        var r = new GameObject("A").AddComponent<Recording>();
        Engine.StepFrames(3);
        // Toggling enabled repeats OnDisable and OnEnable but must not queue Start a second time.
        r.enabled = false;
        r.enabled = true;
        Engine.StepFrames(2);
        Assert.Single(_rec.Lines, l => l == "A:Start");
    }

    private sealed class Spawner : Behaviour
    {
        public int Frame;
        protected override void Update()
        {
            // The counter limits spawning to the first frame; otherwise a new B would add lines in
            // the second one.
            if (++Frame == 1) new GameObject("B").AddComponent<Recording>();
        }
    }

    [Fact]
    public void AComponentAddedDuringUpdateStartsNextFrame()
    {
        new GameObject("S").AddComponent<Spawner>();
        Engine.Step(1 / 60f);
        Assert.Equal(new[] { "B:Awake", "B:OnEnable" }, _rec.Lines);
        _rec.Clear();
        Engine.Step(1 / 60f);
        // Two frames of 1/60 add up to about 0.033, enough for one physics step in the second
        // frame, so its line is filtered out.
        Assert.Equal(new[] { "B:Start", "B:Update", "B:LateUpdate" }, _rec.NoFixed);
    }

    [Fact]
    public void DisablingRunsOnDisableAndStopsUpdates()
    {
        var r = new GameObject("A").AddComponent<Recording>();
        Engine.Step(1 / 60f);
        _rec.Clear();
        r.enabled = false;
        Engine.Step(1 / 60f);
        // The second frame does reach a physics step, so comparing the unfiltered lines also shows
        // that a disabled component gets no FixedUpdate.
        Assert.Equal(new[] { "A:OnDisable" }, _rec.Lines);
        Assert.False(r.isActiveAndEnabled);
        _rec.Clear();
        r.enabled = true;
        Engine.Step(1 / 60f);
        Assert.Equal(new[] { "A:OnEnable", "A:Update", "A:LateUpdate" }, _rec.NoFixed);
    }

    [Fact]
    public void ADisabledComponentStillAwakesButStartsOnlyWhenEnabled()
    {
        var go = new GameObject("A");
        // Deactivating first leaves time to clear enabled before OnEnable can run; on an active
        // object AddComponent would raise it immediately.
        go.SetActive(false);
        var r = go.AddComponent<Recording>();
        r.enabled = false;
        go.SetActive(true);
        Engine.Step(1 / 60f);
        Assert.Equal(new[] { "A:Awake" }, _rec.Lines);
        r.enabled = true;
        Engine.Step(1 / 60f);
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "A:Start", "A:Update", "A:LateUpdate" }, _rec.NoFixed);
    }

    [Fact]
    public void FixedUpdateFollowsTheFixedStepAccumulator()
    {
        var go = new GameObject("A");
        go.AddComponent<Recording>();
        Engine.Step(0.01f); // not enough for a physics step
        Assert.DoesNotContain("A:FixedUpdate", _rec.Lines);
        Engine.Step(0.01f); // 0.02 accumulated: one step
        Assert.Single(_rec.Lines, l => l == "A:FixedUpdate");
        _rec.Clear();
        Engine.Step(0.05f); // 0.05: two steps, 0.01 left
        Assert.Equal(2, _rec.Lines.Count(l => l == "A:FixedUpdate"));
        _rec.Clear();
        Engine.Step(0.01f); // 0.02 again
        Assert.Single(_rec.Lines, l => l == "A:FixedUpdate");
    }

    [Fact]
    public void TimeInsideAFixedStepIsTheFixedStep()
    {
        var probe = new GameObject("P").AddComponent<FixedProbe>();
        Engine.Step(0.05f);
        // While physics steps run, Time.deltaTime reads 0.02 instead of the frame's 0.05, and it
        // is back to 0.05 once the frame is over.
        Assert.Equal(new[] { 0.02f, 0.02f }, probe.Deltas);
        // The two steps fall at 0.02 and 0.04; the remaining 0.01 stays in the accumulator.
        Assert.Equal(0.04f, probe.Times[^1], 4);
        Assert.Equal(0.05f, Time.deltaTime, 5);
    }

    private sealed class FixedProbe : Behaviour
    {
        public readonly List<float> Deltas = new();
        public readonly List<float> Times = new();
        protected override void FixedUpdate()
        {
            Deltas.Add(Time.deltaTime);
            Times.Add(Time.time);
            Assert.True(Time.inFixedTimeStep);
        }
    }
}
