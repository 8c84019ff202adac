using Vantoro.Lua;

namespace Vantoro.Host.Dev;

/// <summary>
/// The debug functions the reload and the lint need (reading and sharing a function's upvalues, a class table's
/// real metatable), put where only the development host's own scripts ask for them ("vantoro.dev.debugtools"): the game's scripts keep exactly the
/// debug library the host gives them, so a game does not come to rely in development on what a release lacks.
/// </summary>
public static class DebugTools
{
    public const string Module = "vantoro.dev.debugtools";
    private const string Scratch = "vantoro.dev.debug";
    private const string Keys = "vantoro.dev.debugkeys";

    /// <summary>Makes the module available in <paramref name="lua"/> (once per state); false when the state could not open it.</summary>
    public static bool Open(LuaState lua)
    {
        if (lua.DoString($"return package.loaded['{Module}'] ~= nil", "debugtools")?.FirstOrDefault() is true) return true;
        // A fresh open of LuaJIT's debug library refills the one table the scripts know as debug; what it adds is
        // taken out again at once, keeping only these functions for this module.
        if (lua.DoString($"local keys = {{}} for k in pairs(debug) do keys[k] = true end package.loaded['{Keys}'] = keys", "debugtools") is null) return false;
        if (!lua.OpenLuaJitModule(Scratch, "luaopen_debug")) return false;
        return lua.DoString($$"""
            local keys, debug = package.loaded['{{Keys}}'], package.loaded['{{Scratch}}']
            package.loaded['{{Keys}}'], package.loaded['{{Scratch}}'] = nil, nil
            package.loaded['{{Module}}'] = { getupvalue = debug.getupvalue, upvaluejoin = debug.upvaluejoin, getmetatable = debug.getmetatable }
            for k in pairs(debug) do if not keys[k] then debug[k] = nil end end
            """, "debugtools") is not null;
    }
}
