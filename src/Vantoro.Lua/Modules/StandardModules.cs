using Vantoro.Lua.Native;

namespace Vantoro.Lua.Modules;

/// <summary>Opens the extension libraries in the host's order: bit, the sproto core, LPeg, then cjson and cjson.safe.</summary>
internal static class StandardModules
{
    public static void Open(LuaState state)
    {
        state.OpenCModule("bit", NativeLibraries.LuaJitSymbol("luaopen_bit"));
        SprotoCoreModule.Open(state);
        OpenNative(state, "lpeg", "lpeg", "luaopen_lpeg");
        OpenNative(state, "cjson", "cjson", "luaopen_cjson");
        OpenNative(state, "cjson", "cjson.safe", "luaopen_cjson_safe");
    }

    static void OpenNative(LuaState state, string library, string moduleName, string symbol)
    {
        var open = NativeLibraries.FindModuleSymbol(library, symbol, out var error);
        if (open == 0) state.Log($"Lua module '{moduleName}' is not available: {error}");
        else state.OpenCModule(moduleName, open);
    }
}
