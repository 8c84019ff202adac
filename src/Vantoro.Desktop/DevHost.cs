using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Dev;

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
        engine.AddHook(FramePhase.FrameStart, () => DevKeys.Poll(loop), 0, "dev: keys");
        EngineLog.Log($"Developing {folder}: save a script to reload it; F5 restarts, F2 shows the log, F3 filters it");
        return Program.Run(engine, options);
    }
}
