/*
 * Steps coroutines and runs timed calls for one engine. Advance runs a coroutine until it has to
 * wait, then appends it to one of three queues chosen by what it yielded; RunFrameQueue,
 * RunEndOfFrame and RunFixed later take it out and call Advance again. Each pass handles only the
 * items present when it began, so user code may add waits or calls while it runs. Finished
 * coroutines and cancelled calls stay in their list until a pass drops them.
 */
using System.Collections;

namespace Vantoro.Engine;

/// <summary>
/// Advances the resumable tasks and scheduled calls of one engine. Each wait lives in exactly one queue; a pass
/// resumes what is due, keeps the rest in order and allocates nothing.
/// </summary>
internal sealed class TaskScheduler
{
    /// <summary>Slack for comparing times on a manual clock whose steps are not exact binary fractions.</summary>
    private const double Epsilon = 1e-5;

    private readonly Engine _engine;
    private readonly List<Coroutine> _frameQueue = new();
    private readonly List<Coroutine> _endOfFrameQueue = new();
    private readonly List<Coroutine> _fixedQueue = new();
    private readonly List<ScheduledCall> _calls = new();

    public TaskScheduler(Engine engine) => _engine = engine;

    /// <summary>
    /// Includes coroutines that finished while queued and have not yet been dropped by a pass.
    /// </summary>
    public int WaitingCount => _frameQueue.Count + _endOfFrameQueue.Count + _fixedQueue.Count;
    public int ScheduledCallCount => _calls.Count;

    public void AddCall(ScheduledCall call) => _calls.Add(call);

