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
    private BuiltGame? mBuild;

    public void Dispose()
    {
        mScene.Dispose();
        mBuild?.Dispose();
        try { Directory.Delete(mGame, recursive: true); }
        catch (IOException) { }
    }

    private void Boot(string mainScript)
    {
        File.WriteAllText(Path.Combine(mGame, "Lua", "main.lua"), mainScript);
        mBuild = BuiltGame.Of(mGame);
        mBuild.PrepareBoot(mScene);
        SceneManager.LoadScene(0);
        Assert.True(mScene.StepUntil(() => UpdateScreens.Pending != null), string.Join("\n", mScene.Log.Lines));
    }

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
        if (reason.StartsWith("main.lua:", StringComparison.Ordinal))
            Assert.Contains(errors, e => e.StartsWith(reason + "\nstack traceback:\n\tmain.lua:", StringComparison.Ordinal));
        Assert.DoesNotContain(mScene.Log.Lines, l => l.Contains("   at Vantoro.", StringComparison.Ordinal));
    }

    [Fact]
    public void Quitting_ends_the_run_with_the_failure_code()
    {
        Boot("function main() error('no lobby today') end\n");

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
        Assert.Equal(2, UpdateScreens.Asked);
        Assert.Equal(2, mScene.Startups);
        Assert.Contains("Exit Game...", mScene.HostLines);
        Assert.False(Application.IsQuitRequested);
    }
}
