namespace Vantoro.Host;

/// <summary>
/// What <see cref="Util"/> needs from the Lua host: the Lua host's manager (registered with the facade
/// as "LuaManager") implements it, so Lua calls answer "no Lua host" until that manager exists.
/// </summary>
public interface ILuaHost
{
    /// <summary>Calls the global Lua function of that dotted name and returns its results.</summary>
    object?[]? CallFunction(string funcName, params object?[] args);

    /// <summary>Calls the global Lua function of that dotted name with one byte string, keeping no results (nothing allocated beyond the call).</summary>
    void CallWithBytes(string funcName, byte[] bytes);

    /// <summary>True when the scripts define a global table of that name.</summary>
    bool HasModule(string name);

    /// <summary>Runs a full Lua garbage collection.</summary>
    void LuaGC();
}
