using Vantoro.Lua;

namespace Vantoro.Host.Dev;

/// <summary>
/// The two debug functions the reload and the lint need (reading and sharing a function's upvalues), put where only
/// the development host's own scripts ask for them ("vantoro.dev.upvalues"): the game's scripts keep exactly the
/// debug library the host gives them, so a game does not come to rely in development on what a release lacks.
/// </summary>
public static class UpvalueTools
{
    public const string Module = "vantoro.dev.upvalues";
    private const string Scratch = "vantoro.dev.debug";
    private const string Keys = "vantoro.dev.debugkeys";

    /// <summary>Makes the module available in <paramref name="lua"/> (once per state); false when the state could not open it.</summary>
    public static bool Open(LuaState lua)
    {
        if (lua.DoString($"return package.loaded['{Module}'] ~= nil", "upvalues")?.FirstOrDefault() is true) return true;
        // A fresh open of LuaJIT's debug library refills the one table the scripts know as debug; what it adds is
        // taken out again at once, keeping only the two functions for this module.
        if (lua.DoString($"local keys = {{}} for k in pairs(debug) do keys[k] = true end package.loaded['{Keys}'] = keys", "upvalues") is null) return false;
        if (!lua.OpenLuaJitModule(Scratch, "luaopen_debug")) return false;
        return lua.DoString($$"""
            local keys, debug = package.loaded['{{Keys}}'], package.loaded['{{Scratch}}']
            package.loaded['{{Keys}}'], package.loaded['{{Scratch}}'] = nil, nil
            package.loaded['{{Module}}'] = { getupvalue = debug.getupvalue, upvaluejoin = debug.upvaluejoin }
            for k in pairs(debug) do if not keys[k] then debug[k] = nil end end
            """, "upvalues") is not null;
    }
}
