namespace Vantoro.Lua;

/// <summary>A registered member: its name and kind, whether scripts may assign it, its value type and its overloads.</summary>
public sealed record LuaMemberDescription(string Name, LuaMemberKind Kind, bool Writable, Type? ValueType, IReadOnlyList<LuaSignature> Overloads);
