namespace Vantoro.Engine;

/// <summary>Yield from a task to resume once the condition is true (checked at the yield, then once per frame after Update).</summary>
public sealed class WaitUntil : IYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public bool KeepWaiting => !_condition();
}
