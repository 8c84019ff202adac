using System.Diagnostics;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The game test runner as a developer runs it: the host's --game --test over a game folder, one process per test file.</summary>
public sealed class GameTestRunTests : IDisposable
{
    private readonly string mRoot = Path.Combine(Path.GetTempPath(), "vantoro-game-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(mRoot, recursive: true); }
        catch (IOException) { }
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(mRoot, "game", path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private (int Code, string[] Lines) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(CrashHost.Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "the runner did not end");
        return (process.ExitCode, (output + errors.Result).Split('\n').Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Fact]
    public void The_runner_reports_each_test_and_the_lint_and_ends_with_the_counts()
    {
        Write("Setting.xml", "<root><setting version=\"1.0.0\" server=\"http://127.0.0.1:1/\" appid=\"t\" channel=\"t\" vtime=\"0\"/></root>");
        Write("AssetConfig.txt", "UI|3\n");
        Write("Lua/main.lua", """
            network = { start = function() end }
            function main()
              greeting = Util.NoSuchMember
              local go = GameObject.New("Greeting")
              go:AddComponent("RectTransform")
              Util.SetUIParent(go, LuaHelper.GetLayerManager().UIModule.gameObject)
              go:AddComponent("Text").text = "hello"
            end
            """);
        Write("tests/a.lua", """
            test("reads a text", function() expect_eq(text("Greeting"), "hello") end)
            test("a wrong expectation fails", function()
              step(5)
              expect_eq(text("Greeting"), "bye", "greeting")
            end)
            """);
        Write("tests/b.lua", "test('clicks what is not there', function() click('Nowhere') end)\nlocal = 1\n");

        var (code, lines) = Run("--game", Path.Combine(mRoot, "game"), "--test", "--data", Path.Combine(mRoot, "data"));

        Assert.Equal(1, code);
        Assert.Contains("FAIL lint: 1 finding", lines);
        Assert.Contains(lines, l => l.Contains("Lua/main.lua:3:", StringComparison.Ordinal) && l.Contains("NoSuchMember", StringComparison.Ordinal));
        Assert.Contains("PASS tests/a.lua: reads a text", lines);
        Assert.Contains("FAIL tests/a.lua: a wrong expectation fails", lines);
        Assert.Contains(lines, l => l.Contains("tests/a.lua:4: greeting: expected bye, got hello", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("FAIL tests/b.lua", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("tests/b.lua:2:", StringComparison.Ordinal));
        Assert.Equal("1 passed, 3 failed", lines.Last(l => l.Length > 0));
    }

    [Fact]
    public void A_missing_game_folder_or_setting_file_is_refused_by_name()
    {
        var (code, lines) = Run("--game", Path.Combine(mRoot, "nowhere"), "--test", "--data", Path.Combine(mRoot, "data"));
        Assert.Equal(2, code);
        Assert.Contains(lines, l => l.EndsWith("nowhere: no such game folder", StringComparison.Ordinal));

        Write("Lua/main.lua", "function main() end");
        (code, lines) = Run("--game", Path.Combine(mRoot, "game"), "--data", Path.Combine(mRoot, "data"), "--headless", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains(lines, l => l.Contains("no Setting.xml in the game folder", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sample_game_passes_its_own_tests()
    {
        var game = Path.Combine(BuiltGame.Repo, "game");
        var (code, lines) = Run("--game", game, "--test", "--data", Path.Combine(mRoot, "data"));
        Assert.True(code == 0, string.Join("\n", lines));
        Assert.Matches(@"^[1-9]\d* passed, 0 failed$", lines.Last(l => l.Length > 0));
    }
}
