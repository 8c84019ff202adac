
/*
 * Runs the desktop host's command line against game folders and judges it by its exit code and
 * printed lines alone. Two tests write small games into a scratch folder, and the third runs the
 * repository's sample game with only its data kept in scratch. The exit codes expected are 0 when
 * everything passes, 1 when a test or the lint fails and 2 when the game is refused before it
 * runs.
 */
namespace Vantoro.EndToEnd.Tests;

/// <summary>The game test runner as a developer runs it: the host's --game --test over a game folder, one process per test file.</summary>
public sealed class GameTestRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees files another one
    /// wrote.
    /// </summary>
    private readonly ScratchGame mGame = new("vantoro-game-tests");

    public void Dispose() => mGame.Dispose();

    /// <summary>
    /// Joins standard output and standard error, in that order, so a line's place says nothing
    /// about timing between the two streams. A closing newline leaves an empty last element, which
    /// is why callers look for the last line that isn't empty.
    /// </summary>
    private (int Code, string[] Lines) Run(params string[] args)
    {
        var (code, output, errors) = mGame.Run(TimeSpan.FromMinutes(3), args);
        return (code, (output + errors).Split('\n').Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Fact]
    public void The_runner_reports_each_test_and_the_lint_and_ends_with_the_counts()
    {
        mGame.WriteBasics();
        mGame.Write("Lua/main.lua", """
            network = { start = function() end }
            function main()
              greeting = Util.NoSuchMember
              local go = GameObject.New("Greeting")
              go:AddComponent("RectTransform")
              Util.SetUIParent(go, LuaHelper.GetLayerManager().UIModule.gameObject)
              go:AddComponent("Text").text = "hello"
            end
            """);
        mGame.Write("tests/a.lua", """
            test("reads a text", function() expect_eq(text("Greeting"), "hello") end)
            test("a wrong expectation fails", function()
              step(5)
              expect_eq(text("Greeting"), "bye", "greeting")
            end)
            """);
        mGame.Write("tests/b.lua", "test('clicks what is not there', function() click('Nowhere') end)\nlocal = 1\n");

        var (code, lines) = Run("--game", mGame.Folder, "--test", "--data", mGame.Data);

        Assert.Equal(1, code);
        Assert.Contains("FAIL lint: 1 finding", lines);
        Assert.Contains(lines, l => l.Contains("Lua/main.lua:3:", StringComparison.Ordinal) && l.Contains("NoSuchMember", StringComparison.Ordinal));
        Assert.Contains("PASS tests/a.lua: reads a text", lines);
        Assert.Contains("FAIL tests/a.lua: a wrong expectation fails", lines);
        Assert.Contains(lines, l => l.Contains("tests/a.lua:4: greeting: expected bye, got hello", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("FAIL tests/b.lua", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("tests/b.lua:2:", StringComparison.Ordinal));
        // The three failures are the lint finding, the wrong expectation and the file that does
        // not parse.
        Assert.Equal("1 passed, 3 failed", lines.Last(l => l.Length > 0));
    }

    [Fact]
    public void A_missing_game_folder_or_setting_file_is_refused_by_name()
    {
        var (code, lines) = Run("--game", Path.Combine(mGame.Root, "nowhere"), "--test", "--data", mGame.Data);
        Assert.Equal(2, code);
        Assert.Contains(lines, l => l.EndsWith("nowhere: no such game folder", StringComparison.Ordinal));

        // Now the folder exists and holds a script, but nothing here has written a Setting.xml.
        // This run also leaves out --test, so the refusal covers a plain headless start.
        mGame.Write("Lua/main.lua", "function main() end");
        (code, lines) = Run("--game", mGame.Folder, "--data", mGame.Data, "--headless", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains(lines, l => l.Contains("no Setting.xml in the game folder", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sample_game_passes_its_own_tests()
    {
        var game = Path.Combine(BuiltGame.Repo, "game");
        var (code, lines) = Run("--game", game, "--test", "--data", mGame.Data);
        Assert.True(code == 0, string.Join("\n", lines));
        // The count must begin with a digit from 1 to 9, so a run that finds no tests does not
        // pass.
        Assert.Matches(@"^[1-9]\d* passed, 0 failed$", lines.Last(l => l.Length > 0));
    }
}
