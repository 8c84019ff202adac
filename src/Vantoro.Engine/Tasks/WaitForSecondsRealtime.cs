namespace Vantoro.Engine;

/// <summary>Yield from a task to resume after this many seconds of unscaled time (reusable).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