    /// <summary>Runs the task until it yields something to wait on, ends, fails or is stopped.</summary>
    public void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.IsFinished) return;
            var owner = co.Owner;
            // An inactive owner ends the coroutine for good; reactivating the object does not
            // resume it.
            if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy) { co.Stop(); return; }

            bool moved;
            try { moved = co.top.MoveNext(); }
            catch (Exception e) { Fail(co, e); return; }
            if (co.IsFinished) return; // stopped from inside its own step

            if (!moved)
            {
                // A nested enumerator has ended, so its caller continues in the same call, without
                // losing a frame.
                if (co.callers is { Count: > 0 } callers)
                {
                    co.top = callers[^1];
                    callers.RemoveAt(callers.Count - 1);
                    continue;
                }
                co.MarkFinished(stopped: false);
                return;
            }

            object? yielded = co.top.Current;
            // Stamps the frame so that RunFrameQueue skips this wait if it runs later in the same
            // frame: a null yielded in frame 10 resumes in frame 11 at the earliest.
            co.yieldFrame = _engine.frameCount;
            switch (yielded)
            {
                case null:
                    Enqueue(co, Coroutine.WaitKind.NextFrame, _frameQueue);
                    return;
                case WaitForSeconds w:
                    co.deadline = _engine.time + w.Seconds;
                    Enqueue(co, Coroutine.WaitKind.Seconds, _frameQueue);
                    return;
                case WaitForSecondsRealtime r:
                    co.deadline = _engine.unscaledTime + r.Seconds;
                    Enqueue(co, Coroutine.WaitKind.RealSeconds, _frameQueue);
                    return;
                case WaitForEndOfFrame:
                    Enqueue(co, Coroutine.WaitKind.EndOfFrame, _endOfFrameQueue);
                    return;
                case WaitForFixedUpdate:
                    Enqueue(co, Coroutine.WaitKind.FixedUpdate, _fixedQueue);
                    return;
                // This case precedes IEnumerator, so an object that is both is waited on, not
                // stepped. A condition already met continues at once.
                case IYieldInstruction instruction:
                    bool keepWaiting;
                    try { keepWaiting = instruction.KeepWaiting; }
                    catch (Exception e) { Fail(co, e); return; }
                    if (!keepWaiting) continue;
                    co.instruction = instruction;
                    Enqueue(co, Coroutine.WaitKind.Instruction, _frameQueue);
                    return;
                case IEnumerator nested:
                    (co.callers ??= new List<IEnumerator>()).Add(co.top);
                    co.top = nested;
                    continue;
                default: // any other value waits one frame
                    Enqueue(co, Coroutine.WaitKind.NextFrame, _frameQueue);
                    return;
            }
        }
    }

    private static void Enqueue(Coroutine co, Coroutine.WaitKind kind, List<Coroutine> queue)
    {
        co.wait = kind;
        queue.Add(co);
    }

    /// <summary>
    /// Ends the whole coroutine, even when a nested enumerator threw: the exception is not passed
    /// to its callers. IsStopped stays false, and coroutines waiting on this one are released.
    /// </summary>
    private static void Fail(Coroutine co, Exception e)
    {
        var owner = co.Owner;
        EngineLog.LogException(e, $"Exception in a coroutine of {owner.GetType().Name} on '{owner.name}'");
        co.MarkFinished(stopped: false);
    }

    /// <summary>Resumes the tasks waiting on a frame, a time or a condition; those that yielded during this frame wait for the next.</summary>
    public void RunFrameQueue()
    {
        var q = _frameQueue;
        // w is the write index that packs kept items to the front. With [A, B, C], if only B is
        // due and yields null again, the list becomes [A, C, C, B] with w = 2, and Close leaves
        // [A, C, B].
        int n = q.Count, w = 0, frame = _engine.frameCount;
        for (int i = 0; i < n; i++)
        {
            var co = q[i];
            if (co.IsFinished) continue;
            bool due;
            if (co.yieldFrame == frame) due = false;
            else
            {
                switch (co.wait)
                {
                    case Coroutine.WaitKind.Seconds: due = _engine.time + Epsilon >= co.deadline; break;
                    case Coroutine.WaitKind.RealSeconds: due = _engine.unscaledTime + Epsilon >= co.deadline; break;
                    case Coroutine.WaitKind.Instruction:
                        try { due = !co.instruction!.KeepWaiting; }
                        catch (Exception e) { Fail(co, e); continue; }
                        break;
                    default: due = true; break;
                }
            }
            if (!due) { q[w++] = co; continue; }
            co.wait = Coroutine.WaitKind.None;
            co.instruction = null;
            Advance(co);
        }
        Close(q, n, w);
    }

    public void RunEndOfFrame() => RunAll(_endOfFrameQueue);

    public void RunFixed() => RunAll(_fixedQueue);

    private void RunAll(List<Coroutine> q)
    {
        // Each item present is resumed once, with no frame check, so w is 0 at the end and only
        // waits added during the pass remain.
        int n = q.Count;
        for (int i = 0; i < n; i++)
        {
            var co = q[i];
            if (co.IsFinished) continue;
            co.wait = Coroutine.WaitKind.None;
            Advance(co);
        }
        Close(q, n, 0);
    }

    /// <summary>Runs the scheduled calls that are due; a repeating call catches up on every period that has passed.</summary>
    public void RunCalls()
    {
        var q = _calls;
        int n = q.Count, w = 0;
        double now = _engine.time;
        for (int i = 0; i < n; i++)
        {
            var call = q[i];
            if (call.IsCancelled) continue;
            if (call.Owner.IsDestroyed) { call.Cancel(); continue; }
            if (now + Epsilon < call.next) { q[w++] = call; continue; }
            if (!call.IsRepeating)
            {
                // Cancelled before it runs, so the action already sees the call as cancelled and a
                // throw cannot leave it queued.
                call.Cancel();
                Invoke(call);
                continue;
            }
            // Stepping next by the period keeps the rhythm: with next 1.0, period 0.1 and time
            // 1.25 the action runs three times and next becomes 1.3. A zero period runs once per
            // pass. The guard limits a pass to 10000 runs per call; the backlog waits for the next
            // pass.
            int guard = 0;
            do
            {
                Invoke(call);
                call.next += call.period;
            } while (!call.IsCancelled && call.period > 0 && now + Epsilon >= call.next && ++guard < 10000);
            if (!call.IsCancelled) q[w++] = call;
        }
        Close(q, n, w);
    }

    private static void Invoke(ScheduledCall call)
    {
        // Logging here lets the other calls run and keeps a repeating call scheduled after a
        // throw.
        try { call.action(); }
        catch (Exception e)
        {
            EngineLog.LogException(e, $"Exception in a scheduled call of {call.Owner.GetType().Name} on '{call.Owner.name}'");
        }
    }

    /// <summary>Moves the items appended during a pass behind the kept ones and drops the rest.</summary>
    private static void Close<T>(List<T> q, int n, int w)
    {
        // Copying forward in place works because w never exceeds n, so no unread item is
        // overwritten.
        int count = q.Count;
        for (int i = n; i < count; i++) q[w++] = q[i];
        q.RemoveRange(w, count - w);
    }

    public void Clear()
    {
        _frameQueue.Clear();
        _endOfFrameQueue.Clear();
        _fixedQueue.Clear();
        _calls.Clear();
    }
}
