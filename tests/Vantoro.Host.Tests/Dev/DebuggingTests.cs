/*
 * Runs small Lua games in DevGameScene to check the developer tools: breakpoints, the frame
 * profiler and the sampling profiler with its console commands. The tests step the game frame by
 * frame and read results through Eval, the console transcript and the dump files. Reloads,
 * restarts and samples arrive after a varying number of frames, so those waits use StepUntilDone
 * with a condition instead of a fixed count.
 */
using Vantoro.Engine;
using Vantoro.Host.Dev;
using Vantoro.Lua.Debugging;

namespace Vantoro.Host.Tests.Dev;

public sealed class DebuggingTests
{
    /// <summary>
    /// Builds one button named "Tap" under the UI layer and passes ui.onclick to it as the
    /// listener. The test finds the button by that name.
    /// </summary>
    const string Main = """
        local ui = require 'game.ui'
        function main()
          local go = GameObject.New("Tap")
          go:AddComponent("RectTransform")
          Util.SetUIParent(go, LuaHelper.GetLayerManager().UIModule.gameObject)
          Util.SetUISize(go, 300, 300)
          go:AddComponent("Image")
          go:AddComponent("Button").onClick:AddListener(ui.onclick)
        end
        """;

    const string Ui = """
        local ui = { clicks = 0 }

        function ui.onclick()
          ui.clicks = ui.clicks + 1
        end

        return ui
        """;

    [Fact]
    public void A_breakpoint_in_a_button_handler_stops_the_click_and_holds_across_a_save_and_a_restart()
    {
        // Boot is held back so that the debugger is subscribed to StateCreated before the first
        // Lua state exists. Otherwise that state would run without it.
        using var scene = new DevGameScene(Main, boot: false, files: ("Lua/game/ui.lua", Ui));
        using var debugger = new LuaDebugger { Armed = true };
        int states = 0;
        scene.Game.StateCreated += debugger.Attach;
        scene.Game.StateCreated += _ => states++;
        var stops = new List<string>();
        // Notes the top stack frame and resumes at once from inside the handler, so the click can
        // run to its end within the same steps.
        debugger.Stopped += stop =>
        {
            var top = debugger.StackTrace()[0];
            stops.Add($"{stop.Kind} {top.File}:{top.Line} {top.Name}");
            debugger.Resume(StepKind.Continue);
        };
        scene.Boot();
        var set = debugger.SetBreakpoints("game/ui.lua", [new BreakpointRequest(4)]);
        Assert.Equal((4, true, null), (set[0].Line, set[0].Verified, set[0].Message));
        // Nothing of ui.lua runs until the click, so no hook is on: the handler's own probe turns it on.
        scene.Step(2);
        Assert.False(debugger.IsHooked);

        void Click()
        {
            Assert.Null(GameTestActions.Click("Tap"));
            scene.Step(2);
        }
        Click();
        Assert.Equal(["Breakpoint game/ui.lua:4 function <game/ui.lua:3>"], stops);

        scene.Save("Lua/game/ui.lua", Ui.Replace("ui.clicks + 1", "ui.clicks + 10"));
        Assert.True(scene.Host.StepUntilDone(() => scene.Loop.Reloads == 1), scene.LogText);
        Click();
        Assert.Equal(2, stops.Count);

        scene.Loop.Restart();
        // Restart makes a second Lua state, and the debugger attaches to it through the same
        // event. Waiting for the count of 2 keeps the click from reaching the old state.
        Assert.True(scene.Host.StepUntilDone(() => states == 2 && scene.Started), scene.LogText);
        scene.Step(2);
        Click();
        Assert.Equal(3, stops.Count);
        Assert.Equal(stops[0], stops[2]);
        // The new state starts at 0 and the saved script adds 10, so one click gives exactly 10.
        // It shows both that the edit was loaded and that no clicks were carried over.
        Assert.Equal(10.0, scene.Eval("require('game.ui').clicks"));
    }

