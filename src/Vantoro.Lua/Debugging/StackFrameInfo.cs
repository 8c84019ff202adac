namespace Vantoro.Lua.Debugging;

/// <summary>One frame of the stopped stack: its id (for scopes and evaluate), function name, script file, full path and line.</summary>
public sealed record StackFrameInfo(int Id, string Name, string? File, string? Path, int Line);
