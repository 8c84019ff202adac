using Vantoro.Engine;
using Vantoro.Lua.Debugging;

namespace Vantoro.Lua.Tests;

/// <summary>The debugger from C#, where the protocol client cannot reach: coroutines resumed in the middle of their body.</summary>
public sealed class LuaDebuggerTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("vantoro-debugger-").FullName;
    readonly Engine.Engine _engine;
    readonly LuaState _state;
    readonly LuaDebugger _debugger = new() { Armed = true };
    readonly List<string> _stops = [];

    public LuaDebuggerTests()
    {
        _engine = Engine.Engine.CreateHeadless(new EngineOptions { PersistentDataPath = Path.Combine(_folder, "data"), ConsoleLog = false });
        File.WriteAllText(Path.Combine(_folder, "co.lua"), """
            local function bump(n)
              return n + 1
            end
            local co = coroutine.create(function()
              local x = 0
              while true do
                coroutine.yield()
                x = bump(x)
              end
            end)
            local wrapped = coroutine.wrap(function()
              while true do
                coroutine.yield()
                count = (count or 0) + 1
              end
            end)
            function Update()
              coroutine.resume(co)
              wrapped()
            end
            """);
        var loader = new LuaFileLoader();
        loader.AddSearchPath(_folder);
        _state = new LuaState(loader);
        Assert.NotNull(_state.DoFile("co.lua"));
        _debugger.Attach(_state);
        _debugger.Stopped += stop =>
        {
            var top = _debugger.StackTrace()[0];
            _stops.Add($"{top.File}:{top.Line}");
            _debugger.Resume(StepKind.Continue);
        };
        new GameObject("LuaHost").AddComponent<LuaLooper>().luaState = _state;
    }

    public void Dispose()
    {
        _debugger.Dispose();
        _state.Dispose();
        _engine.Dispose();
        Directory.Delete(_folder, true);
    }

    [Theory]
    [InlineData(8)]  // after a yield in a coroutine resumed by coroutine.resume
    [InlineData(14)] // after a yield in a coroutine.wrap function
    [InlineData(2)]  // in a function the coroutine calls
    public void ABreakpointInsideACoroutineStopsEveryTimeItRuns(int line)
    {
        _engine.StepFrames(3);
        _debugger.SetBreakpoints("co.lua", [new BreakpointRequest(line)]);
        _engine.StepFrames(4);
        Assert.Equal(Enumerable.Repeat($"co.lua:{line}", 4), _stops);
    }
}
