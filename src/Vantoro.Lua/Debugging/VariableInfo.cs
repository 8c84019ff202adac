namespace Vantoro.Lua.Debugging;

/// <summary>A variable or table entry shown to the editor; <see cref="Reference"/> is non-zero when it can be expanded.</summary>
public sealed record VariableInfo(string Name, string Value, string Type, int Reference);
