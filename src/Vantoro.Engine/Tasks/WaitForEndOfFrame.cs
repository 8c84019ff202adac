namespace Vantoro.Engine;

/// <summary>Yield from a task to resume at the end of this frame, after rendering, before deferred destruction.</summary>
public sealed class WaitForEndOfFrame
{
}
