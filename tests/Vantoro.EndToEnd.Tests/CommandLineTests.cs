/*
 * Starts the dev server, the desktop host and the scripts/run shell script as child processes
 * through Command, then compares exit code and error text with what is expected. A taken port
 * gives code 1, while bad arguments or folders give code 2. xUnit creates a new instance for each
 * test case, so each case holds its own listening port and temporary folder until Dispose.
 */
using System.Net;
using System.Net.Sockets;
using Vantoro.Host.Tests.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>What a person sees from the programs and scripts when something is in the way: a clear line and an exit code.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose an unused port, so the tests don't depend on a fixed number
    /// being free.
    /// </summary>
    private readonly TcpListener mTaken = new(IPAddress.Loopback, 0);
    private readonly string mFolder = Directory.CreateTempSubdirectory("vantoro-cli-").FullName;

    public CommandLineTests() => mTaken.Start();

    /// <summary>
    /// Holds the real number only once the constructor has started the listener; before that the
    /// endpoint still reports port 0.
    /// </summary>
    private int TakenPort => ((IPEndPoint)mTaken.LocalEndpoint).Port;

    public void Dispose()
    {
        mTaken.Stop();
        Directory.Delete(mFolder, recursive: true);
    }

    [Theory]
    [InlineData("--game-port", "the game server cannot listen on 127.0.0.1:")]
    [InlineData("--resource-port", "the resource server cannot listen on 127.0.0.1:")]
    [InlineData("--payment-port", "the order and verification server cannot listen on 127.0.0.1:")]
    public void The_dev_server_exits_with_an_error_naming_the_port_it_cannot_listen_on(string option, string message)
    {
        var (code, _, error) = Command.Dotnet("Vantoro.DevServer", option, TakenPort.ToString(), "--root", mFolder);
        Assert.Equal(1, code);
        Assert.Contains(message + TakenPort, error);
    }

    /// <summary>
    /// The folder is filled step by step, since each refusal is reached only when the file named by
    /// the one before exists.
    /// </summary>
    [Fact]
    public void The_host_refuses_a_streaming_folder_without_the_installed_files_and_a_screenshot_without_a_window()
    {
        var (code, _, error) = Command.Dotnet("Vantoro.Desktop", "--headless", "--data", mFolder, "--streaming", mFolder);
        Assert.Equal(2, code);
        Assert.Contains($"{mFolder}: no Setting.xml there; --streaming must name the installed files", error);

        File.WriteAllText(Path.Combine(mFolder, "Setting.xml"), "<settings/>");
        (code, _, error) = Command.Dotnet("Vantoro.Desktop", "--headless", "--data", mFolder, "--streaming", mFolder);
        Assert.Equal(2, code);
        Assert.Contains($"{mFolder}: no cache{Path.DirectorySeparatorChar}version.txt or abfile.zip there", error);

        // An empty archive is enough here: its presence rules out the missing-files message,
        // leaving the screenshot refusal to be seen.
        File.WriteAllText(Path.Combine(mFolder, "abfile.zip"), "");
        (code, _, error) = Command.Dotnet("Vantoro.Desktop", "--headless", "--screenshot", Path.Combine(mFolder, "x.png"), "--data", mFolder, "--streaming", mFolder);
        Assert.Equal(2, code);
        Assert.Contains("--screenshot needs a window, and --headless asks for none", error);
    }

    /// <summary>
    /// The equal-ports row passes only --payment-port 9000; it clashes because the script's own
    /// game port is 9000 too, as the expected message shows. The last row names a folder that
    /// exists in the repository but has no Setting.xml.
    /// </summary>
    public static TheoryData<string[], int, string> RunRefusals => new()
    {
        { ["--bogus"], 2, "scripts/run: unknown option '--bogus'" },
        { ["--frames", "many"], 2, "--frames needs a whole number of 0 or more, not 'many'" },
        { ["--game-port", "70000"], 2, "--game-port needs a port from 1 to 65535, not '70000'" },
        { ["--payment-port", "9000"], 2, "--resource-port, --game-port and --payment-port must differ (they are 8080, 9000 and 9000)" },
        { ["--size", "big"], 2, "--size needs a width and height such as 540x960, not 'big'" },
        { ["no-such-game"], 2, "no game folder 'no-such-game'" },
        { ["tests"], 2, "'tests' is not a game folder (it has no Setting.xml)" },
    };

    [Theory]
    [MemberData(nameof(RunRefusals))]
    public void Scripts_run_refuses_bad_options_before_any_work(string[] arguments, int expected, string message)
    {
        // The script path and the folder names in the rows are relative, so bash must run in the
        // repository root.
        var (code, output, error) = Command.Run("bash", ["scripts/run", .. arguments], BuiltGame.Repo);
        Assert.Equal(expected, code);
        Assert.Contains(message, error);
        // Empty standard output is the evidence that the script stopped before reporting any work.
        Assert.Equal("", output);
    }

    [Theory]
    [InlineData("--resource-port", "resource")]
    [InlineData("--game-port", "game")]
    [InlineData("--payment-port", "order and verification")]
    public void Scripts_run_stops_before_any_work_when_a_port_is_taken_naming_it(string option, string server)
    {
        var arguments = new List<string> { "scripts/run" };
        // All three ports are passed, so a program already using a default port on this machine
        // can't cause the refusal in place of the option under test.
        foreach (var other in new[] { "--resource-port", "--game-port", "--payment-port" })
            arguments.AddRange([other, (other == option ? TakenPort : UpdateScene.FreePort()).ToString()]);

        var (code, output, error) = Command.Run("bash", arguments, BuiltGame.Repo);

        Assert.Equal(1, code);
        Assert.Contains($"port {TakenPort} (for the {server} server) is already in use by another program: stop it, or pick a free port with {option} N", error);
        Assert.Equal("", output);
    }
}
