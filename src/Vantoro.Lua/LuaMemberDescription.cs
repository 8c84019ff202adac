namespace Vantoro.Lua;

/// <summary>A registered member: its name and kind, whether scripts may assign it, its value type, its overloads and a constant's value.</summary>
public sealed record LuaMemberDescription(string Name, LuaMemberKind Kind, bool Writable, Type? ValueType, IReadOnlyList<LuaSignature> Overloads, object? Value = null);
