using Vantoro.Engine;
using Vantoro.Host.App;

namespace Vantoro.Host.Timers;

/// <summary>Runs a list of periodic callbacks from one repeating engine schedule (one tick per second by default).</summary>
public class TimerManager : Manager
{
    private float interval;
    private readonly List<TimerInfo> objects = new();
    private ScheduledCall? schedule;

    /// <summary>Seconds between ticks; changing it does not touch the running schedule.</summary>
    public float Interval
    {
        get => interval;
        set => interval = value;
    }

    protected override void Start() => StartTimer(1);

    /// <summary>Ticks now and then every <paramref name="value"/> seconds, replacing any running schedule.</summary>
    public void StartTimer(float value)
    {
        interval = value;
        schedule?.Cancel();
        schedule = InvokeRepeating(Run, 0f, value);
    }

    public void StopTimer()
    {
        schedule?.Cancel();
        schedule = null;
    }

    public void AddTimerEvent(TimerInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!Contains(info)) objects.Add(info);
    }

    public void RemoveTimerEvent(TimerInfo info)
    {
        if (Contains(info)) info.delete = true;
    }

    public void StopTimerEvent(TimerInfo info)
    {
        if (Contains(info)) info.stop = true;
    }

    /// <summary>Cancels a pending removal; a stopped entry stays stopped.</summary>
    public void ResumeTimerEvent(TimerInfo info)
    {
        if (Contains(info)) info.delete = false;
    }

    /// <summary>
    /// One tick: calls every live entry (including ones added during this tick), then drops the removed ones. A
    /// failing callback is logged; one whose Lua state is closed is removed.
    /// </summary>
    public void Run()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var info = objects[i];
            if (info.delete || info.stop) continue;
            try { info.callback(); }
            catch (ObjectDisposedException)
            {
                // The Lua state that registered the entry is closed: its timers go with it.
                info.delete = true;
                continue;
            }
            catch (Exception e)
            {
                // One failing entry must not keep the others from running.
                Util.LogError("Timer callback failed: " + e.Message);
            }
            info.tick++;
        }
        for (int i = objects.Count - 1; i >= 0; i--)
            if (objects[i].delete) objects.RemoveAt(i);
    }

    private bool Contains(TimerInfo? info)
    {
        if (info is null) return false;
        foreach (var entry in objects)
            if (ReferenceEquals(entry, info)) return true;
        return false;
    }
}
