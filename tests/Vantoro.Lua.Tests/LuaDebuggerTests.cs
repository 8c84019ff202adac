using Vantoro.Engine;
using Vantoro.Lua.Debugging;

namespace Vantoro.Lua.Tests;

/// <summary>The debugger from C#, where the protocol client cannot reach: coroutines resumed in the middle of their body.</summary>
public sealed class LuaDebuggerTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("vantoro-debugger-").FullName;
    readonly Engine.Engine _engine;
    LuaState _state = null!;
    readonly LuaDebugger _debugger = new() { Armed = true };
    readonly List<string> _stops = [];

    public LuaDebuggerTests()
    {
        _engine = Engine.Engine.CreateHeadless(new EngineOptions { PersistentDataPath = Path.Combine(_folder, "data"), ConsoleLog = false });
        // The breakpoints are all in work.lua; co.lua, which drives it, has none, so the hook stops looking at
        // lines there and must notice the calls, returns and coroutine switches that lead back into work.lua, also
        // while a function of work.lua waits lower on the stack.
        File.WriteAllText(Path.Combine(_folder, "work.lua"), """
            local work = {}
            function work.bump(n)
              return n + 1
            end
            work.co = coroutine.create(function()
              local x = 0
              while true do
                coroutine.yield()
                x = work.bump(x)
              end
            end)
            work.wrapped = coroutine.wrap(function()
              while true do
                coroutine.yield()
                count = (count or 0) + 1
              end
            end)
            function work.outer(f)
              local a = f()
              return a
            end
            return work
            """);
        File.WriteAllText(Path.Combine(_folder, "co.lua"), """
            local work = require("work")
            local function idle()
              local s = 0
              for i = 1, 10 do s = s + i end
              return s
            end
            local other = coroutine.create(function()
              while true do
                idle()
                coroutine.yield()
              end
            end)
            local function resumer()
              coroutine.resume(other)
              return idle()
            end
            function Update()
              idle()
              coroutine.resume(work.co)
              idle()
              work.wrapped()
              idle()
              work.outer(resumer)
            end
            """);
        _debugger.Stopped += stop =>
        {
            var top = _debugger.StackTrace()[0];
            _stops.Add($"{top.File}:{top.Line}");
            _debugger.Resume(StepKind.Continue);
        };
    }

    // Attached first, the debugger writes its probes into the scripts; attached after they loaded, it hooks calls.
    void Start(bool attachFirst)
    {
        var loader = new LuaFileLoader();
        loader.AddSearchPath(_folder);
        _state = new LuaState(loader);
        if (attachFirst) _debugger.Attach(_state);
        Assert.NotNull(_state.DoFile("co.lua"));
        if (!attachFirst) _debugger.Attach(_state);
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
    [InlineData(9, true)]  // after a yield in a coroutine resumed by coroutine.resume
    [InlineData(15, true)] // after a yield in a coroutine.wrap function
    [InlineData(3, true)]  // in a function the coroutine calls
    [InlineData(20, true)] // back from a call that resumed a coroutine of a file without breakpoints
    [InlineData(9, false)]
    [InlineData(15, false)]
    [InlineData(3, false)]
    [InlineData(20, false)]
    public void ABreakpointInsideACoroutineStopsEveryTimeItRuns(int line, bool attachFirst)
    {
        Start(attachFirst);
        _engine.StepFrames(3);
        _debugger.SetBreakpoints("work.lua", [new BreakpointRequest(line)]);
        _engine.StepFrames(4);
        Assert.Equal(Enumerable.Repeat($"work.lua:{line}", 4), _stops);
    }
}
