using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Assets;
using Vantoro.Host.LuaHost;
using Vantoro.Host.Update;
using Vantoro.Lua;

namespace Vantoro.Host.Dev;

/// <summary>
/// The developer's loop around a game run from source: a saved script is swapped into its loaded module, a saved
/// main.lua, template or asset config restarts the Lua state in place, a saved picture is redrawn; every uncaught
/// script error shows on the error screen; the log console and the lint are at hand. Lives on its own object that
/// survives the restarts it makes.
/// </summary>
public sealed class DevLoop : Behaviour
{
    public const string ObjectName = "DevLoop";
    public const string ScriptsPrefix = DevelopmentGame.ScriptsFolderName + "/";
    public const string AssetsPrefix = GameAssetFiles.AssetsFolder + "/";

    [NonSerialized] private DevelopmentGame? mGame;
    [NonSerialized] private SourceWatcher? mWatcher;
    [NonSerialized] private ScriptReloader? mReloader;
    [NonSerialized] private ScriptLint? mLint;
    [NonSerialized] private bool mRestarting;
    [NonSerialized] private bool mLintConfigured;

    public ErrorScreen Errors { get; private set; } = null!;

    public LogConsole Console { get; private set; } = null!;

    public FrameProfilerOverlay FrameProfiler { get; private set; } = null!;

    public ScriptSampler Sampler { get; private set; } = null!;

    /// <summary>The watcher of the game folder; null when started without one.</summary>
    public SourceWatcher? Watcher => mWatcher;

    /// <summary>Scripts swapped in since the start, for whoever waits for a save to land.</summary>
    public int Reloads { get; private set; }

    /// <summary>
    /// Starts the loop for <paramref name="game"/>, which must be the facade's development game before the boot.
    /// <paramref name="watch"/> false leaves the folder unwatched (a test run); <paramref name="lintFolder"/> null skips the lint.
    /// </summary>
    public static DevLoop Start(DevelopmentGame game, bool watch, string? lintFolder)
    {
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        var loop = go.AddComponent<DevLoop>();
        loop.mGame = game;
        loop.Errors = ErrorScreen.Create(go.transform);
        loop.Sampler = new ScriptSampler(Path.Combine(Application.persistentDataPath, "profiles"));
        loop.Console = LogConsole.Create(go.transform, new ConsoleCommands(loop.Sampler));
        loop.FrameProfiler = FrameProfilerOverlay.Create(go.transform, loop.Sampler);
        if (lintFolder is not null) loop.mLint = new ScriptLint(game.ScriptsFolder, lintFolder);
        game.ScriptError += loop.Errors.Show;
        game.StateCreated += loop.OnStateCreated;
        if (watch) loop.mWatcher = new SourceWatcher(game.Folder);
        return loop;
    }

    /// <summary>Hides the error screen until the next error.</summary>
    public void Dismiss() => Errors.Dismiss();

    /// <summary>Puts the error shown (message and traceback) on the clipboard.</summary>
    public void Copy()
    {
        if (Errors.Error is not { } error) return;
        GUIUtility.systemCopyBuffer = error;
        Util.Log("The error is on the clipboard.");
    }

    /// <summary>Closes the Lua state and starts the game again from its sources, the way the host's own restart does.</summary>
    public void Restart()
    {
        if (mRestarting) return;
        if (AppFacade.Instance.GetManager<GameManager>() is not { } game)
        {
            Util.LogWarning("Restart: the game has not booted yet.");
            return;
        }
        mRestarting = true;
        Errors.Dismiss();
        Util.Log("Restarting the game from its sources...");
        game.ExitGame();
    }

    public void ToggleConsole() => Console.Toggle();

    public void CycleConsoleLevel() => Console.CycleLevel();

    public void ToggleFrameProfiler() => FrameProfiler.Toggle();

    public void ToggleSampling() => Sampler.Toggle();

