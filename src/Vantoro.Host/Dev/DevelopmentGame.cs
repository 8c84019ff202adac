using Vantoro.Engine;
using Vantoro.Host.LuaHost;
using Vantoro.Lua;

namespace Vantoro.Host.Dev;

/// <summary>
/// A game run from its folder's sources: the development providers of scripts and bundles the managers use in place
/// of the verified bundles, and the channel every uncaught script error reaches the development screens through.
/// Set on the facade before the boot; a release host never has one.
/// </summary>
public sealed class DevelopmentGame
{
    public const string ScriptsFolderName = "Lua";
    public const string TestsFolderName = "tests";

    public DevelopmentGame(string folder)
    {
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        Bundles = new SourceBundles(Folder);
    }

    public string Folder { get; }

    public string ScriptsFolder => Path.Combine(Folder, ScriptsFolderName);

    public SourceBundles Bundles { get; }

    /// <summary>Raised with every Lua error that reaches the host (message and traceback), after it is logged.</summary>
    public event Action<string>? ScriptError;

    /// <summary>Raised with each new Lua state, before any game script runs in it.</summary>
    public event Action<LuaState>? StateCreated;

    public LuaLoader CreateLoader() => new SourceLoader(ScriptsFolder);

    /// <summary>Sends the state's uncaught errors to the log and to <see cref="ScriptError"/>.</summary>
    public void Attach(LuaState lua)
    {
        lua.Log = message =>
        {
            EngineLog.LogError(message);
            ScriptError?.Invoke(message);
        };
        StateCreated?.Invoke(lua);
    }

    /// <summary>Reports an error found outside a Lua call (a lint finding, a missing file) the same way.</summary>
    public void Report(string message)
    {
        EngineLog.LogError(message);
        ScriptError?.Invoke(message);
    }
}
