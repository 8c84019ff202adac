/*
 * Runs a small Lua game in a headless engine and lets an external Node process debug it through a
 * server on a local port. The constructor builds the engine, the looper component, the first Lua
 * state and then the server, all around one shared debugger. RunClient starts the client and keeps
 * stepping frames on the test thread until it exits, replacing the Lua state between frames when
 * the script asks for a reload. The client's exit code decides the theory; its output and the
 * logged Lua errors become the failure message.
 */
using System.Diagnostics;
using Vantoro.Engine;
using Vantoro.Lua.Debugging;

namespace Vantoro.Lua.Tests;

/// <summary>
/// The debug adapter driven by the protocol's reference client (Node, installed by scripts/setup into
/// tests/dap-client) against a headless game on the manual clock: the test thread runs frames while the client works.
/// </summary>
public sealed class DebugAdapterTests : IDisposable
{
    const string Game = """
        local counter = 0
        local config = { speed = 3, name = "hero", nested = { deep = true } }
        -- adds two numbers
        local function add(a, b)
          local sum = a + b
          return sum
        end

        function Update(dt)
          local step = add(counter, 1)
          counter = step
          -- a line with no code
          local speed, dog = config.speed, pet
          if explode then explode = nil; error("boom at " .. counter) end
          if reload then reload = nil; request_reload = true end
        end
        function Counter() return counter end
        """;

    readonly string _folder = Directory.CreateTempSubdirectory("vantoro-debug-").FullName;
    readonly Engine.Engine _engine;
    readonly LuaLooper _looper;
    readonly LuaDebugger _debugger = new();
    readonly DebugAdapterServer _server;
    readonly List<string> _errors = [];
    LuaState _state = null!;

    public DebugAdapterTests()
    {
        _engine = Engine.Engine.CreateHeadless(new EngineOptions { PersistentDataPath = Path.Combine(_folder, "data"), ConsoleLog = false });
        File.WriteAllText(Path.Combine(_folder, "game.lua"), Game);
        _looper = new GameObject("LuaHost").AddComponent<LuaLooper>();
        // The looper must exist by now, because StartGame hands it the new state.
        StartGame(1);
        _server = new DebugAdapterServer(_debugger, 0);
    }

    // A fresh state running the script, as a reload makes one; the debugger keeps its breakpoints across it.
    void StartGame(int generation)
    {
        var loader = new LuaFileLoader();
        loader.AddSearchPath(_folder);
        // Errors of each generation land in the same list, so a reload does not lose earlier ones.
        _state = new LuaState(loader) { Log = _errors.Add };
        _state.RegisterClass<Animal>("Animal", c => { });
        _state.RegisterClass<Dog>("Dog", c => { });
        _state.SetValue("pet", new Dog("Rex"));
        _state.SetValue("generation", generation);
        // As the development host does: attached before the game's scripts load, so they carry the debugger's probes.
        _debugger.Attach(_state);
        Assert.NotNull(_state.DoFile("game.lua"));
        _looper.luaState = _state;
    }

    public void Dispose()
    {
        _server.Dispose();
        _debugger.Dispose();
        _state.Dispose();
        _engine.Dispose();
        Directory.Delete(_folder, true);
    }

    [Theory]
    [InlineData("inspect")]
    [InlineData("step")]
    [InlineData("hits")]
    [InlineData("error")]
    [InlineData("reload")]
    [InlineData("pause")]
    public void TheReferenceClientDrivesTheAdapter(string scenario)
    {
        var (code, output) = RunClient(scenario);
        Assert.True(code == 0, output);
        if (scenario == "pause")
        {
            // The client left while the game was stopped: it runs on, with no breakpoint left behind.
            var before = Counter();
            _engine.StepFrames(3);
            Assert.Equal(before + 3, Counter());
            Assert.False(_debugger.IsStopped);
            Assert.Empty(_debugger.BreakpointsOf("game.lua"));
        }
    }

    [Fact]
    public void WithNothingToStopAtTheStateRunsWithoutAHook()
    {
        _debugger.SetBreakpoints("game.lua", [new BreakpointRequest(5)]);
        Assert.True(_debugger.IsHooked);
        _debugger.SetBreakpoints("game.lua", []);
        Assert.False(_debugger.IsHooked);
        _engine.StepFrames(2);
        Assert.Equal(2, Counter());
    }

    double Counter() => Convert.ToDouble(_state.Call("Counter")![0]);

    (int Code, string Output) RunClient(string scenario)
    {
        var client = Path.Combine(RepoRoot(), "tests", "dap-client");
        Assert.True(Directory.Exists(Path.Combine(client, "node_modules", "@vscode", "debugadapter-testsupport")),
            "the protocol's test client is missing: run bash scripts/setup");
        var start = new ProcessStartInfo("node", [Path.Combine(client, "scenarios.js"), scenario, _server.Port.ToString(), Path.Combine(_folder, "game.lua")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var node = Process.Start(start)!;
        // Both pipes are drained in the background; otherwise a chatty client could fill one and
        // block while this thread is busy stepping frames.
        var stdout = node.StandardOutput.ReadToEndAsync();
        var stderr = node.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!node.HasExited && clock.Elapsed < TimeSpan.FromSeconds(90))
        {
            _engine.Step(1f / 60f);
            // The fresh state starts without this global, so one request causes one reload.
            // Swapping here, between two steps, means no frame of the old state is still running.
            if (_state.GetValue("request_reload") is true)
            {
                _state.Dispose();
                StartGame(2);
            }
            Thread.Sleep(2);
        }
        // Reached with a live process just when the 90 seconds are up. ExitCode can be read only
        // after the process has ended, hence the wait.
        if (!node.HasExited) node.Kill();
        node.WaitForExit();
        return (node.ExitCode, stdout.Result + stderr.Result + string.Join("\n", _errors));
    }

    static string RepoRoot()
    {
        // Climbs from the test's output folder until a parent holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantoro.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
