/*
 * Checks how the timer manager schedules its ticks and how it treats entries that are added,
 * stopped, resumed or removed, including from inside a callback. Schedule tests step the scene's
 * manual clock; list tests call Run directly, which makes one pass over the entries without any
 * time passing. Callbacks append a name and the entry's current tick to a shared list, so one
 * comparison shows both order and count. The last tests register entries through Lua and check
 * that script errors and a closed state leave the other timers running.
 */
using Vantoro.Engine;
using Vantoro.Host.Timers;

namespace Vantoro.Host.Tests.Timers;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because the scene resets
/// the static facade.
/// </summary>
[Collection("Net")]
public sealed class TimerManagerTests : IDisposable
{
    private readonly TimerScene scene = new();
    private readonly List<string> calls = [];

    public void Dispose() => scene.Dispose();

    private TimerManager Timers => scene.Timers;

    private TimerInfo Entry(string name)
    {
        // Declared before the lambda so the callback can capture it and read tick when it runs.
        // The first call records "a0", because tick goes up only after the callback.
        TimerInfo? info = null;
        info = new TimerInfo(() => calls.Add($"{name}{info!.tick}"));
        return info;
    }

    [Fact]
    public void A_new_entry_is_clear()
    {
        var info = new TimerInfo(() => { });
        Assert.Equal(0, info.tick);
        Assert.False(info.stop);
        Assert.False(info.delete);
        Assert.Throws<ArgumentNullException>(() => new TimerInfo(null!));
    }

    [Fact]
    public void Once_started_it_ticks_at_once_and_then_once_per_second()
    {
        var info = Entry("a");
        Timers.AddTimerEvent(info);

        scene.Engine.Step(0.5f);
        Assert.Equal(["a0"], calls);
        Assert.Equal(1f, Timers.Interval);

        // The first tick came at 0.5, so the next is due at 1.5. This step ends at 1.25, too
        // early; the following two end at 1.5 and 2.5 and bring one tick each.
        scene.Engine.Step(0.75f);
        Assert.Equal(["a0"], calls);
        scene.Engine.Step(0.25f);
        scene.Engine.Step(1f);
        Assert.Equal(["a0", "a1", "a2"], calls);
        Assert.Equal(3, info.tick);
    }

    [Fact]
    public void With_the_default_period_the_eleventh_tick_is_the_first_to_see_ten()
    {
        // Lets the schedule's immediate first tick pass with no entry registered, so the eleven
        // frames below give exactly the values 0 to 10.
        scene.Seconds(1);
        var seen = new List<long>();
        TimerInfo? info = null;
        info = new TimerInfo(() => seen.Add(info!.tick));
        Timers.AddTimerEvent(info);

        scene.Seconds(11);

        Assert.Equal(Enumerable.Range(0, 11).Select(i => (long)i), seen);
    }

    [Fact]
    public void StopTimer_ends_the_ticks_and_StartTimer_replaces_the_period()
    {
        var info = Entry("a");
        Timers.AddTimerEvent(info);
        scene.Seconds(2);

        Timers.StopTimer();
        scene.Seconds(3);
        Assert.Equal(2, info.tick);

        Timers.StartTimer(0.5f);
        // The second start has to replace the first schedule, not run beside it.
        Timers.StartTimer(0.5f);
        Assert.Equal(0.5f, Timers.Interval);
        // Due at once, then every half second: the ticks at 5.0 and 5.5, then 6.0.
        scene.Engine.Step(0.5f);
        scene.Engine.Step(0.5f);
        // Two ticks from before the stop, two in the first half-second step and one in the second
        // make 5. One frame can therefore bring more than one tick.
        Assert.Equal(5, info.tick);
    }

    [Fact]
    public void Setting_Interval_does_not_touch_the_running_schedule()
    {
        var info = Entry("a");
        Timers.AddTimerEvent(info);
        scene.Seconds(1);

        // The next tick was already set for 2.0 and the clock only reaches 1.5. A schedule that
        // followed the new value would have ticked several times by then.
        Timers.Interval = 0.1f;
        scene.Engine.Step(0.5f);

        Assert.Equal(0.1f, Timers.Interval);
        Assert.Equal(1, info.tick);
    }

    [Fact]
    public void Adding_the_same_entry_twice_keeps_one()
    {
        var info = Entry("a");
        Timers.AddTimerEvent(info);
        Timers.AddTimerEvent(info);

        Timers.Run();

        Assert.Equal(["a0"], calls);
    }

    [Fact]
    public void Entries_run_in_registration_order_and_ones_added_during_a_tick_run_in_it()
    {
        var late = Entry("late");
        Timers.AddTimerEvent(Entry("a"));
        // The late entry is appended behind "b" while the pass is under way, and the pass still
        // reaches it.
        Timers.AddTimerEvent(new TimerInfo(() => Timers.AddTimerEvent(late)));
        Timers.AddTimerEvent(Entry("b"));

        Timers.Run();

        Assert.Equal(["a0", "b0", "late0"], calls);
    }

