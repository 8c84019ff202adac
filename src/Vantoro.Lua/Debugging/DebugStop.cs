namespace Vantoro.Lua.Debugging;

/// <summary>A stop as the editor is told of it: why, the breakpoint that stopped it, and the error text of an error stop.</summary>
public sealed record DebugStop(StopKind Kind, int? BreakpointId, string? Text);
