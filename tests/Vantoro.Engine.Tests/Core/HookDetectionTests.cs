/*
 * Checks that LifecycleDetector.Get derives a component type's steps from the lifecycle methods it
 * overrides, and that the engine's per-frame lists hold just the components that need them. The
 * small private behaviours differ in what they override, so the tests can compare first their step
 * flags, then the engine's list counts, then the bytes allocated while frames run.
 */
namespace Vantoro.Engine.Tests.Core;

public class HookDetectionTests : EngineTest
{
    private sealed class Idle : Behaviour { }

    private sealed class OnlyUpdate : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    /// <summary>
    /// Left unsealed so that DerivedFromLate can inherit an override it does not declare itself;
    /// detection has to look at base types too.
    /// </summary>
    private class LateBase : Behaviour
    {
        protected override void LateUpdate() { }
    }

    private sealed class DerivedFromLate : LateBase { }

    [Fact]
    public void StepsAreFoundPerTypeFromItsOverrides()
    {
        Assert.Equal(LifecycleSteps.None, LifecycleDetector.Get(typeof(Idle)));
        Assert.Equal(LifecycleSteps.Update, LifecycleDetector.Get(typeof(OnlyUpdate)));
        Assert.Equal(LifecycleSteps.LateUpdate, LifecycleDetector.Get(typeof(DerivedFromLate)));
        Assert.Equal(LifecycleSteps.Awake | LifecycleSteps.OnEnable | LifecycleSteps.Start | LifecycleSteps.Update |
                     LifecycleSteps.LateUpdate | LifecycleSteps.FixedUpdate | LifecycleSteps.OnDisable | LifecycleSteps.OnDestroy,
            LifecycleDetector.Get(typeof(Recording)));
    }

    [Fact]
    public void ThousandsOfIdleComponentsAreNotInAnyPerFrameList()
    {
        for (int i = 0; i < 2000; i++) new GameObject("idle" + i).AddComponent<Idle>();
        var busy = new GameObject("busy").AddComponent<OnlyUpdate>();
        Engine.StepFrames(3);
        Assert.Equal(1, Engine.UpdateCount);
        Assert.Equal(0, Engine.LateUpdateCount);
        Assert.Equal(0, Engine.FixedUpdateCount);
        Assert.Equal(3, busy.Updates);
        new GameObject("x").AddComponent<DerivedFromLate>();
        Engine.Step(1 / 60f);
        Assert.Equal(1, Engine.LateUpdateCount);
    }

    [Fact]
    public void PerFrameDispatchDoesNotAllocate()
    {
        for (int i = 0; i < 500; i++) new GameObject("u" + i).AddComponent<OnlyUpdate>();
        for (int i = 0; i < 500; i++) new GameObject("l" + i).AddComponent<DerivedFromLate>();
        // Warm-up frames let one-time work such as JIT compilation happen before the baseline is
        // read.
        Engine.StepFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Engine.StepFrames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One minimal 24-byte object per frame would already make 2400 bytes on a 64-bit runtime,
        // so the limit catches even a single allocation per frame.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated in 100 frames");
    }
}
