namespace Vantoro.Engine;

/// <summary>
/// An engine operation that finishes in a later frame (a scene load): its progress, whether it is done, and the
/// handlers of <see cref="completed"/>, each called once when it finishes (at once when added after that).
/// A resumable task can wait on it.
/// </summary>
public sealed class AsyncOperation : IYieldInstruction
{
    private Action<AsyncOperation>? mCompleted;

    /// <summary>True once the operation has finished.</summary>
    public bool isDone { get; private set; }

    /// <summary>How far the operation has come, 0 to 1.</summary>
    public float progress => isDone ? 1f : 0f;

    public bool KeepWaiting => !isDone;

    /// <summary>Called with the operation when it finishes; a handler added after that is called at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value is null) return;
            if (isDone) Call(value);
            else mCompleted += value;
        }
        remove => mCompleted -= value;
    }

    /// <summary>Marks the operation done and calls its handlers; a handler that throws is logged and the others still run.</summary>
    internal void Finish()
    {
        if (isDone) return;
        isDone = true;
        var handlers = mCompleted;
        mCompleted = null;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList()) Call((Action<AsyncOperation>)handler);
    }

    private void Call(Action<AsyncOperation> handler)
    {
        try { handler(this); }
        catch (Exception e) { EngineLog.LogException(e, "Exception in an AsyncOperation.completed handler"); }
    }
}
