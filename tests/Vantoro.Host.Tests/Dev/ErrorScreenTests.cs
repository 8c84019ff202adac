/*
 * Boots small Lua games in a headless host and checks what the development loop shows when a
 * script fails or writes to the log. The tests hand their script to DevGameScene, whose
 * constructor returns once the scripts run or an error is visible. They then step frames by hand
 * and read the error screen or the log console through scene.Loop. Nothing moves between steps, so
 * an event or a wait in a script takes effect only once frames are stepped.
 */
using Vantoro.Engine;
using Vantoro.Host.Dev;
using Vantoro.Host.Net;

namespace Vantoro.Host.Tests.Dev;

public sealed class ErrorScreenTests
{
    // Each game fails in one kind of callback the host makes, at a known line of main.lua; the action makes it happen.
    public static TheoryData<string, string, string> Callbacks => new()
    {
        { "main", "function main()\n  error('in main')\nend", "main.lua:2: in main" },
        { "frame", "function main() end\nfunction Update() error('in frame') end", "main.lua:2: in frame" },
        { "timer", """
            function main()
              local timers = GameObject.Find("Main"):GetComponent("TimerManager")
              timers:AddTimerEvent(TimerInfo.New(function() error("in timer") end))
            end
            """, "main.lua:3: in timer" },
        { "pointer", """
            function main()
              local go = GameObject.New("Tap")
              go:AddComponent("RectTransform")
              Util.SetUIParent(go, LuaHelper.GetLayerManager().UIModule.gameObject)
              Util.SetUISize(go, 300, 300)
              go:AddComponent("Image")
              go:AddComponent("Button").onClick:AddListener(function()
                error("in pointer")
              end)
            end
            """, "main.lua:8: in pointer" },
        { "network", "function main() end\nnetwork = { start = function() end, onconnected = function() error('in network') end }", "main.lua:2: in network" },
        { "coroutine", "function main()\n  coroutine.start(function() coroutine.wait(0.1)\n    error('in coroutine') end)\nend", "main.lua:3: in coroutine" },
    };

    /// <summary>
    /// The "main" case fails while the scene is still booting, which works because the boot wait
    /// also ends on a visible error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Callbacks))]
    public void An_uncaught_error_in_any_callback_shows_its_message_and_traceback_with_file_and_line(string kind, string main, string shown)
    {
        using var scene = new DevGameScene(main);
        // A click and a network event have to come from outside; the other kinds fail by
        // themselves once main or the frames run.
        if (kind == "pointer") Assert.Null(GameTestActions.Click("Tap"));
        if (kind == "network") NetworkManager.AddEvent(Protocal.Connect, null);
        // The coroutine raises its error only after a wait of 0.1 s, so the frames must cover that
        // time as well as the timer and the queued network event.
        scene.Step(90);

        Assert.True(scene.Loop.Errors.Visible, kind + ": no error screen\n" + scene.LogText);
        Assert.Contains(shown, scene.Loop.Errors.Error);
        Assert.Contains("stack traceback:", scene.Loop.Errors.Error);
        Assert.Contains(shown, scene.Loop.Errors.ShownText);
        Assert.Contains(scene.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(shown, StringComparison.Ordinal));
    }

    /// <summary>
    /// The message contains Time.frameCount, so errors from different frames have different texts
    /// and the first can be told from a later one.
    /// </summary>
    [Fact]
    public void The_first_error_stays_with_a_count_of_those_after_it_until_dismissed_and_copy_puts_it_on_the_clipboard()
    {
        using var scene = new DevGameScene("function main() end\nfunction Update() error('frame ' .. Time.frameCount) end");
        scene.Step(3);
        var first = scene.Loop.Errors.Error;
        Assert.Contains("main.lua:2: frame", first);
        // The count is matched as any number because Update may already have failed during the
        // boot.
        Assert.Matches(@"and \d+ more since", scene.Loop.Errors.ShownText);

        scene.Loop.Copy();
        // Copy must give the error itself, without the "more since" count that ShownText adds.
        Assert.Equal(first, GUIUtility.systemCopyBuffer);

        scene.Loop.Dismiss();
        Assert.False(scene.Loop.Errors.Visible);
        // Update still fails, so one frame after the dismissal is enough for a new error, with a
        // later frame number, to take the first place.
        scene.Step();
        Assert.True(scene.Loop.Errors.Visible);
        Assert.NotEqual(first, scene.Loop.Errors.Error);
    }

    [Fact]
    public void The_log_console_shows_the_latest_lines_at_or_above_its_level()
    {
        using var scene = new DevGameScene("function main() end");
        var console = scene.Loop.Console;
        console.Toggle();
        EngineLog.Log("first info line");
        EngineLog.LogWarning("a warning line");
        // With the last line below, the first info line has LogConsole.Lines + 2 newer lines after
        // it, so it must have dropped out of view.
        for (int i = 0; i < LogConsole.Lines; i++) EngineLog.Log("filler " + i);
        EngineLog.Log("the latest line");
        scene.Step();

        Assert.True(console.Visible);
        Assert.Contains("the latest line", console.ShownText);
        Assert.DoesNotContain("first info line", console.ShownText);

        // The warning also has more than LogConsole.Lines newer lines after it, so it comes back
        // only if the level filter is applied before the latest lines are picked. No frame is
        // stepped, so the text must be current as soon as CycleLevel returns.
        console.CycleLevel();
        Assert.Equal(LogLevel.Warning, console.Level);
        Assert.Contains("a warning line", console.ShownText);
        Assert.DoesNotContain("the latest line", console.ShownText);

        console.Toggle();
        Assert.False(console.Visible);
    }

    [Fact]
    public void The_game_takes_clicks_through_the_open_console_but_not_through_the_error_screen()
    {
        using var scene = new DevGameScene("""
            taps = 0
            function main()
              local go = GameObject.New("Tap")
              go:AddComponent("RectTransform")
              Util.SetUIParent(go, LuaHelper.GetLayerManager().UIModule.gameObject)
              Util.SetUISize(go, 300, 300)
              go:AddComponent("Image")
              go:AddComponent("Button").onClick:AddListener(function() taps = taps + 1 end)
            end
            """);
        scene.Loop.ToggleConsole();
        GameTestActions.Click("Tap");
        scene.Step();
        // Numbers come back from Lua as doubles, hence 1.0 and not 1.
        Assert.Equal(1.0, scene.Eval("taps"));

        scene.Loop.Errors.Show("an error");
        // The click's result is ignored on purpose: what counts is that taps stays at 1 while the
        // error screen is up.
        GameTestActions.Click("Tap");
        scene.Step();
        Assert.Equal(1.0, scene.Eval("taps"));
    }
}
