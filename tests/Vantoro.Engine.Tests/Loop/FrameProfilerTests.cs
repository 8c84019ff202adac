/*
 * Checks how the profiler divides a frame's time among its parts, and how long it holds on to the
 * slowest frame. The constructor zeroes the shared counter and hands the engine a profiler that
 * reads it at 1000 ticks per second, so one tick is one millisecond. Busy and the hooks add ticks
 * while the engine steps, and the tests read the resulting figures from Engine.Profiler.
 */
using System.Collections;

namespace Vantoro.Engine.Tests;

/// <summary>The frame profiler on a clock of its own: each part of the frame moves the clock by a known amount.</summary>
public sealed class FrameProfilerTests : EngineTest
{
    static long s_clock;

    /// <summary>Moves the profiler's clock as each part of the frame runs.</summary>
    sealed class Busy : Behaviour
    {
        public long Frame = 5, Network = 7, Fixed = 3, Task = 11;

        protected override void Start() => StartCoroutine(Routine());
        protected override void FixedUpdate() => s_clock += Fixed;

        protected override void Update()
        {
            s_clock += Frame;
            // Ticks inside the Measure scope count as Network and are left out of Scripts, so
            // Update gives 5 and 7, not 12 and 7.
            using (FrameProfiler.Measure(FramePart.Network)) s_clock += Network;
        }

        IEnumerator Routine()
        {
            while (true)
            {
                s_clock += Task;
                yield return null;
            }
        }
    }

    public FrameProfilerTests() : base(fixedDeltaTime: 0.01f)
    {
        s_clock = 0;
        Engine.Profiler = new FrameProfiler(() => s_clock, ticksPerSecond: 1000);
    }

    [Fact]
    public void ThePartsOfAFrameAddUpToTheFrame()
    {
        var busy = new GameObject("busy").AddComponent<Busy>();
        Engine.AddHook(FramePhase.Render, () => s_clock += 13);
        Engine.AddHook(FramePhase.Input, () => s_clock += 2);
        // The first frame also runs Start, which begins the coroutine; Last is the second frame,
        // where each part does its regular work.
        Engine.StepFrames(2, 0.02f);
        var frame = Engine.Profiler!.Last!;
        Assert.Equal(0.005, frame.Seconds(FramePart.Scripts), 9);
        Assert.Equal(0.007, frame.Seconds(FramePart.Network), 9);
        Assert.Equal(0.006, frame.Seconds(FramePart.Physics), 9); // two fixed steps of 10 ms in a 20 ms frame
        Assert.Equal(0.011, frame.Seconds(FramePart.Tasks), 9);
        Assert.Equal(0.013, frame.Seconds(FramePart.Draw), 9);
        Assert.Equal(0.002, frame.Seconds(FramePart.Other), 9);
        Assert.Equal(frame.TotalSeconds, Enum.GetValues<FramePart>().Sum(frame.Seconds), 9);
        // 5 + 7 + 2 × 3 + 11 + 13 + 2 = 44 ms.
        Assert.Equal(0.044, frame.TotalSeconds, 9);
        Assert.Equal(Time.frameCount, frame.Frame);
        GC.KeepAlive(busy);
    }

    [Fact]
    public void TheSlowestRecentFrameIsHeldUntilItLeavesTheWindow()
    {
        var busy = new GameObject("busy").AddComponent<Busy>();
        Engine.StepFrames(3, 0.02f);
        busy.Frame = 500;
        Engine.Step(0.02f);
        int slow = Time.frameCount;
        busy.Frame = 5;
        Engine.StepFrames(10, 0.02f);
        Assert.Equal(slow, Engine.Profiler!.Slowest!.Frame);
        Assert.Equal(0.5, Engine.Profiler.Slowest.Seconds(FramePart.Scripts), 9);
        busy.Frame = 6;
        // Capacity more frames fill the whole window, pushing out the 500 ms frame and the 5 ms
        // ones, so the slowest left has 6 ms of scripts.
        Engine.StepFrames(FrameProfiler.Capacity, 0.02f);
        Assert.NotEqual(slow, Engine.Profiler.Slowest.Frame);
        Assert.Equal(0.006, Engine.Profiler.Slowest.Seconds(FramePart.Scripts), 9);
        Assert.Equal(FrameProfiler.Capacity, Engine.Profiler.Frames.Count());
    }
}
