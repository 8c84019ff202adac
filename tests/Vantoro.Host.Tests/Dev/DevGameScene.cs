using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Dev;
using Vantoro.Host.LuaHost;
using HostScene = Vantoro.Host.Tests.App.HostScene;
using Vantoro.Host.Ui;
using Vantoro.Lua;

namespace Vantoro.Host.Tests.Dev;

/// <summary>A game folder in a temporary place, booted from its sources in a headless host with the development loop (without its watcher, tests hand it the saves).</summary>
internal sealed class DevGameScene : IDisposable
{
    public const string Setting = "<root><setting version=\"1.0.0\" server=\"http://127.0.0.1:1/\" appid=\"dev\" channel=\"dev\" vtime=\"0\"/></root>";

    public DevGameScene(string? mainLua, bool boot = true, bool watch = false, params (string Path, string Text)[] files)
    {
        Folder = Path.Combine(Host.PersistentPath, "..", "game");
        Directory.CreateDirectory(Path.Combine(Folder, "Lua"));
        File.WriteAllText(Path.Combine(Folder, "Setting.xml"), Setting);
        File.WriteAllText(Path.Combine(Folder, "AssetConfig.txt"), "UI|3\n");
        if (mainLua is not null) Write("Lua/main.lua", mainLua);
        foreach (var (path, text) in files) Write(path, text);
        Game = new DevelopmentGame(Folder);
        AppFacade.Instance.Development = Game;
        // The host reads Setting.xml from its streaming folder; the development host points that at the game folder.
        Host.WriteSetting(Setting);
        // Scene 0 as the desktop host builds it: the UI root and the entry object; a restart loads it again.
        SceneManager.AddScene(0, "Main", _ =>
        {
            if (BuiltinResources.LoadTemplate(LayerManager.UI_ROOT) is { } root) EngineObject.Instantiate(root).name = LayerManager.UI_ROOT;
            Host.AddEntry();
        });
        Loop = DevLoop.Start(Game, watch, lintFolder: null);
        if (!boot) return;
        Boot();
    }

    /// <summary>Loads scene 0 and steps until the scripts run (or an error stops them).</summary>
    public void Boot()
    {
        SceneManager.LoadScene(0);
        Assert.True(Host.StepUntilDone(() => Started || Loop.Errors.Visible), "the game did not boot");
    }

    /// <summary>The log so far, for a failure's message.</summary>
    public string LogText => string.Join("\n", Host.Log.Entries.Select(e => e.Text));

    public HostScene Host { get; } = new();

    public string Folder { get; }

    public DevelopmentGame Game { get; }

    public DevLoop Loop { get; }

    public LuaManager Lua => AppFacade.Instance.GetManager<LuaManager>()!;

    public LuaState State => Lua.lua!;

    /// <summary>True once main has run and the looper ticks the scripts.</summary>
    public bool Started => AppFacade.Instance.GetManager<LuaManager>() is { loop: not null, lua: not null };

    public void Write(string path, string text)
    {
        var full = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Writes the file and hands the save to the loop, as the watcher would.</summary>
    public void Save(string path, string text)
    {
        Write(path, text);
        Loop.Changed(path);
    }

    /// <summary>The first result of a Lua expression.</summary>
    public object? Eval(string expression) => State.DoString("return " + expression, "test")?.FirstOrDefault();

    public void Step(int frames = 1) => Host.Engine.StepFrames(frames);

    public void Dispose() => Host.Dispose();
}
