namespace Vantoro.Host.Timers;

/// <summary>One periodic callback of the timer manager and its tick count.</summary>
public class TimerInfo
{
    /// <summary>Calls made since the entry was (re)armed.</summary>
    public long tick;
    /// <summary>While set the callback is skipped and tick does not advance.</summary>
    public bool stop;
    /// <summary>Removes the entry at the end of the current or next tick.</summary>
    public bool delete;
    public Action callback;

    public TimerInfo(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        this.callback = callback;
        delete = false;
    }
}
