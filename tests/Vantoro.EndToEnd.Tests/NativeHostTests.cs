namespace Vantoro.EndToEnd.Tests;

/// <summary>
/// The host scripts/run starts is compiled ahead of time: without a JIT, reflection reaches only what the build
/// kept and generic code only what it compiled. Built in a tree of its own, it runs the sample game's tests
/// (login, lobby, maze, physics, chat, preferences) as the host run with dotnet does.
/// </summary>
public sealed class NativeHostTests : IDisposable
{
    private const string BuildTag = "native-host-test";
    private readonly string mFolder = Directory.CreateTempSubdirectory("vantoro-native").FullName;

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    [Fact]
    public void The_host_compiled_ahead_of_time_passes_the_sample_games_tests()
    {
        var output = Path.Combine(mFolder, "host");
        var (built, buildOutput, buildErrors) = Command.Run("dotnet",
            ["publish", "src/Vantoro.Desktop", "-c", "Release", "-r", "linux-x64", "-nologo", "-v", "q", "-clp:ErrorsOnly", "-o", output],
            BuiltGame.Repo, new Dictionary<string, string> { ["VANTORO_BUILD_TAG"] = BuildTag }, TimeSpan.FromMinutes(10));
        Assert.True(built == 0, buildOutput + buildErrors);

        var (code, lines, errors) = Command.Run(Path.Combine(output, "Vantoro.Desktop"),
            ["--game", BuiltGame.Sample, "--test", "--data", Path.Combine(mFolder, "data")]);

        Assert.True(code == 0, lines + errors);
        Assert.Contains("PASS tests/showcase.lua: the guest login opens the lobby with the player's name", lines);
        Assert.Contains("PASS tests/showcase.lua: the lucky draw pays ten coins per number", lines);
        Assert.Matches(@"(?m)^[1-9][0-9]* passed, 0 failed$", lines);
    }
}
