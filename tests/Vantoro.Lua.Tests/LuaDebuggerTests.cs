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

    // Lines of work.lua: 9 after a yield in a coroutine resumed by coroutine.resume, 15 after a yield in a
    // coroutine.wrap function, 3 in a function the coroutine calls, 20 back from a call that resumed a coroutine of
    // a file without breakpoints. Set once the coroutines wait (found waiting) or before the scripts load (seen
    // starting); with the probes or, attached late, without them.
    public static TheoryData<int, bool, bool> CoroutineCases()
    {
        var cases = new TheoryData<int, bool, bool>();
        foreach (var line in new[] { 9, 15, 3, 20 })
            foreach (var attachFirst in new[] { true, false })
                foreach (var beforeLoad in new[] { true, false })
                    cases.Add(line, attachFirst, beforeLoad);
        return cases;
    }

    [Theory]
    [MemberData(nameof(CoroutineCases))]
    public void ABreakpointInsideACoroutineStopsEveryTimeItRuns(int line, bool attachFirst, bool beforeLoad)
    {
        if (beforeLoad) _debugger.SetBreakpoints("work.lua", [new BreakpointRequest(line)]);
        Start(attachFirst);
        _engine.StepFrames(3);
        if (!beforeLoad) _debugger.SetBreakpoints("work.lua", [new BreakpointRequest(line)]);
        _stops.Clear();
        _engine.StepFrames(4);
        Assert.Equal(Enumerable.Repeat($"work.lua:{line}", 4), _stops);
    }

    // A one-line function, whose code shares its line with the probe, and a longer one, whose first line has
    // code only where the chunk defines it.
    const string Other = """
        local other = {}
        function other.one() return 1 end
        function other.two(a)
          local b = a + 1
          return b
        end
        return other
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABreakpointInAFileThatIsNotRunningSetsNoHookUntilOneOfItsFunctionsRuns(bool attachFirst)
    {
        File.WriteAllText(Path.Combine(_folder, "other.lua"), Other);
        Start(attachFirst);
        _debugger.SetBreakpoints("other.lua", [new BreakpointRequest(2), new BreakpointRequest(3), new BreakpointRequest(4)]);
        Assert.NotNull(_state.DoString("other = require('other')"));
        Assert.Equal(["other.lua:2", "other.lua:3"], _stops);
        _engine.StepFrames(3);
        // Without probes (the scripts loaded before the debugger came) calls stay hooked.
        Assert.Equal(!attachFirst, _debugger.IsHooked);
        Assert.Equal(6.0, _state.DoString("return other.two(1) + other.one() + other.two(2)")![0]);
        Assert.Equal(["other.lua:2", "other.lua:3", "other.lua:4", "other.lua:2", "other.lua:4"], _stops);
        _engine.StepFrames(1);
        Assert.Equal(!attachFirst, _debugger.IsHooked);
    }

    [Fact]
    public void AScriptTheProbesWouldTakePastALimitLoadsWithoutThemAndItsBreakpointsStillStop()
    {
        // A function using 60 upvalues, the most it may have: a probe would be its 61st.
        var names = string.Join(", ", Enumerable.Range(1, 60).Select(i => $"u{i}"));
        File.WriteAllText(Path.Combine(_folder, "many.lua"), $$"""
            local {{names}} = {{string.Join(", ", Enumerable.Range(1, 60))}}
            local function sum()
              return {{names.Replace(", ", " + ")}}
            end
            return { sum = sum }
            """);
        Start(attachFirst: true);
        _debugger.SetBreakpoints("many.lua", [new BreakpointRequest(3)]);
        Assert.NotNull(_state.DoString("many = require('many')"));
        _engine.StepFrames(2);
        Assert.True(_debugger.IsHooked);
        Assert.Equal(1830.0, _state.DoString("return many.sum()")![0]);
        Assert.Equal(["many.lua:3"], _stops);
    }

    [Fact]
    public void ABreakpointSetInAFunctionTheCompilerHasTracedStopsIt()
    {
        File.WriteAllText(Path.Combine(_folder, "hot.lua"), """
            local hot = {}
            function hot.add(a, b)
              return a + b
            end
            function hot.run() local s = 0 for i = 1, 20000 do s = hot.add(s, i) end return s end
            return hot
            """);
        Start(attachFirst: true);
        // Hot enough for LuaJIT to compile the loop, the call and its probe into a trace.
        Assert.Equal(200010000.0, _state.DoString("hot = require('hot') hot.run() return hot.run()")![0]);
        _debugger.SetBreakpoints("hot.lua", [new BreakpointRequest(3, HitCondition: "5")]);
        Assert.Equal(200010000.0, _state.DoString("return hot.run()")![0]);
        Assert.Equal(["hot.lua:3"], _stops);
    }

    [Fact]
    public void ACoroutineWaitingInAFileWhenTheFileGetsABreakpointStopsThereWhenResumed()
    {
        // It goes on in the middle of its function, calling nothing with a probe.
        File.WriteAllText(Path.Combine(_folder, "waiter.lua"), """
            return coroutine.wrap(function()
              while true do
                coroutine.yield()
                waited = (waited or 0) + 1
              end
            end)
            """);
        Start(attachFirst: true);
        Assert.NotNull(_state.DoString("waiter = require('waiter') waiter()"));
        _debugger.SetBreakpoints("waiter.lua", [new BreakpointRequest(4)]);
        Assert.NotNull(_state.DoString("for i = 1, 3 do waiter() end"));
        Assert.Equal(["waiter.lua:4", "waiter.lua:4", "waiter.lua:4"], _stops);
    }

    [Fact]
    public void TheCompilerStaysOffWhileAFileWithBreakpointsRunsEachFrameAndComesBackAFrameAfterTheLastHook()
    {
        File.WriteAllText(Path.Combine(_folder, "other.lua"), Other);
        Start(attachFirst: true);
        bool Compiling() => _state.DoString("return (jit.status())")![0] is true;
        _engine.StepFrames(2);
        Assert.True(Compiling());
        // work.lua runs every frame; this breakpoint never stops.
        _debugger.SetBreakpoints("work.lua", [new BreakpointRequest(3, Condition: "false")]);
        _engine.StepFrames(3);
        Assert.False(Compiling());
        _debugger.SetBreakpoints("work.lua", []);
        _debugger.SetBreakpoints("other.lua", [new BreakpointRequest(4)]);
        _engine.StepFrames(3);
        Assert.True(Compiling());
        Assert.False(_debugger.IsHooked);
        Assert.Empty(_stops);
    }
}
