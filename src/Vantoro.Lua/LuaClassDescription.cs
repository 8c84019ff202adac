namespace Vantoro.Lua;

/// <summary>
/// A registered Lua class or library as the registry holds it: its Lua name, the host type behind it (null for a
/// library), the Lua name of its registered base class and its own members in registration order.
/// </summary>
public sealed record LuaClassDescription(string LuaName, Type? HostType, string? BaseName, IReadOnlyList<LuaMemberDescription> Members)
{
    /// <summary>Whether scripts may construct one with <c>New</c>.</summary>
    public bool Constructible => Members.Any(m => m.Name == "New" && m.Kind == LuaMemberKind.Function);
}