    [Fact]
    public void A_stopped_entry_is_skipped_keeps_its_tick_and_stays_stopped_when_resumed()
    {
        var info = Entry("a");
        Timers.AddTimerEvent(info);
        Timers.Run();

        Timers.StopTimerEvent(info);
        Timers.Run();
        // Resume does not clear the stop flag, so the next run skips the entry again.
        Timers.ResumeTimerEvent(info);
        Timers.Run();
        Assert.Equal(["a0"], calls);
        Assert.Equal(1, info.tick);

        // Writing the flag directly is what revives the entry, and it carries on from its kept
        // tick of 1.
        info.stop = false;
        Timers.Run();
        Assert.Equal(["a0", "a1"], calls);
    }

    [Fact]
    public void An_entry_removed_in_its_own_callback_is_not_called_again_and_leaves_the_list()
    {
        TimerInfo? info = null;
        info = new TimerInfo(() =>
        {
            calls.Add("self");
            // Removing the entry inside its own callback must not upset the pass that is calling
            // it.
            Timers.RemoveTimerEvent(info!);
        });
        Timers.AddTimerEvent(info);

        Timers.Run();
        Timers.Run();
        Assert.Equal(["self"], calls);

        // Gone from the list: a resume no longer finds it, and a fresh add does.
        Timers.ResumeTimerEvent(info);
        Timers.Run();
        Assert.Equal(["self"], calls);
        Assert.True(info.delete);
        // The delete flag stays set after the entry has left the list, so it is cleared before the
        // entry is added afresh.
        info.delete = false;
        Timers.AddTimerEvent(info);
        Timers.Run();
        Assert.Equal(["self", "self"], calls);
    }

    [Fact]
    public void A_resume_in_the_same_tick_cancels_the_removal()
    {
        var info = Entry("a");
        Timers.AddTimerEvent(info);
        Timers.AddTimerEvent(new TimerInfo(() =>
        {
            // Removal only marks the entry during a tick, so a resume before the pass drops it can
            // clear the mark. The second run proves it stayed in the list.
            Timers.RemoveTimerEvent(info);
            Timers.ResumeTimerEvent(info);
        }));

        Timers.Run();
        Timers.Run();

        Assert.Equal(["a0", "a1"], calls);
    }

    [Fact]
    public void Operations_on_entries_not_in_the_list_change_nothing()
    {
        var stranger = Entry("x");
        Timers.RemoveTimerEvent(stranger);
        Timers.StopTimerEvent(stranger);
        // A null is tolerated here, whereas adding a null entry raises an error.
        Timers.ResumeTimerEvent(null!);

        Assert.False(stranger.delete);
        Assert.False(stranger.stop);
    }

    [Fact]
    public void A_destroyed_manager_ticks_no_more()
    {
        var info = Entry("a");
        Timers.AddTimerEvent(info);
        scene.Seconds(1);

        EngineObject.Destroy(Timers);
        // This frame ends at 1.5, before the next tick at 2.0, so the destruction has a frame to
        // take effect before a tick falls due.
        scene.Engine.Step(0.5f);
        scene.Seconds(3);

        Assert.Equal(1, info.tick);
    }

    [Fact]
    public void A_nil_entry_from_a_script_is_a_Lua_error_and_the_timers_keep_running()
    {
        using var lua = new Vantoro.Lua.LuaState();
        Vantoro.Host.LuaApi.HostBindings.RegisterAll(lua);
        lua.SetValue("timers", Timers);
        Timers.AddTimerEvent(Entry("a"));
        // The method is passed to pcall as a value, so the manager has to be given explicitly as
        // its first argument. The .NET exception comes back as false plus a message.
        var result = lua.DoString("local ok, e = pcall(timers.AddTimerEvent, timers, nil) return ok, e");
        Assert.Equal(false, result![0]);
        Assert.Contains("info", (string)result[1]!);
        scene.Seconds(2);
        Assert.Equal(["a0", "a1"], calls);
    }

    [Fact]
    public void A_closed_states_timers_die_with_it_and_a_failing_entry_does_not_stop_the_others()
    {
        var lua = new Vantoro.Lua.LuaState();
        Vantoro.Host.LuaApi.HostBindings.RegisterAll(lua);
        lua.SetValue("timers", Timers);
        lua.DoString("fired = 0 timers:AddTimerEvent(TimerInfo.New(function() fired = fired + 1 end))");
        // Registered ahead of "a", so every later "a" tick shows that the pass continues after an
        // exception.
        Timers.AddTimerEvent(new TimerInfo(() => throw new InvalidOperationException("broken entry")));
        Timers.AddTimerEvent(Entry("a"));
        scene.Seconds(1);
        Assert.Equal(1.0, lua.GetValue("fired"));
        // Disposed in mid-test, not by a using, so the next two seconds run with the script's
        // entry still registered but its state closed.
        lua.Dispose();
        scene.Seconds(2);
        Assert.Equal(["a0", "a1", "a2"], calls);
        Assert.Contains(scene.Log.Entries, e => e.Text.Contains("broken entry", StringComparison.Ordinal));
    }
}