    [Fact]
    public void The_frame_profiler_is_on_only_while_shown_and_a_script_samples_itself_into_a_folded_dump()
    {
        using var scene = new DevGameScene("""
            local function busy() local s = 0 for i = 1, 20000 do s = s + math.sin(i) end return s end
            function main() end
            function Update() busy() end
            """);
        var engine = scene.Host.Engine;
        Assert.Null(engine.Profiler);
        scene.Loop.ToggleFrameProfiler();
        scene.Step(5);
        Assert.NotNull(engine.Profiler);
        // One frame is recorded per step, and nothing from before the profiler was switched on.
        Assert.Equal(5, engine.Profiler!.Frames.Count());
        Assert.Contains("Slowest frame: scripts ", scene.Loop.FrameProfiler.ShownText);
        Assert.Contains("Lua sampling: F6 starts it", scene.Loop.FrameProfiler.ShownText);
        scene.Loop.ToggleFrameProfiler();
        Assert.Null(engine.Profiler);

        // Wrapped in a function that is called on the spot, because Eval is given an expression
        // and start has to run before running is read.
        Assert.Equal(true, scene.Eval("(function() Profiler.start() return Profiler.running end)()"));
        // Frames until a few samples came, however loaded the machine is.
        Assert.True(scene.Host.StepUntilDone(() => scene.Loop.Sampler.Profiler.Samples >= 3), "no samples");
        var dump = scene.Eval("Profiler.stop()") as string;
        Assert.NotNull(dump);
        Assert.Equal(false, scene.Eval("Profiler.running"));
        // Folded stacks ("frame;frame count"); a sample may also land in the looper's own tick, but the script's
        // hot function must be there.
        var lines = File.ReadAllLines(dump!);
        Assert.All(lines, line => Assert.Matches(@"^\S.* \d+$", line));
        // Accepts main.lua at the start of a line or right after a semicolon, where a stack frame
        // begins. A plain search would also match a longer file name that ends in main.lua.
        Assert.Contains(lines, line => line.StartsWith("main.lua:", StringComparison.Ordinal) || line.Contains(";main.lua:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_console_command_line_starts_and_stops_the_sampling_profiler_and_answers_what_it_does_not_know()
    {
        using var scene = new DevGameScene("""
            local function hot() local s = 0 for i = 1, 20000 do s = s + math.sin(i) end return s end
            function main() end
            function Update() hot() end
            """);
        var console = scene.Loop.Console;
        var input = EventSystem.current.input;
        // Sends the texts and Enter, then steps a frame so the console can act on them. It returns
        // a copy of the transcript, which later commands do not change.
        List<string> Type(params string[] texts)
        {
            foreach (var text in texts) input.TextInput(text);
            input.KeyDown(UIKey.Enter);
            scene.Step();
            return [.. console.Transcript];
        }
        scene.Loop.ToggleConsole();
        scene.Step();
        Assert.True(console.Command.isFocused, "the shown console does not take the keyboard");

        // Types "helq", deletes the q and adds "p", so the command runs only if Backspace edits
        // the line. The echo "> help" proves it.
        input.TextInput("helq");
        input.KeyDown(UIKey.Backspace);
        Type("p");
        Assert.Equal("> help", console.Transcript[0]);
        Assert.Contains(console.Transcript, line => line.StartsWith("  profile stop ", StringComparison.Ordinal));
        Assert.Equal("", console.Command.text);
        Assert.True(console.Command.isFocused, "the command line lost the keyboard after a command");

        // The echo keeps the inner spaces and loses only the outer ones, while the reply joins the
        // words with single spaces: "  frobnicate   now " is answered as "frobnicate now".
        foreach (var (command, reply) in new[]
        {
            ("profile stop", "The Lua sampling profiler is not running; profile start starts it"),
            ("  frobnicate   now ", "Unknown command \"frobnicate now\"; type help for the commands"),
            ("profile", "Usage: profile start | profile stop"),
        })
        {
            Type(command);
            Assert.Equal(["> " + command.Trim(), reply], console.Transcript.TakeLast(2));
        }

        Type("profile start");
        Assert.True(scene.Loop.Sampler.Profiler.IsRunning);
        Assert.Equal("The Lua sampling profiler is already running; profile stop ends it", Type("profile start")[^1]);
        Assert.True(scene.Host.StepUntilDone(() => scene.Loop.Sampler.Profiler.Samples >= 5), "no samples");
        var transcript = Type("profile stop");
        Assert.False(scene.Loop.Sampler.Profiler.IsRunning);
        // "profile stop" was already typed once while nothing ran, so the search goes from the
        // end. Adding 1 skips the echo and leaves only the replies to the last command.
        var answer = transcript[(transcript.LastIndexOf("> profile stop") + 1)..];
        var dump = scene.Loop.Sampler.LastDump;
        Assert.NotNull(dump);
        Assert.True(File.Exists(dump));
        Assert.StartsWith("Lua sampling profiler stopped: ", answer[0]);
        Assert.EndsWith("folded stacks in " + dump, answer[0]);
        Assert.Equal("Hot functions:", answer[1]);
        Assert.Matches(@"^ +\d+\.\d% +main\.lua:1 ", answer[2]);
        Assert.Contains(answer[2], console.ShownText);

        scene.Loop.ToggleConsole();
        Assert.False(console.Command.isFocused, "the hidden console keeps the keyboard");
    }
}
