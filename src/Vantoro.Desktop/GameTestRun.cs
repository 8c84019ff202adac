using System.Diagnostics;
using System.Text;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Dev;
using Vantoro.Host.LuaHost;
using Vantoro.Lua;

namespace Vantoro.Desktop;

/// <summary>
/// The game test runner: lints the folder's scripts, then runs each tests/*.lua in a fresh headless host of its own
/// (so no test file sees another's game), on the manual clock, and ends with one line "N passed, N failed".
/// </summary>
public static class GameTestRun
{
    public const string Pass = "PASS ";
    public const string Fail = "FAIL ";
    public const int StartFrames = 600;
    private static readonly TimeSpan FileLimit = TimeSpan.FromMinutes(5);

    /// <summary>Runs every test file of <paramref name="folder"/>; 0 when all passed, 1 otherwise.</summary>
    public static int RunAll(DesktopOptions options, string folder)
    {
        int passed = 0, failed = 0;
        void Report(string line)
        {
            Console.WriteLine(line);
            if (line.StartsWith(Pass, StringComparison.Ordinal)) passed++;
            else if (line.StartsWith(Fail, StringComparison.Ordinal)) failed++;
        }

        Report(Lint(folder, options.DataPath));
        var tests = Path.Combine(folder, DevelopmentGame.TestsFolderName);
        var files = Directory.Exists(tests) ? Directory.GetFiles(tests, "*.lua").Order(StringComparer.Ordinal).ToArray() : [];
        if (files.Length == 0) Console.WriteLine($"No tests: {tests} holds no *.lua files");
        foreach (var file in files) RunChild(options, folder, file, Report);
        Console.WriteLine($"{passed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>In the child: boots the game, runs one test file's tests and prints a PASS or FAIL line for each (details indented under it).</summary>
    public static int RunFile(Engine.Engine engine, DevLoop loop, string folder, string file)
    {
        var shown = Path.GetRelativePath(folder, Path.GetFullPath(file)).Replace('\\', '/');
        int failures = 0;
        void Report(string name, string? failure)
        {
            if (failure is null) Console.WriteLine($"{Pass}{shown}: {name}");
            else
            {
                failures++;
                Console.WriteLine($"{Fail}{shown}: {name}");
                foreach (var line in failure.Split('\n')) Console.WriteLine("    " + line);
            }
        }

        var lua = WaitForStart(engine, loop);
        if (lua is null)
        {
            Report("the game did not start", loop.Errors.Error ?? $"the scripts did not start within {StartFrames} frames");
            return 1;
        }
        string code;
        try { code = File.ReadAllText(file); }
        catch (IOException e)
        {
            Report("reading the file", e.Message);
            return 1;
        }
        new GameTestSession(lua, loop, n => engine.StepFrames(n)).Run(shown, code, Report);
        Program.Shutdown();
        return failures == 0 ? 0 : 1;
    }

    // The boot runs on the manual clock until main has run and the looper ticks the scripts, or an error stops it.
    private static LuaState? WaitForStart(Engine.Engine engine, DevLoop loop)
    {
        for (int frame = 0; frame < StartFrames && !loop.Errors.Visible; frame++)
        {
            if (AppFacade.Instance.GetManager<LuaManager>() is { loop: not null, lua: { } lua }) return lua;
            engine.Step(1f / 60f);
        }
        return null;
    }

    private static string Lint(string folder, string dataPath)
    {
        var game = new DevelopmentGame(folder);
        var lint = new ScriptLint(game.ScriptsFolder, Path.Combine(dataPath, DevHost.LintFolderName));
        // No game script runs in this state: it only shows the host's classes to the lint, as the game's states have them.
        using (var engine = Engine.Engine.CreateHeadless(new EngineOptions { PersistentDataPath = Path.Combine(dataPath, DevHost.LintFolderName), ConsoleLog = false }))
        using (var lua = new LuaState(new LuaFileLoader()))
        {
            LuaManager.Populate(lua, new GameObject("Lint").AddComponent<LuaLooper>());
            lint.WriteConfig(lua);
        }
        var findings = lint.CheckAll();
        if (!lint.Available) return $"{Fail}lint: {lint.Problem}";
        if (findings.Count == 0) return $"{Pass}lint: no findings in {DevelopmentGame.ScriptsFolderName}/";
        var text = new StringBuilder($"{Fail}lint: {findings.Count} finding{(findings.Count == 1 ? "" : "s")}");
        foreach (var finding in findings) text.Append("\n    ").Append(DevelopmentGame.ScriptsFolderName).Append('/').Append(finding);
        return text.ToString();
    }

    private static void RunChild(DesktopOptions options, string folder, string file, Action<string> report)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run through "dotnet Vantoro.Desktop.dll" or the program's own launcher, as this process was.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(GameTestRun).Assembly.GetName().Name + ".dll"));
        var data = Path.Combine(options.DataPath, "tests", Path.GetFileNameWithoutExtension(file));
        foreach (var a in new[] { "--game", folder, "--test-file", file, "--data", data, "--headless" }) start.ArgumentList.Add(a);
        var shown = Path.GetRelativePath(folder, file).Replace('\\', '/');
        using var process = Process.Start(start)!;
        // A test file that hangs its host is stopped, and counts as a failure below.
        using var limit = new CancellationTokenSource(FileLimit);
        using var kill = limit.Token.Register(() => { try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } });
        var errors = process.StandardError.ReadToEndAsync();
        var block = new StringBuilder();
        int results = 0;
        void Flush()
        {
            if (block.Length == 0) return;
            report(block.ToString());
            block.Clear();
            results++;
        }
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(Pass, StringComparison.Ordinal) || line.StartsWith(Fail, StringComparison.Ordinal))
            {
                Flush();
                block.Append(line);
            }
            else if (block.Length > 0 && line.StartsWith("    ", StringComparison.Ordinal)) block.Append('\n').Append(line);
        }
        Flush();
        process.WaitForExit();
        if (results == 0 || (process.ExitCode is not (0 or 1)))
            report($"{Fail}{shown}: the test host ended with exit code {process.ExitCode}\n    " +
                   string.Join("\n    ", errors.Result.Trim().Split('\n').TakeLast(15)) + $"\n    log: {Path.Combine(data, Program.LogFileName)}");
    }
}
