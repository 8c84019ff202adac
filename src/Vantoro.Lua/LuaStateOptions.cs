namespace Vantoro.Lua;

/// <summary>Limits of one Lua state.</summary>
public sealed record LuaStateOptions
{
    /// <summary>Bytes the scripts' heap may hold; past it a script's allocation is the Lua error "not enough memory". Null: no cap.</summary>
    public long? MemoryLimit { get; init; }
}
