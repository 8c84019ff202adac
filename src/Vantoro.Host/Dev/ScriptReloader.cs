using Vantoro.Lua;

namespace Vantoro.Host.Dev;

/// <summary>Swaps a saved script's code into its loaded module in one Lua state (see the state-keeping rules in reload.lua).</summary>
public sealed class ScriptReloader(LuaState lua) : IDisposable
{
    public const string Module = "vantoro.dev.reload";

    private LuaFunction? mReload;

    public LuaState State => lua;

    /// <summary>"game/lobby.lua" → "game.lobby", the name require loads it by.</summary>
    public static string ModuleName(string script) => (script.EndsWith(".lua", StringComparison.Ordinal) ? script[..^4] : script).Replace('/', '.');

    /// <summary>
    /// True when the script's module took the new code, false when it was never loaded or the new code failed
    /// (the error, with its traceback, went to the state's error report and the old code stays).
    /// </summary>
    public bool Reload(string script)
    {
        if (lua.IsDisposed) return false;
        if (mReload is null)
        {
            LuaScriptResources.Register(typeof(ScriptReloader).Assembly);
            if (!DebugTools.Open(lua)) return false;
            using var require = lua.GetFunction("require");
            mReload = require?.LazyCall(Module)?.FirstOrDefault() as LuaFunction;
            if (mReload is null) return false;
        }
        return mReload.LazyCall(ModuleName(script), script) is [true, ..];
    }

    public void Dispose()
    {
        if (!lua.IsDisposed) mReload?.Dispose();
        mReload = null;
    }
}
