namespace Vantoro.Engine;

/// <summary>Yield from a task to resume after this many seconds of scaled time (reusable).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
