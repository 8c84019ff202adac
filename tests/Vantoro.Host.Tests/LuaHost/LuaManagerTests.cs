/*
 * Exercises the Lua host through its whole life: choosing script bundles, running main, driving
 * frame steps, script-side waits, restarting, closing and being destroyed. The test class holds
 * one LuaHostScene, and xunit builds a new instance per test, so states, loaders and logged errors
 * do not carry over. A test usually feeds the loader scripts, starts the host through Initialize
 * or StartMain, steps the engine by hand and then reads Lua globals back with mScene.Run. Lua
 * numbers come back as doubles, hence expectations such as 3.0. No time passes unless a test steps
 * the engine, so frame counts can be compared exactly.
 */
using System.Text;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Assets;
using Vantoro.Host.LuaHost;

namespace Vantoro.Host.Tests.LuaHost;

public sealed class LuaManagerTests : IDisposable
{
    /// <summary>
    /// Bundle name prefix for the running process: 4-byte pointers give lua32, anything else lua64.
    /// Other is the opposite one, so the filtering test works in both kinds of process.
    /// </summary>
    private static readonly string Mode = IntPtr.Size == 4 ? "lua32" : "lua64";
    private static readonly string Other = IntPtr.Size == 4 ? "lua64" : "lua32";

    private readonly LuaHostScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private LuaManager Lua => mScene.Lua;

    /// <summary>Writes script bundles and "luaconfig.ab" where the asset manager reads installed bundles, and initialises it.</summary>
    private void InstallScriptBundles(string config, params (string Bundle, string File, string Code)[] scripts)
    {
        // The bundles go to disk before the asset manager is added and initialised, so the folder
        // is already complete when it starts.
        var folder = Path.Combine(mScene.Host.StreamingPath, "cache");
        Directory.CreateDirectory(folder);
        BundleFile.Write(Path.Combine(folder, LuaManager.LuaConfigBundle), LuaManager.LuaConfigBundle,
            [new BundleAsset(LuaManager.LuaConfigAsset, "Assets/Lua/LuaConfig.txt", AssetKind.Text, Encoding.UTF8.GetBytes(config))]);
        // Scripts that share a bundle name are grouped because BundleFile.Write takes the full
        // asset list of a file in one call.
        foreach (var group in scripts.GroupBy(s => s.Bundle))
            BundleFile.Write(Path.Combine(folder, group.Key), group.Key, group.Select(s => LuaHostScene.Script(s.File, s.Code)));
        AppFacade.Instance.AddManager<AssetManager>().Initialize();
    }

    [Fact]
    public void A_new_host_has_a_state_with_no_script_run_and_no_looper()
    {
        Assert.NotNull(Lua.lua);
        Assert.NotNull(Lua.loader);
        Assert.Null(Lua.loop);
        // main is still nil although the C# side tables and the coroutine helpers exist, which
        // separates opening a state from running scripts in it.
        Assert.Equal(true, mScene.Run("return main == nil and type(AppConst) == 'table' and type(coroutine.wait) == 'function'"));
    }

    [Fact]
    public void Only_the_LuaConfig_lines_of_this_pointer_width_that_load_are_registered()
    {
        // The Other bundles really exist on disk, so their absence later proves the width filter
        // and not a failed load. The _gone line has the right prefix but no file, the blank line
        // is empty, and notes.ab has no width prefix.
        InstallScriptBundles($"{Other}.ab\n{Other}_ui.ab\n{Mode}.ab\n{Mode}_ui.ab\n{Mode}_gone.ab\n\nnotes.ab",
            ($"{Other}.ab", "main.lua", "function main() which = 'other' end"),
            ($"{Other}_ui.ab", "ui/a.lua", "return 1"),
            ($"{Mode}.ab", "main.lua", "function main() which = require('ui.hud') end"),
            ($"{Mode}_ui.ab", "ui/hud.lua", "return 'this width'"));

        Lua.Initialize();

        // Keys are bundle names without ".ab"; they are sorted because the order of registration
        // is not what is being checked.
        Assert.Equal([Mode, Mode + "_ui"], Lua.loader!.Bundles.Keys.Order());
        // This value needs main from this width's bundle and ui/hud.lua from the _ui bundle, so it
        // also covers require across bundles, with the dot in 'ui.hud' standing for a folder.
        Assert.Equal("this width", mScene.Run("return which"));
        Assert.NotNull(Lua.loop);
    }

