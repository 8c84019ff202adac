using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Tests.App;
using Vantoro.Host.Ui;
using Vantoro.Lua;
using Vantoro.Platform;

namespace Vantoro.Host.Tests.Ui;

/// <summary>A host scene with the built-in templates of the source tree, a UI root made from the "UIRoot" template, and a Lua state for hooks.</summary>
internal sealed class UiScene : IDisposable
{
    private LuaState? mLua;

    public UiScene(bool withRoot = true)
    {
        Resources.Reset();
        Resources.RegisterFolder(SourceResources);
        ComponentTypes.Register(typeof(LayerManager).Assembly);
        if (withRoot)
        {
            Root = EngineObject.Instantiate(Resources.Load<GameObject>("UIRoot")!);
            Root.name = LayerManager.UI_ROOT;
        }
        Main = new GameObject("Main");
    }

    /// <summary>The templates where they are kept in the source tree.</summary>
    public static string SourceResources { get; } = FindResources();

    public HostScene Host { get; } = new();

    public Engine.Engine Engine => Host.Engine;

    public GameObject Main { get; }

    public GameObject? Root { get; }

    public AppFacade Facade => AppFacade.Instance;

    public LayerManager Layers => Facade.GetManager<LayerManager>() ?? throw new InvalidOperationException("no layer manager: call Boot first");

    public IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    /// <summary>Starts the facade ("Splash" runs: layers and splash) with "Preload" counted instead of run.</summary>
    public List<string> Boot()
    {
        var sent = new List<string>();
        Facade.RemoveCommand(NotiConst.PRELOAD);
        Facade.RegisterObserver(NotiConst.PRELOAD, new Observer(n => sent.Add(n.Name), this));
        Facade.Startup(Main);
        return sent;
    }

    public LuaState Lua => mLua ??= new LuaState();

    /// <summary>A Lua function that appends its arguments, as "a,b,c;", to the global text <c>log</c>.</summary>
    public LuaFunction Recorder(string name = "rec")
    {
        Lua.DoString("log = log or ''\n" + name + " = function(...) local t = {} for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end log = log .. table.concat(t, ',') .. ';' end");
        return Lua.GetFunction(name)!;
    }

    public string LuaLog => Lua.DoString("return log or ''")![0] as string ?? "";

    public void Dispose()
    {
        mLua?.Dispose();
        Host.Dispose();
        Resources.Reset();
    }

    private static string FindResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Vantoro.Host", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/Vantoro.Host/Resources not found above " + AppContext.BaseDirectory);
    }
}
