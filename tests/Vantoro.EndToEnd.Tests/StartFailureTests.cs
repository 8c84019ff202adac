/*
 * Replaces main.lua in a copy of the fixture game with a failing script and checks how the failure
 * reaches the player, the log and the exit code. In the first class Boot writes the script, builds
 * the game, loads the first scene and returns once a question is pending, which a test can answer
 * through the static UpdateScreens. The second class builds such a game against a resource server
 * and runs the desktop host as a separate process, judging it by its exit code and output.
 */
using Vantoro.Build;
using Vantoro.DevServer.Resources;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Tests.Update;
using Vantoro.Host.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>A built game whose scripts fail at the start: the player is told why and chooses, the exit code says so.</summary>
public sealed class StartFailureTests : IDisposable
{
    private readonly string mGame = BuiltGame.CopyOfFixture();
    private readonly UpdateScene mScene = new();
    /// <summary>
    /// Null until Boot has run, because the build can be made only after the script was written;
    /// hence the null check in Dispose.
    /// </summary>
    private BuiltGame? mBuild;

    public void Dispose()
    {
        mScene.Dispose();
        mBuild?.Dispose();
        // The folder goes last, after the scene and the build that use it. A file that is still
        // held costs a leftover folder, not a failed test.
        try { Directory.Delete(mGame, recursive: true); }
        catch (IOException) { }
    }

    private void Boot(string mainScript)
    {
        // Must come before the build, which packs whatever script the folder holds at that moment.
        File.WriteAllText(Path.Combine(mGame, "Lua", "main.lua"), mainScript);
        mBuild = BuiltGame.Of(mGame);
        mBuild.PrepareBoot(mScene);
        SceneManager.LoadScene(0);
        Assert.True(mScene.StepUntil(() => UpdateScreens.Pending != null), string.Join("\n", mScene.Log.Lines));
    }

    /// <summary>
    /// Three ways to fail: inside main, while the file is loading and before main is defined, and
    /// with no main at all. The line numbers follow from the scripts: in the first, t.x stands on
    /// the third line, giving "main.lua:3:".
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "function main()\n  local t = nil\n  return t.x\nend\n", "main.lua:3: attempt to index local 't' (a nil value)" },
        { "local broken = nil\nbroken.call()\nfunction main() end\n", "main.lua:2: attempt to index local 'broken' (a nil value)" },
        { "-- no entry function\n", "main.lua defines no global function 'main'" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_player_sees_the_reason_the_log_has_the_script_traceback_and_the_exit_code_says_it_failed(string mainScript, string reason)
    {
        Boot(mainScript);

        Assert.Equal(StartupCommand.FailedTitle + reason + StartupCommand.FailedChoice, UpdateScreens.Pending);
        Assert.Equal(StartupCommand.ExitScriptsFailed, Application.exitCode);
        var errors = mScene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();
        Assert.Contains("The game could not start: " + reason, errors);
        // A missing main is no error raised by a script line, so its reason has no "main.lua:"
        // position and no traceback is expected for it.
        if (reason.StartsWith("main.lua:", StringComparison.Ordinal))
            Assert.Contains(errors, e => e.StartsWith(reason + "\nstack traceback:\n\tmain.lua:", StringComparison.Ordinal));
        // The log is for script authors, so .NET stack frames must not appear in it.
        Assert.DoesNotContain(mScene.Log.Lines, l => l.Contains("   at Vantoro.", StringComparison.Ordinal));
    }

    [Fact]
    public void Quitting_ends_the_run_with_the_failure_code()
    {
        Boot("function main() error('no lobby today') end\n");

        // Answer 2 quits and answer 1, used in the next test, restarts.
        UpdateScreens.Answer(2);
        mScene.StepFor(0.1);

        Assert.True(Application.IsQuitRequested);
        Assert.Equal(StartupCommand.ExitScriptsFailed, Application.exitCode);
    }

    [Fact]
    public void Restarting_runs_the_boot_again_and_asks_again_while_the_scripts_still_fail()
    {
        Boot("function main() error('no lobby today') end\n");

        UpdateScreens.Answer(1);

        Assert.True(mScene.StepUntil(() => UpdateScreens.Pending != null), string.Join("\n", mScene.Log.Lines));
        // Two questions and two startups show that the pending question comes from a second boot
        // and is not the first one left open.
        Assert.Equal(2, UpdateScreens.Asked);
        Assert.Equal(2, mScene.Startups);
        Assert.Contains("Exit Game...", mScene.HostLines);
        Assert.False(Application.IsQuitRequested);
    }
}

/// <summary>The real host executable with a game whose main fails: the process tells its launcher so.</summary>
public sealed class StartFailureExitCodeTests : IDisposable
{
    private readonly string mGame = BuiltGame.CopyOfFixture();
    private readonly string mOut = Directory.CreateTempSubdirectory("vantoro-e2e-out-").FullName;
    private readonly string mData = Directory.CreateTempSubdirectory("vantoro-e2e-data-").FullName;

    public void Dispose()
    {
        foreach (var folder in new[] { mGame, mOut, mData })
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
    }

    [Fact]
    public void The_host_process_ends_with_the_failure_code_and_the_script_traceback_in_its_log()
    {
        File.WriteAllText(Path.Combine(mGame, "Lua", "main.lua"), "function main()\n  error('no lobby today')\nend\n");
        var published = Directory.CreateDirectory(Path.Combine(mOut, BuildLayout.Published)).FullName;
        // The server has to run before the build, since port 0 is replaced by a free port and the
        // build options need the real number.
        using var server = ResourceServer.Start(new ResourceServerOptions { Port = 0, Root = published });
        var build = ResourceBuilder.Build(new BuildOptions { GameFolder = mGame, OutputFolder = mOut, ResourcePort = server.Port });
        Assert.True(build.Success, string.Join("\n", build.Errors));

        // The splash takes 2.5 s of real time; the frames give the update and the start ample time after it.
        var (code, output, error) = Command.Dotnet("Vantoro.Desktop", "--headless", "--frames", "600", "--data", mData,
            "--streaming", Path.Combine(mOut, BuildLayout.Streaming), "--settings", Path.Combine(mOut, BuildLayout.HostSettings));

        // Uses a condition with a message, so that a wrong code is reported together with what the
        // process printed.
        Assert.True(code == StartupCommand.ExitScriptsFailed, $"exit code {code}\n{output}\n{error}");
        Assert.Contains("[Error] main.lua:2: no lobby today\nstack traceback:\n\t[C]: in function 'error'\n\tmain.lua:2: in function <main.lua:1>", error);
        Assert.Contains("[Error] The game could not start: main.lua:2: no lobby today", error);
        Assert.DoesNotContain("   at ", error + output);
    }
}
