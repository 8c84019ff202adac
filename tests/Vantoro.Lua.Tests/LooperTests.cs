/*
 * Tests the component that forwards engine frames to Lua functions and the coroutine waits that
 * depend on it. Each test defines Lua functions or tasks, advances the manual clock with
 * StepFrames or StepUntil, and reads back globals or the text collected by note. Coroutine tests
 * first call LuaCoroutines.Register with the state and the looper, which acts as the host that
 * resumes waiting tasks.
 */
using Vantoro.Engine;

namespace Vantoro.Lua.Tests;

public sealed class LooperTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("vantoro-lua-engine-").FullName;
    readonly Engine.Engine _engine;
    readonly TestLua _lua = new();
    readonly LuaLooper _looper;

    public LooperTests()
    {
        _engine = Engine.Engine.CreateHeadless(new EngineOptions { PersistentDataPath = _data, ConsoleLog = false, FixedDeltaTime = 0.02f });
        _looper = new GameObject("LuaHost").AddComponent<LuaLooper>();
        _looper.luaState = _lua.State;
        // Scripts record their progress with note, and text joins the notes with spaces, so one
        // string shows both what ran and in which order.
        _lua.Eval("""
            log = {}
            function note(s) log[#log + 1] = s end
            function text() return table.concat(log, ' ') end
            """);
    }

    public void Dispose()
    {
        // The state goes before the engine whose component refers to it, and the data folder last.
        _lua.Dispose();
        _engine.Dispose();
        Directory.Delete(_data, true);
    }

    string Log() => (string)_lua.State.Call("text")![0]!;

    [Fact]
    public void ForwardsTheThreeFrameStepsWithTheirDeltaTime()
    {
        _lua.Eval("""
            counts = { u = 0, l = 0, f = 0 }
            function Update(dt) counts.u = counts.u + 1 lastdt = dt end
            function LateUpdate() counts.l = counts.l + 1 end
            function FixedUpdate(dt) counts.f = counts.f + 1 fixeddt = dt end
            """);
        _engine.StepFrames(3, 0.05f);
        Assert.Equal(3.0, _lua.State.GetValue("counts.u"));
        Assert.Equal(3.0, _lua.State.GetValue("counts.l"));
        // Three frames of 0.05 s make 0.15 s, which holds seven whole fixed steps of 0.02 s; the
        // remaining 0.01 s is not enough for an eighth.
        Assert.Equal(7.0, _lua.State.GetValue("counts.f"));
        // The values come from floats, and 0.05f widened to double is not exactly 0.05, so five
        // decimals are compared.
        Assert.Equal(0.05, (double)_lua.State.GetValue("lastdt")!, 5);
        Assert.Equal(0.02, (double)_lua.State.GetValue("fixeddt")!, 5);
    }

    [Fact]
    public void FunctionNamesAreConfigurableAndMissingOnesAreSkipped()
    {
        _looper.UpdateFunction = "game.tick";
        _lua.Eval("game = { ticks = 0, tick = function() game.ticks = game.ticks + 1 end }");
        _engine.StepFrames(2);
        Assert.Equal(2.0, _lua.State.GetValue("game.ticks"));
        // LateUpdate and FixedUpdate are not defined here, and their absence must not be logged.
        Assert.Empty(_lua.Errors);
        // After Shutdown the looper stops forwarding, so the tick count stays at 2.
        _looper.Shutdown();
        _engine.StepFrames(2);
        Assert.Equal(2.0, _lua.State.GetValue("game.ticks"));
    }

    [Fact]
    public void AFailingUpdateIsLoggedEveryFrameAndTheLoopGoesOn()
    {
        _lua.Eval("function Update() error('update broke') end function LateUpdate() note('late') end");
        _engine.StepFrames(2);
        Assert.Equal(2, _lua.Errors.Count);
        Assert.StartsWith("test:1: update broke", _lua.Errors[0]);
        // The error in Update must not keep LateUpdate from running in the same frame.
        Assert.Equal("late late", Log());
    }

    [Fact]
    public void WaitsResumeOnTheHeadlessClock()
    {
        using var waits = LuaCoroutines.Register(_lua.State, _looper);
        _lua.Eval("""
            co = coroutine.start(function(first)
              note(first)
              coroutine.wait(0.1)
              note('waited')
              coroutine.step(2)
              note('stepped')
              coroutine.yield()
              note('yielded')
              coroutine.waitforendofframe()
              note('endofframe')
              coroutine.waitforfixedupdate()
              note('fixed')
            end, 'start')
            """);
        // start runs the task at once up to its first wait, passing 'start' as the argument,
        // before any frame has been stepped.
        Assert.Equal("start", Log());
        Assert.Equal(1, waits.WaitingCount);
        // Three frames of 0.02 s reach 0.06 s, short of the 0.1 s wait.
        _engine.StepFrames(3, 0.02f);
        Assert.Equal("start", Log());
        Assert.True(_engine.StepUntil(() => Log().EndsWith("waited"), 10, 0.02f));
        // step(2) needs more than one frame, so nothing new may appear after a single one.
        _engine.StepFrames(1, 0.02f);
        Assert.Equal("start waited", Log());
        Assert.True(_engine.StepUntil(() => Log().EndsWith("fixed"), 10, 0.02f));
        Assert.Equal("start waited stepped yielded endofframe fixed", Log());
        // The task has run to its end, so it no longer counts as running and leaves no wait
        // behind.
        Assert.Equal(false, _lua.Eval("return coroutine.isrunning(co)"));
        Assert.Equal(0, waits.WaitingCount);
        Assert.Empty(_lua.Errors);
    }

    [Fact]
    public void StoppedTasksNeverResume()
    {
        using var waits = LuaCoroutines.Register(_lua.State, _looper);
        // The task is stopped while waiting, before any frame. Its wait must disappear at once,
        // and ten frames later nothing has been noted.
        _lua.Eval("co = coroutine.start(function() coroutine.wait(0.05) note('resumed') end) coroutine.stop(co)");
        Assert.Equal(0, waits.WaitingCount);
        _engine.StepFrames(10);
        Assert.Equal("", Log());
    }

    [Fact]
    public void ATaskErrorIsLoggedWithItsTracebackAndOtherTasksGoOn()
    {
        using var waits = LuaCoroutines.Register(_lua.State, _looper);
        _lua.Eval("""
            coroutine.start(function() coroutine.step() error('task broke') end)
            coroutine.start(function() coroutine.step() coroutine.step() note('other') end)
            """);
        // The first task fails after one step while the second still has a step to go; three
        // frames give it room to finish.
        _engine.StepFrames(3);
        Assert.Equal("other", Log());
        var error = Assert.Single(_lua.Errors);
        Assert.StartsWith("test:1: task broke", error);
        Assert.Contains("stack traceback:", error);
    }

    [Fact]
    public void WaitsNeedATaskAndAHost()
    {
        Assert.Contains("test:1: coroutine.wait must be called inside coroutine.start", _lua.Fail("coroutine.wait(1)"));
        // LuaCoroutines.Register was not called in this test, so start works but step finds
        // nothing to resume the task.
        Assert.Contains("no host component", _lua.Fail("coroutine.start(function() coroutine.step() end)"));
    }

    [Fact]
    public void DestroyingTheHostEndsItsTasks()
    {
        using var waits = LuaCoroutines.Register(_lua.State, _looper);
        _lua.Eval("coroutine.start(function() coroutine.step() note('resumed') end)");
        // Takes the looper down together with its object while a task is waiting. The task must
        // end silently, with neither a note nor an error.
        EngineObject.DestroyImmediate(_looper.gameObject);
        _engine.StepFrames(3);
        Assert.Equal("", Log());
        Assert.Empty(_lua.Errors);
    }
}
