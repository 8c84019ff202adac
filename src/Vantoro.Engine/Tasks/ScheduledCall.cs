namespace Vantoro.Engine;

/// <summary>A call scheduled by Behaviour.Invoke / InvokeRepeating; <see cref="Cancel"/> stops it.</summary>
public sealed class ScheduledCall
{
    internal readonly Action action;
    internal double next;
    /// <summary>Seconds between calls; negative for a one-shot call.</summary>
    internal readonly double period;

    internal ScheduledCall(Behaviour owner, Action action, string? methodName, double next, double period)
    {
        Owner = owner;
        this.action = action;
        MethodName = methodName;
        this.next = next;
        this.period = period;
    }

    public Behaviour Owner { get; }

    /// <summary>The method's name for calls scheduled by name, else null.</summary>
    public string? MethodName { get; }

    public bool IsRepeating => period >= 0;

    /// <summary>True once cancelled, or after a one-shot call ran.</summary>
    public bool IsCancelled { get; private set; }

    public void Cancel()
    {
        if (IsCancelled) return;
        IsCancelled = true;
        Owner.RemoveScheduledCall(this);
    }
}
