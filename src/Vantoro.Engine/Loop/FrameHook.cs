namespace Vantoro.Engine;

/// <summary>A callback registered for one frame phase; hooks of a phase run by ascending order, then registration order.</summary>
public sealed class FrameHook
{
    internal FrameHook(FramePhase phase, int order, Action callback, string name)
    {
        Phase = phase;
        Order = order;
        Callback = callback;
        Name = name;
    }

    public FramePhase Phase { get; }
    public int Order { get; }
    public string Name { get; }
    internal Action Callback { get; }
    public bool IsRemoved { get; private set; }

    /// <summary>Unregisters the hook; safe while hooks run.</summary>
    public void Remove()
    {
        if (IsRemoved) return;
        IsRemoved = true;
        Engine.Current?.HookRemoved(this);
    }
}
