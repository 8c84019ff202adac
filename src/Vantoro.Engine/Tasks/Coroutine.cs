using System.Collections;

namespace Vantoro.Engine;

/// <summary>
/// A running resumable task of a Behaviour (a C# iterator). Yield it from another task to wait until it has
/// finished or was stopped.
/// </summary>
public sealed class Coroutine : IYieldInstruction
{
    internal enum WaitKind : byte { None, NextFrame, Seconds, RealSeconds, Instruction, EndOfFrame, FixedUpdate }

    internal IEnumerator top;
    internal List<IEnumerator>? callers;
    internal WaitKind wait;
    internal double deadline;
    internal IYieldInstruction? instruction;
    internal int yieldFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        top = routine;
    }

    public Behaviour Owner { get; }

    /// <summary>The enumerator the task was started with.</summary>
    public IEnumerator Routine { get; }

    /// <summary>True once the task ran to its end, failed, or was stopped.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>True when the task was stopped (StopCoroutine, owner destroyed or deactivated) rather than ending by itself.</summary>
    public bool IsStopped { get; private set; }

    bool IYieldInstruction.KeepWaiting => !IsFinished;

    internal void Stop() => MarkFinished(stopped: true);

    internal void MarkFinished(bool stopped)
    {
        if (IsFinished) return;
        IsFinished = true;
        IsStopped = stopped;
        instruction = null;
        callers = null;
        Owner.RemoveCoroutine(this);
    }
}