    [Fact]
    public void Initialize_runs_main_and_starts_the_looper_that_drives_the_frame_steps()
    {
        mScene.UseScriptFolder();

        Lua.Initialize();
        // Update and LateUpdate follow frames, while fixed steps follow elapsed time: 3 frames of
        // 0.05 s make 0.15 s, which yields 7 fixed updates.
        mScene.Engine.StepFrames(3, 0.05f);

        Assert.Equal(1.0, mScene.Run("return started"));
        Assert.Equal(3.0, mScene.Run("return updates"));
        Assert.Equal(3.0, mScene.Run("return lateUpdates"));
        Assert.Equal(7.0, mScene.Run("return fixedUpdates"));
        Assert.Same(mScene.Main.GetComponent<Vantoro.Lua.LuaLooper>(), Lua.loop);
    }

    [Fact]
    public void A_second_start_keeps_one_looper()
    {
        mScene.UseScriptFolder();

        Lua.Initialize();
        // Initialize has already started a looper. A second live one would run Update twice a
        // frame and give 4 updates after two frames instead of 2.
        Lua.StartLooper();
        mScene.Engine.StepFrames(2);

        Assert.Equal(2.0, mScene.Run("return updates"));
    }

    /// <summary>
    /// The cases fail at different stages: no main.lua to open, a script that never defines main,
    /// an error while main runs, and a syntax error at load. The second text is looked for in the
    /// log, the third is how the exception's Reason begins.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot open main.lua", "cannot open main.lua")]
    [InlineData("x = 1", "Lua function 'main' not found", "main.lua defines no global function 'main'")]
    [InlineData("function main() error('main failed') end", "main failed", "main.lua:1: main failed")]
    [InlineData("function main( end", "main.lua:1:", "main.lua:1:")]
    public void A_failing_start_is_logged_and_ends_the_start_without_a_looper(string? mainScript, string logged, string reason)
    {
        // With null no bundle is registered, so the loader has nothing to find main.lua in.
        if (mainScript is not null) Lua.loader!.AddBundle(Mode, LuaHostScene.ScriptBundle(Mode, ("main.lua", mainScript)));

        var failure = Assert.Throws<ScriptStartException>(Lua.StartMain);

        Assert.StartsWith(reason, failure.Reason);
        // Reason is a single line, so a traceback belongs in the log and must not leak into it.
        Assert.DoesNotContain('\n', failure.Reason);
        Assert.Contains(mScene.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.Null(Lua.loop);
        // The state must outlive the failed start: frames still pass and it still evaluates code.
        mScene.Engine.StepFrames(2);
        Assert.Equal(2.0, mScene.Run("return 1 + 1"));
    }

    [Fact]
    public void An_error_in_main_is_logged_with_its_traceback()
    {
        Lua.loader!.AddBundle(Mode, LuaHostScene.ScriptBundle(Mode, ("main.lua", "local function inner() error('deep') end\nfunction main() inner() end")));

        Assert.Throws<ScriptStartException>(Lua.StartMain);

        // The error is both logged and thrown as ScriptStartException, yet it may appear in the
        // log just once.
        var error = Assert.Single(mScene.Errors);
        Assert.StartsWith("main.lua:1: deep\nstack traceback:", error);
        Assert.Contains("\tmain.lua:1: in function 'inner'", error);
        Assert.Contains("\tmain.lua:2: in function", error);
        // "   at " is how .NET prefixes its stack frames; the log must hold the Lua traceback
        // without a C# one.
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void An_error_in_a_looper_step_is_logged_every_frame_and_the_frames_go_on()
    {
        mScene.UseScriptFolder();
        Lua.Initialize();
        // Replaces the global after the looper has started, and the new function is the one the
        // frames run. It counts before it fails, so 3 updates beside 3 errors show that the
        // failing step is called again each frame.
        mScene.Run("function Update() updates = updates + 1 error('update failed') end");

        mScene.Engine.StepFrames(3);

        Assert.Equal(3, mScene.Errors.Count(e => e.Contains("update failed") && e.Contains("stack traceback:")));
        Assert.Equal(3.0, mScene.Run("return lateUpdates"));
        Assert.Equal(3.0, mScene.Run("return updates"));
    }

    [Fact]
    public void Each_script_side_wait_resumes_on_the_engine_clock()
    {
        // With 0.1 s frames the first mark is made at once, at frame 0. wait(0.25) is over at
        // frame 3 (0.3 s), step(2) at frame 5, the fixed update comes in frame 6, the end of that
        // same frame follows, and a plain yield resumes in frame 7. The stopped task would have
        // been due within the run, so a 'never' entry would show up in the log.
        mScene.Run("""
            log = {}
            local function mark(what) log[#log + 1] = what .. '@' .. Time.frameCount end
            coroutine.start(function()
              mark('start')
              coroutine.wait(0.25) mark('wait')
              coroutine.step(2) mark('step')
              coroutine.waitforfixedupdate() mark('fixed')
              coroutine.waitforendofframe() mark('end')
              coroutine.yield() mark('yield')
            end)
            stopped = coroutine.start(function() coroutine.wait(0.1) mark('never') end)
            coroutine.stop(stopped)
            """);

        mScene.Engine.StepFrames(10, 0.1f);

        Assert.Equal("start@0 wait@3 step@5 fixed@6 end@6 yield@7", mScene.Run("return table.concat(log, ' ')"));
    }

    [Fact]
    public void An_error_in_a_wait_is_logged_with_its_traceback_and_other_tasks_go_on()
    {
        // The second task needs five one-frame steps; six frames let it finish although the first
        // task dies on the way.
        mScene.Run("""
            ticks = 0
            coroutine.start(function() coroutine.wait(0.1) error('wait failed') end)
            coroutine.start(function() for i = 1, 5 do coroutine.step(1) ticks = ticks + 1 end end)
            """);

        mScene.Engine.StepFrames(6, 0.1f);

        var error = Assert.Single(mScene.Errors);
        Assert.Contains("wait failed", error);
        Assert.Contains("stack traceback:", error);
        Assert.Equal(5.0, mScene.Run("return ticks"));
    }

    [Fact]
    public void Restart_takes_two_frames_and_leaves_a_fresh_state_with_no_script_run()
    {
        mScene.UseScriptFolder();
        Lua.Initialize();
        // Both are captured first because Restart replaces the state and clears the looper on the
        // host.
        var oldState = Lua.lua!;
        var oldLooper = Lua.loop!;

        // StartCoroutine runs Restart up to its first yield at once, so the old state is disposed
        // before any frame passes. The first frame brings the new state, the second ends the
        // coroutine.
        var restart = Lua.StartCoroutine(Lua.Restart());
        Assert.Null(Lua.lua);
        Assert.True(oldState.IsDisposed);

        mScene.Engine.Step(1f / 60f);
        Assert.NotNull(Lua.lua);
        Assert.False(restart.IsFinished);

        mScene.Engine.Step(1f / 60f);
        Assert.True(restart.IsFinished);
        Assert.NotSame(oldState, Lua.lua);
        // Restart does not run main or start a looper. The loader is empty too, so scripts have to
        // be supplied again before the host is started.
        Assert.Null(Lua.loop);
        Assert.True(oldLooper.IsDestroyed);
        Assert.Empty(Lua.loader!.Bundles);
        Assert.True(Lua.loader.BundleMode);
        Assert.Equal(true, mScene.Run("return main == nil and started == nil and type(GameObject) == 'table'"));
    }

    [Fact]
    public void Close_and_restart_asked_by_a_script_wait_until_the_script_has_returned()
    {
        // The script calls Close on the very state that is executing it. Disposing it there would
        // pull the state from under the running call, so it stays until the next frame.
        mScene.Run("AppFacade.Instance.MainObject:GetComponent('LuaManager'):Close()");
        Assert.NotNull(Lua.lua);
        mScene.Engine.Step(1f / 60f);
        Assert.Null(Lua.lua);

        // The first host has no state left, so Restart needs a second scene, disposed in finally
        // even when an assertion fails.
        var fresh = new LuaHostScene();
        try
        {
            var first = fresh.State;
            fresh.Run("AppFacade.Instance.MainObject:GetComponent('LuaManager'):Restart()");
            Assert.Same(first, fresh.Lua.lua);
            fresh.Engine.StepFrames(2);
            Assert.NotNull(fresh.Lua.lua);
            Assert.NotSame(first, fresh.Lua.lua);
        }
        finally { fresh.Dispose(); }
    }

    /// <summary>
    /// The result tells three outcomes apart: an array holds the returned values, an empty array
    /// means the function ran and returned nothing, and null means it was missing or failed, with
    /// the reason logged. A nil in the middle keeps its place in the array, and integers passed in
    /// come back as doubles.
    /// </summary>
    [Fact]
    public void CallFunction_calls_a_global_or_a_dotted_name_and_gives_null_for_a_missing_one()
    {
        mScene.Run("function add(a, b) return a + b end network = { echo = function(...) return ... end }");

        Assert.Equal([5.0], Lua.CallFunction("add", 2, 3));
        Assert.Equal(["a", true, null, 4.0], Lua.CallFunction("network.echo", "a", true, null, 4));
        Assert.Equal([], Lua.CallFunction("network.echo"));
        Assert.Null(Lua.CallFunction("network.nothing"));
        Assert.Null(Lua.CallFunction("nothing.at.all"));
        Assert.Contains(mScene.Errors, e => e.Contains("Lua function 'network.nothing' not found"));
        Assert.Null(Lua.CallFunction("add", "x", 1));
        Assert.Contains(mScene.Errors, e => e.Contains("attempt to perform arithmetic"));
    }

    [Fact]
    public void Util_reaches_the_Lua_host_through_the_facade()
    {
        mScene.Run("sdkmanager = { onmessage = function(kind, payload) got = kind .. '|' .. payload return 'done' end }");
        // The key table is referenced solely by this weak table, so the entry vanishes once Lua
        // runs a full collection. That makes ClearMemory's effect on the Lua heap visible.
        mScene.Run("weak = setmetatable({}, { __mode = 'k' }) weak[{}] = true");

        Assert.Equal(["done"], Host.Util.CallMethod("sdkmanager", "onmessage", "LOGIN", "ok"));
        Host.Util.ClearMemory();

        Assert.Equal("LOGIN|ok", mScene.Run("return got"));
        Assert.Equal(true, mScene.Run("return next(weak) == nil"));
    }

    [Fact]
    public void After_Close_the_host_has_no_state_and_its_calls_answer_nothing()
    {
        mScene.UseScriptFolder();
        Lua.Initialize();
        var state = Lua.lua!;

        Lua.Close();
        mScene.Engine.StepFrames(2);

        Assert.Null(Lua.lua);
        Assert.Null(Lua.loader);
        Assert.Null(Lua.loop);
        Assert.True(state.IsDisposed);
        // After Close, calls into Lua quietly give null and LuaGC returns without effect, while
        // DoFile and Initialize throw because they cannot do their work without a state.
        Assert.Null(Lua.CallFunction("main"));
        Assert.Null(Host.Util.CallMethod("sdkmanager", "onmessage"));
        Lua.LuaGC();
        Assert.Throws<InvalidOperationException>(() => Lua.DoFile("main.lua"));
        Assert.Throws<InvalidOperationException>(Lua.Initialize);
    }

    /// <summary>
    /// Closing beforehand must not change the outcome: the destruction is logged once and the state
    /// ends up disposed in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_host_logs_and_closes_a_state_still_open(bool closedFirst)
    {
        var state = Lua.lua!;
        if (closedFirst) Lua.Close();

        EngineObject.Destroy(Lua);
        // Destroy is followed by a frame so the engine can carry out the destruction before the
        // checks.
        mScene.Engine.Step(1f / 60f);

        Assert.Equal(1, mScene.Host.Count("LuaManager was destroyed"));
        Assert.True(state.IsDisposed);
        Assert.Null(Lua.lua);
    }

    [Fact]
    public void A_call_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var worker = new Thread(() => LuaManager.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Join guarantees the action has been posted before the check below, so a null there means
        // it is queued and did not run on the worker. The step then runs it on the test's own
        // thread.
        worker.Join();
        Assert.Null(ranOn);

        mScene.Engine.Step(1f / 60f);

        Assert.Equal(mainThread, ranOn);
    }
}
