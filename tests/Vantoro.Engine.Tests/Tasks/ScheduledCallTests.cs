/*
 * Checks how a behaviour's delayed and repeating calls are scheduled, cancelled and kept alive.
 * The constructor puts one Ticker on a new object, and xUnit builds a new instance per test, so
 * the tick list starts empty. The tests schedule a call, advance the clock by stepping frames of a
 * chosen length, then compare the recorded times or counts.
 */
namespace Vantoro.Engine.Tests.Tasks;

public class ScheduledCallTests : EngineTest
{
    private sealed class Ticker : Behaviour
    {
        public readonly List<float> Ticks = new();
        public void Run() => Ticks.Add(Time.time);
    }

    private readonly Ticker _ticker;

    public ScheduledCallTests() => _ticker = new GameObject("Timer").AddComponent<Ticker>();

    [Fact]
    public void RepeatsAfterTheDelayEveryPeriodUntilCancelled()
    {
        var call = _ticker.InvokeRepeating(_ticker.Run, 0.5f, 1f);
        // The quarter-second frames are exact in binary, so the due times 0.5, 1.5 and 2.5 can be
        // compared without a tolerance.
        Engine.StepFrames(10, 0.25f); // 2.5 s
        Assert.Equal(new[] { 0.5f, 1.5f, 2.5f }, _ticker.Ticks);
        call.Cancel();
        Engine.StepFrames(8, 0.25f);
        Assert.Equal(3, _ticker.Ticks.Count);
        Assert.False(_ticker.IsInvoking());
    }

    [Fact]
    public void ByMethodNameWithNoDelayAndCancelByName()
    {
        _ticker.InvokeRepeating("Run", 0f, 1f);
        Assert.True(_ticker.IsInvoking("Run"));
        // Later calls are due at 1 s and 2 s, counted from the due time of 0 s and not from the
        // late run at 0.5 s.
        Engine.Step(0.5f); // the call due at 0 s runs in the first frame
        Engine.StepFrames(3, 0.5f);
        Assert.Equal(new[] { 0.5f, 1f, 2f }, _ticker.Ticks);
        _ticker.CancelInvoke("Run");
        Assert.False(_ticker.IsInvoking("Run"));
        Engine.StepFrames(4, 0.5f);
        Assert.Equal(3, _ticker.Ticks.Count);
    }

    [Fact]
    public void ALongFrameCatchesUpEveryPeriod()
    {
        _ticker.InvokeRepeating(_ticker.Run, 1f, 1f);
        // The single frame passes the due times 1, 2 and 3 s, so the call runs three times within
        // it.
        Engine.Step(3.5f);
        Assert.Equal(3, _ticker.Ticks.Count);
    }

    [Fact]
    public void AOneShotCallRunsOnce()
    {
        var call = _ticker.Invoke(_ticker.Run, 0.3f);
        Engine.StepFrames(5, 0.1f);
        Assert.Single(_ticker.Ticks);
        // A one-shot call that has run also reports itself as cancelled.
        Assert.True(call.IsCancelled);
    }

    [Fact]
    public void CallsEndWithTheirBehaviourAndKeepRunningWhileInactive()
    {
        _ticker.InvokeRepeating(_ticker.Run, 0.5f, 0.5f);
        _ticker.gameObject.SetActive(false);
        Engine.StepFrames(2, 0.5f);
        Assert.Equal(2, _ticker.Ticks.Count);
        EngineObject.Destroy(_ticker.gameObject);
        Engine.StepFrames(4, 0.5f);
        Assert.Equal(3, _ticker.Ticks.Count); // the frame of Destroy still ran it
    }

    [Fact]
    public void AFailingCallIsLoggedAndKeepsRepeating()
    {
        int calls = 0;
        _ticker.InvokeRepeating(() => { calls++; throw new InvalidOperationException("tick failed"); }, 0f, 1f);
        // The first frame ends at 1 s and runs the calls due at 0 and 1 s, so three frames give 2
        // + 1 + 1 = 4 calls, and a throw does not stop the catching up.
        Engine.StepFrames(3, 1f); // due at 0, 1, 2 and 3 s
        Assert.Equal(4, calls);
        Assert.Equal(4, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("tick failed")));
    }
}