    /// <summary>Handles one changed file of the game folder (relative, '/'-separated), as the watcher hands it over.</summary>
    public void Changed(string path)
    {
        var game = mGame!;
        var full = Path.Combine(game.Folder, path);
        if (GameAssetFiles.IsIgnored(path) || Directory.Exists(full)) return;
        if (path.StartsWith(ScriptsPrefix, StringComparison.Ordinal) && path.EndsWith(".lua", StringComparison.Ordinal))
            ScriptChanged(path[ScriptsPrefix.Length..], full);
        else if (path.StartsWith(AssetsPrefix, StringComparison.Ordinal))
            AssetChanged(path[AssetsPrefix.Length..], full);
        else if (path == GameAssetFiles.AssetConfigFile)
            Restart();
    }

    protected override void Update()
    {
        if (mWatcher is null) return;
        foreach (var path in mWatcher.TakeSettled()) Changed(path);
    }

    protected override void OnDestroy()
    {
        Sampler.Dispose();
        FrameProfiler.Show(false);
        mWatcher?.Dispose();
        mReloader?.Dispose();
        if (mGame is null) return;
        mGame.ScriptError -= Errors.Show;
        mGame.StateCreated -= OnStateCreated;
    }

    private void OnStateCreated(LuaState lua)
    {
        mRestarting = false;
        mReloader?.Dispose();
        mReloader = new ScriptReloader(lua);
        Sampler.Use(lua);
        LuaApi.ProfilerBinding.Register(lua, Sampler);
        var game = mGame!;
        if (!File.Exists(Path.Combine(game.ScriptsFolder, LuaManager.MainScript)))
            game.Report($"{game.ScriptsFolder}: there is no {LuaManager.MainScript}; the game starts when it is saved there");
        if (mLint is not { } lint || mLintConfigured) return;
        // The first state, before any game script runs in it, holds exactly the host's classes and members.
        mLintConfigured = true;
        lint.WriteConfig(lua);
        LintInBackground(null);
    }

    private void ScriptChanged(string script, string full)
    {
        if (!File.Exists(full))
        {
            mGame!.Report($"{ScriptsPrefix}{script} was deleted; the code it loaded keeps running until a restart (F5)");
            return;
        }
        if (script == LuaManager.MainScript)
        {
            Restart();
            return;
        }
        if (mReloader is not null && mReloader.Reload(script))
        {
            Reloads++;
            Errors.Dismiss();
            Util.Log($"Reloaded {script}");
        }
        // A game whose start failed (a module that did not load, an error in main) starts again with the saved fix.
        else if (AppFacade.Instance.GetManager<LuaManager>() is { loop: null }) Restart();
        LintInBackground(script);
    }

    private void AssetChanged(string assetPath, string full)
    {
        var kind = AssetKinds.FromExtension(Path.GetExtension(assetPath));
        if (kind is AssetKind.Template or AssetKind.Material || !File.Exists(full))
        {
            Util.Log($"{AssetsPrefix}{assetPath} changed: the screens are rebuilt from it");
            Restart();
            return;
        }
        if (kind != AssetKind.Texture) return;
        if (mGame!.Bundles.BundleOf(assetPath) is not { } abname) return;
        if (AppFacade.Instance.GetManager<AssetManager>()?.FindLoadedBundle(abname) is not { } bundle) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (IOException e)
        {
            Util.LogWarning($"{AssetsPrefix}{assetPath}: {e.Message}");
            return;
        }
        // The picture's loaded texture takes the new pixels in place, so every image showing it is redrawn.
        var name = Path.GetFileNameWithoutExtension(assetPath);
        var texture = bundle.LoadAsset<Texture2D>(name);
        texture?.LoadImage(bytes);
        if (bundle.LoadAsset<Sprite>(name)?.texture is { } spriteTexture && !ReferenceEquals(spriteTexture, texture)) spriteTexture.LoadImage(bytes);
        Util.Log($"Reloaded the picture {assetPath}");
    }

    // luacheck takes a moment; it runs beside the frames and its findings go to the log (and so to the console).
    private void LintInBackground(string? script)
    {
        if (mLint is not { Available: true } lint) return;
        Task.Run(() =>
        {
            var findings = script is null ? lint.CheckAll() : lint.Check([script]);
            foreach (var finding in findings) Util.LogWarning("lint: " + finding);
            if (script is null) Util.Log($"lint: {findings.Count} finding{(findings.Count == 1 ? "" : "s")} in the game's scripts");
        });
    }
}
