/*
 * Supplies managers that note their calls instead of doing real work. Initialisations go into one
 * static list shared by the recording types, while Lua calls are kept per instance.
 */
using Vantoro.Host.App;

namespace Vantoro.Host.Tests.App;

/// <summary>Stand-ins registered under the simple names the boot commands look up; they record their initialisation.</summary>
internal class RecordingManager : Manager
{
    public static readonly List<string> Initialized = [];

    public AppFacade OwnFacade => facade;

    /// <summary>
    /// GetType gives the derived class, so an instance of LuaManager is noted as "LuaManager".
    /// </summary>
    public override void Initialize() => Initialized.Add(GetType().Name);
}

internal sealed class AssetManager : RecordingManager;

internal sealed class NetworkManager : RecordingManager;

internal sealed class LuaManager : RecordingManager, ILuaHost
{
    public List<(string Name, object?[] Args)> Calls { get; } = [];

    public int Collections { get; private set; }

    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        Calls.Add((funcName, args));
        // The result depends on the name alone: a three-letter function returns a single element,
        // 3.
        return [funcName.Length];
    }

    /// <summary>
    /// The array is wrapped as one argument, not spread into one per byte.
    /// </summary>
    public void CallWithBytes(string funcName, byte[] bytes) => Calls.Add((funcName, [bytes]));

    public bool HasModule(string name) => true;

    public void LuaGC() => Collections++;
}

/// <summary>
/// Does not record, and serves the facade tests as the type that is absent.
/// </summary>
internal sealed class UnusedManager : Manager;
