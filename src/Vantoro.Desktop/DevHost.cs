using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Dev;
using Vantoro.Lua.Debugging;

namespace Vantoro.Desktop;

/// <summary>
/// The development host, in one place: runs a game folder straight from its sources (scripts from Lua/, templates
/// and art from Assets/, its own Setting.xml) with the development loop — reload on save, the error screen, the
/// log console, the lint — or runs the folder's game tests. The release host never comes here.
/// </summary>
public static class DevHost
{
    public const string LintFolderName = "lint";

    public static int Run(DesktopOptions options)
    {
        var folder = Path.GetFullPath(options.GameFolder!);
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"{options.GameFolder}: no such game folder");
            return 2;
        }
        if (!File.Exists(Path.Combine(folder, AppConst.SettingFileName)))
        {
            Console.Error.WriteLine($"{options.GameFolder}: no {AppConst.SettingFileName} in the game folder (its version and server addresses)");
            return 2;
        }
        options.UseStreamingFolder(folder);
        if (options.RunTests) return GameTestRun.RunAll(options, folder);

        var game = new DevelopmentGame(folder);
        AppFacade.Instance.Development = game;
        using var engine = Program.Boot(options);
        if (options.TestFile is { } testFile)
        {
            EngineLog.ConsoleEnabled = false;
            var quiet = DevLoop.Start(game, watch: false, lintFolder: null);
            return GameTestRun.RunFile(engine, quiet, folder, testFile);
        }
        var loop = DevLoop.Start(game, watch: true, lintFolder: Path.Combine(options.DataPath, LintFolderName));
        using var debugger = StartDebugger(game, options.DebugPort);
        if (options.ShowProfiler) loop.FrameProfiler.Show(true);
        engine.AddHook(FramePhase.FrameStart, () => DevKeys.Poll(loop), 0, "dev: keys");
        EngineLog.Log($"Developing {folder}: save a script to reload it; F5 restarts, F2 shows the log and its command line (type help), F3 filters it, F4 shows the frame profiler, F6 samples the scripts");
        return Program.Run(engine, options);
    }

    // The debugger follows the game's Lua state through restarts, keeping its breakpoints; an editor attaches over the port.
    static DebugAdapterServer? StartDebugger(DevelopmentGame game, int? port)
    {
        if (port is not { } p) return null;
        var debugger = new LuaDebugger();
        try
        {
            var server = new DebugAdapterServer(debugger, p);
            game.StateCreated += debugger.Attach;
            EngineLog.Log($"Script debugger on 127.0.0.1:{server.Port}: attach an editor as docs/debugging.md shows");
            return server;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            EngineLog.LogWarning($"Script debugger: port {p} cannot be used ({e.Message}); running without it (--debug-port N)");
            return null;
        }
    }
}
