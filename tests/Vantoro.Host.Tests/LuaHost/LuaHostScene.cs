using System.Runtime.CompilerServices;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.LuaHost;
using Vantoro.Lua;

namespace Vantoro.Host.Tests.LuaHost;

/// <summary>A host scene whose facade has a main object carrying a real Lua host; bundles loaded by a test are unloaded with it.</summary>
internal sealed class LuaHostScene : IDisposable
{
    public LuaHostScene()
    {
        Main = new GameObject("Main");
        AppFacade.Instance.Startup(Main);
        Lua = AppFacade.Instance.AddManager<LuaManager>();
        mSetupErrors = AllErrors.Count();
    }

    private readonly int mSetupErrors;

    private IEnumerable<string> AllErrors => Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    /// <summary>The test scripts: copied beside the tests, or read where they are kept in the source tree.</summary>
    public static string ScriptFolder { get; } = FindScripts();

    public Vantoro.Host.Tests.App.HostScene Host { get; } = new();

    public GameObject Main { get; }

    public LuaManager Lua { get; }

    public LuaState State => Lua.lua ?? throw new InvalidOperationException("the Lua state is closed");

    public Engine.Engine Engine => Host.Engine;

    /// <summary>Errors logged since the scene was set up (the boot's own, such as a missing UI root, are left out).</summary>
    public IEnumerable<string> Errors => AllErrors.Skip(mSetupErrors);

    /// <summary>Reads scripts from the test script folder instead of bundles.</summary>
    public void UseScriptFolder()
    {
        var loader = Lua.loader!;
        loader.BundleMode = false;
        loader.AddSearchPath(ScriptFolder);
    }

    /// <summary>Runs code that must succeed and gives its first result.</summary>
    public object? Run(string code)
    {
        var results = State.DoString(code, "test");
        Assert.True(results is not null, "Lua failed:\n" + string.Join("\n", Errors));
        return results!.Length > 0 ? results[0] : null;
    }

    /// <summary>Runs code that must fail and gives the logged error.</summary>
    public string Fail(string code)
    {
        int before = Errors.Count();
        Assert.Null(State.DoString(code, "test"));
        return Assert.Single(Errors.Skip(before));
    }

    /// <summary>A bundle of Lua scripts in memory, each stored as the text asset "&lt;file&gt;.lua.bytes".</summary>
    public static AssetBundle ScriptBundle(string name, params (string File, string Code)[] scripts) =>
        AssetBundle.LoadFromMemory(BundleFile.Encode(name, scripts.Select(s => Script(s.File, s.Code))))
        ?? throw new InvalidOperationException("bundle " + name + " did not load");

    public static BundleAsset Script(string file, string code) =>
        new(Path.GetFileNameWithoutExtension(file) + LuaLoader.AssetSuffix, "Assets/Lua/" + file + ".bytes", AssetKind.Text, System.Text.Encoding.UTF8.GetBytes(code));

    public void Dispose()
    {
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles()) bundle.Unload(true);
        Host.Dispose();
    }

    private static string FindScripts([CallerFilePath] string source = "")
    {
        var copied = Path.Combine(AppContext.BaseDirectory, "LuaScripts");
        return Directory.Exists(copied) ? copied : Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(source))!, "LuaScripts");
    }
}
