using System.Collections;
using System.Collections.Concurrent;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Assets;
using Vantoro.Host.LuaApi;
using Vantoro.Lua;

namespace Vantoro.Host.LuaHost;

/// <summary>
/// The manager that owns the Lua state: made with the extension libraries and the host bindings when the
/// component is created, given its script bundles and started by <see cref="Initialize"/>, ticked every frame
/// by its looper, and closed and made afresh by <see cref="Restart"/>.
/// </summary>
public class LuaManager : Manager, ILuaHost
{
    public const string LuaConfigBundle = "luaconfig.ab";
    public const string LuaConfigAsset = "LuaConfig";
    public const string MainScript = "main.lua";
    public const string MainFunction = "main";

    private static readonly ConcurrentQueue<Action> Posted = new();

    [NonSerialized] private LuaState? mLua;
    [NonSerialized] private LuaLoader? mLoader;
    [NonSerialized] private LuaLooper? mLoop;
    private int mUncaughtErrors;

    /// <summary>The running state; null after <see cref="Close"/>.</summary>
    public LuaState? lua => mLua;

    /// <summary>The loader made with the state; null after <see cref="Close"/>.</summary>
    public LuaLoader? loader => mLoader;

    /// <summary>The looper that ticks the scripts; null before <see cref="Initialize"/> and after <see cref="Close"/>.</summary>
    public LuaLooper? loop => mLoop;

    /// <summary>Script errors that reached the host uncaught (logged by a state of this manager) since it was created.</summary>
    public int uncaughtErrors => Volatile.Read(ref mUncaughtErrors);

    protected override void Awake() => CreateState();

    /// <summary>Registers the script bundles, runs main.lua and its global main, then starts the looper. A failing start throws.</summary>
    public override void Initialize()
    {
        InitLuaBundle();
        StartMain();
        StartLooper();
    }

    /// <summary>Registers the Lua script bundles of this pointer width that "LuaConfig" lists and the asset manager can load.</summary>
    public void InitLuaBundle()
    {
        var loader = mLoader ?? throw Closed();
        if (!loader.BundleMode) return;
        var assets = facade.GetManager<AssetManager>() ?? throw new InvalidOperationException("The Lua script bundles need the AssetManager.");
        var config = assets.GetAssetBundle(LuaConfigBundle)?.LoadAsset<TextAsset>(LuaConfigAsset);
        if (config is null) throw new InvalidOperationException($"The Lua host found no \"{LuaConfigAsset}\" in {LuaConfigBundle}.");
        foreach (var line in config.text.Split('\n'))
        {
            if (!line.StartsWith(LuaLoader.mode, StringComparison.Ordinal)) continue;
            if (assets.GetAssetBundle(line) is { } bundle) loader.AddBundle(Path.GetFileNameWithoutExtension(line), bundle);
        }
    }

    /// <summary>Runs main.lua and calls its global function main; either failing is logged by the state and thrown as a <see cref="ScriptStartException"/>.</summary>
    public void StartMain()
    {
        var lua = mLua ?? throw Closed();
        if (lua.DoFile(MainScript) is null) throw Failed(lua);
        using var main = lua.GetFunction(MainFunction) ?? throw new ScriptStartException($"{MainScript} defines no global function '{MainFunction}'");
        if (main.LazyCall() is null) throw Failed(lua);
    }

    private static ScriptStartException Failed(LuaState lua) =>
        new((lua.LastError ?? "the scripts failed").Split('\n')[0]);

    /// <summary>True when the scripts define a global table of that name (a module the host calls into).</summary>
    public bool HasModule(string name)
    {
        if (mLua is not { IsDisposed: false } lua) return false;
        var value = lua.GetValue(name);
        (value as IDisposable)?.Dispose();
        return value is LuaTable;
    }

    /// <summary>Adds the looper that forwards the frame steps to the scripts (once; a second start keeps it).</summary>
    public void StartLooper()
    {
        var lua = mLua ?? throw Closed();
        mLoop ??= gameObject.AddComponent<LuaLooper>();
        mLoop.luaState = lua;
    }

    /// <summary>Closes the state, waits a frame, makes a fresh one and waits a frame; no script runs until the next <see cref="Initialize"/>.</summary>
    public IEnumerator Restart()
    {
        Close();
        yield return null;
        CreateState();
        yield return null;
    }

    /// <summary>Runs a script file read through the loader; an error is logged (or raised in a calling script).</summary>
    public void DoFile(string filename) => (mLua ?? throw Closed()).DoFile(filename);

    /// <summary>Calls a global function or a "module.function"; null when the state is closed, the function is missing (logged) or fails.</summary>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        if (mLua is not { IsDisposed: false } lua) return null;
        using var function = lua.GetFunction(funcName);
        return function?.LazyCall(args);
    }

    public void CallWithBytes(string funcName, byte[] bytes)
    {
        if (mLua is not { IsDisposed: false } lua) return;
        using var function = lua.GetFunction(funcName);
        function?.Call(bytes);
    }

    /// <summary>A full cycle of the Lua garbage collector.</summary>
    public void LuaGC() => mLua?.Collect();

    public void Close()
    {
        if (mLoop is not null)
        {
            mLoop.Shutdown();
            Destroy(mLoop);
            mLoop = null;
        }
        mLua?.Dispose();
        mLua = null;
        mLoader = null;
    }

    /// <summary>The scripts' <see cref="Close"/>: a state cannot be closed inside one of its own calls, so it closes next frame.</summary>
    public void CloseFromScript() => StartCoroutine(AfterThisFrame(Close));

    /// <summary>The scripts' <see cref="Restart"/>: starts next frame, outside the calling script.</summary>
    public void RestartFromScript() => StartCoroutine(RestartNextFrame());

    /// <summary>Queues a call for the main thread's next frame (from any thread): the way worker threads reach Lua.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Posted.Enqueue(action);
    }

    protected override void Update()
    {
        while (Posted.TryDequeue(out var action)) action();
    }

    protected override void OnDestroy()
    {
        Util.Log("LuaManager was destroyed");
        if (mLua is not null) Close();
    }

    /// <summary>The build setting "LUA_MEMORY_LIMIT_MB": the scripts' heap cap in megabytes (0 or missing: none).</summary>
    public const string MemoryLimitSetting = "LUA_MEMORY_LIMIT_MB";

    private static long? MemoryLimit() =>
        long.TryParse(BuildSettings.Get(MemoryLimitSetting), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var megabytes) && megabytes > 0
            ? megabytes * 1024 * 1024
            : null;

    private void CreateState()
    {
        var development = facade.Development;
        mLoader = development?.CreateLoader() ?? new LuaLoader();
        mLua = new LuaState(mLoader, new LuaStateOptions { MemoryLimit = MemoryLimit() });
        Populate(mLua, this);
        development?.Attach(mLua);
        // Counted after everything else that hooks the state's error sink, so every uncaught error passes here.
        var log = mLua.Log;
        mLua.Log = message =>
        {
            Interlocked.Increment(ref mUncaughtErrors);
            log(message);
        };
    }

    /// <summary>Gives a new state what every state of the host has: the host's classes and the script-side waits run on <paramref name="host"/>.</summary>
    public static void Populate(LuaState lua, Behaviour host)
    {
        HostBindings.RegisterAll(lua);
        LuaCoroutines.Register(lua, host);
    }

    private IEnumerator RestartNextFrame()
    {
        yield return null;
        yield return Restart();
    }

    private static IEnumerator AfterThisFrame(Action action)
    {
        yield return null;
        action();
    }

    private static InvalidOperationException Closed() => new("The Lua state is closed.");
}
