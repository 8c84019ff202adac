namespace Vantoro.Lua.Debugging;

/// <summary>A breakpoint as an editor asks for it.</summary>
public sealed record BreakpointRequest(int Line, string? Condition = null, string? HitCondition = null);
