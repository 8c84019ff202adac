namespace Vantoro.Lua.Debugging;

/// <summary>
/// A breakpoint of one script file. <see cref="Line"/> is where it stands (the requested line, or the next one with
/// code); it stops when its condition (a Lua expression) holds and its hit condition accepts the hit count.
/// </summary>
public sealed class Breakpoint(int id, int requestedLine, int line, bool verified, string? message, string? condition, string? hitCondition)
{
    public int Id { get; } = id;
    public int RequestedLine { get; } = requestedLine;
    public int Line { get; } = line;
    public bool Verified { get; } = verified;
    public string? Message { get; } = message;
    public string? Condition { get; } = condition;
    public string? HitCondition { get; } = hitCondition;
    public int Hits { get; private set; }

    /// <summary>Counts a hit whose condition held; true when the hit condition lets it stop.</summary>
    internal bool CountHit()
    {
        Hits++;
        return HitCount.Accepts(HitCondition, Hits);
    }
}
