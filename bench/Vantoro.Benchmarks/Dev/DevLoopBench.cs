using System.Text;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Dev;
using Vantoro.Host.LuaHost;
using Vantoro.Host.Ui;
using Vantoro.Lua;

namespace Vantoro.Benchmarks.Dev;

/// <summary>
/// A game folder of <see cref="Files"/> files (a 500-line module among them) booted from source in a headless
/// development host, optionally with the folder watched.
/// </summary>
public sealed class DevLoopBench : IDisposable
{
    public const int Files = 2000;
    public const int ModuleLines = 500;
    public const string ModuleFile = "Lua/game/big.lua";

    private readonly string mRoot = Path.Combine(Path.GetTempPath(), "vantoro-dev-bench", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The synthetic folder, or a copy of the game folder <paramref name="copyOf"/> (the sample game);
    /// <paramref name="stateCreated"/> sees the game's Lua state before any game script runs, as the development host's tools do.
    /// </summary>
    public DevLoopBench(bool watch, string? copyOf = null, Action<LuaState>? stateCreated = null)
    {
        Folder = Path.Combine(mRoot, "game");
        if (copyOf is not null) Copy(copyOf, Folder);
        else WriteFolder();
        Engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions
        {
            PersistentDataPath = Path.Combine(mRoot, "data"),
            StreamingAssetsPath = Folder,
            ConsoleLog = false,
            LogRingCapacity = 16,
        });
        var game = new DevelopmentGame(Folder);
        AppFacade.Instance.Development = game;
        SceneManager.AddScene(0, "Main", _ =>
        {
            // A real game builds its screens in the UI root, as the desktop host's first scene has it.
            if (copyOf is not null && BuiltinResources.LoadTemplate(LayerManager.UI_ROOT) is { } root) EngineObject.Instantiate(root).name = LayerManager.UI_ROOT;
            new GameObject("Main").AddComponent<Main>();
        });
        SceneManager.LoadScene(0);
        Loop = DevLoop.Start(game, watch, lintFolder: null);
        if (stateCreated is not null) game.StateCreated += stateCreated;
        for (int i = 0; i < 600 && State is null; i++) Engine.Step(1f / 60f);
        if (State is null) throw new InvalidOperationException("the bench game did not start");
    }

    public string Folder { get; }

    private void WriteFolder()
    {
        Write("Setting.xml", "<root><setting version=\"1.0.0\" server=\"http://127.0.0.1:1/\" appid=\"b\" channel=\"b\" vtime=\"0\"/></root>");
        Write("AssetConfig.txt", "UI|3\n");
        Write("Lua/main.lua", "network = { start = function() end }\nbig = require 'game.big'\nfunction main() end\nfunction Update() seen = big.version() end\n");
        Write(ModuleFile, Module(0));
        // The rest of the folder: scripts and data files spread over 40 folders, as a real game's would be.
        for (int i = 0; Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories).Count() < Files; i++)
            Write($"Lua/data/d{i % 40}/f{i}.lua", $"return {{ id = {i} }}\n");
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public Vantoro.Engine.Engine Engine { get; }

    public DevLoop Loop { get; }

    public LuaState? State => AppFacade.Instance.GetManager<LuaManager>() is { loop: not null, lua: { } lua } ? lua : null;

    /// <summary>The module's text: <see cref="ModuleLines"/> lines of functions, the last of which says which version this is.</summary>
    public static string Module(int version)
    {
        var text = new StringBuilder("local M = {}\nlocal calls = 0\n");
        int lines = 3;
        for (int f = 0; lines < ModuleLines - 4; f++, lines += 4)
            text.Append($"function M.f{f}(a, b)\n  calls = calls + 1\n  return (a or 0) * {f} + (b or 0)\nend\n");
        text.Append($"function M.version() return {version} end\nreturn M\n");
        return text.ToString();
    }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(mRoot, recursive: true); }
        catch (IOException) { }
    }
}
