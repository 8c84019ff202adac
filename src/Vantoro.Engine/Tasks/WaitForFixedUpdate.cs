namespace Vantoro.Engine;

/// <summary>Yield from a task to resume right after the next physics step (FixedUpdate and the physics hooks).</summary>
public sealed class WaitForFixedUpdate
{
}
