using Vantoro.Engine;
using Vantoro.Host.Dev;
using Vantoro.Lua.Debugging;

namespace Vantoro.Host.Tests.Dev;

public sealed class DebuggingTests
{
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
        using var scene = new DevGameScene(Main, boot: false, files: ("Lua/game/ui.lua", Ui));
        using var debugger = new LuaDebugger { Armed = true };
        int states = 0;
        scene.Game.StateCreated += debugger.Attach;
        scene.Game.StateCreated += _ => states++;
        var stops = new List<string>();
        debugger.Stopped += stop =>
        {
            var top = debugger.StackTrace()[0];
            stops.Add($"{stop.Kind} {top.File}:{top.Line} {top.Name}");
            debugger.Resume(StepKind.Continue);
        };
        scene.Boot();
        var set = debugger.SetBreakpoints("game/ui.lua", [new BreakpointRequest(4)]);
        Assert.Equal((4, true, null), (set[0].Line, set[0].Verified, set[0].Message));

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
        Assert.True(scene.Host.StepUntilDone(() => states == 2 && scene.Started), scene.LogText);
        scene.Step(2);
        Click();
        Assert.Equal(3, stops.Count);
        Assert.Equal(stops[0], stops[2]);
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
        Assert.Equal(5, engine.Profiler!.Frames.Count());
        Assert.Contains("Slowest frame: scripts ", scene.Loop.FrameProfiler.ShownText);
        Assert.Contains("Lua sampling: F6 starts it", scene.Loop.FrameProfiler.ShownText);
        scene.Loop.ToggleFrameProfiler();
        Assert.Null(engine.Profiler);

        Assert.Equal(true, scene.Eval("(function() Profiler.start() return Profiler.running end)()"));
        // Frames until a few samples came, however loaded the machine is.
        Assert.True(scene.Host.StepUntilDone(() => scene.Loop.Sampler.Profiler.Samples >= 3), "no samples");
        var dump = scene.Eval("Profiler.stop()") as string;
        Assert.NotNull(dump);
        Assert.Equal(false, scene.Eval("Profiler.running"));
        Assert.All(File.ReadAllLines(dump!), line => Assert.Matches(@"^main\.lua:\S+( |;.* )\d+$", line));
    }
}
