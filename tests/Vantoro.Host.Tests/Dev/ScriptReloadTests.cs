/*
 * Checks what a saved Lua file does to a running game. A saved module is swapped into the live
 * state with its data kept, a saved main.lua restarts the state, and a save that fails leaves the
 * old code running. The tests write the scripts, boot, save a changed version and look at the
 * outcome through Lua expressions. The last class does the same with a screen of the sample game.
 */
namespace Vantoro.Host.Tests.Dev;

public sealed class ScriptReloadTests
{
    /// <summary>
    /// The global counter keeps the table that require returned at boot, so new code reaches held
    /// only if the reload updates that same table.
    /// </summary>
    private const string Main = """
        counter = require "game.counter"
        -- A closure held by the host (as a button's listener would be) that looks the function up through the module.
        held = function() return counter.bump() end
        function main() end
        """;

    private static string Counter(string version, string extra = "") => $$"""
        local M = {}
        local count = 0
        M.total = M.total or 0
        M.reloads = 0
        function M.bump()
          count = count + 1
          M.total = M.total + 1
          return "{{version}}:" .. count
        end
        function M.on_reload() M.reloads = M.reloads + 1 end
        {{extra}}
        return M
        """;

    [Fact]
    public void A_saved_module_runs_its_new_code_with_its_state_kept_and_on_reload_called_once()
    {
        // Booting is put off because main.lua requires the module, which must be on disk first.
        using var scene = new DevGameScene(null, boot: false);
        scene.Write("Lua/game/counter.lua", Counter("v1"));
        scene.Write("Lua/main.lua", Main);
        scene.Boot();
        Assert.True(scene.Started, scene.LogText);
        scene.Eval("held()");
        Assert.Equal("v1:2", scene.Eval("held()"));

        scene.Save("Lua/game/counter.lua", Counter("v2"));
        scene.Step();

        // Two calls before the save left count at 2; the new bump raises it to 3, so both the new
        // code and the old local are in use.
        Assert.Equal("v2:3", scene.Eval("held()"));
        Assert.Equal(3.0, scene.Eval("counter.total"));
        Assert.Equal(1.0, scene.Eval("counter.reloads"));
        Assert.Equal(true, scene.Eval("counter == package.loaded['game.counter']"));
        Assert.False(scene.Loop.Errors.Visible);
        Assert.Equal(1, scene.Loop.Reloads);
    }

    [Fact]
    public void The_reload_works_with_a_trimmed_debug_library_and_leaves_the_scripts_no_more_of_it()
    {
        using var scene = new DevGameScene(null, boot: false);
        scene.Write("Lua/game/counter.lua", Counter("v1"));
        // The game removes the functions that reach a closure's locals, so the reload cannot rely
        // on finding them in the script's debug table.
        scene.Write("Lua/main.lua", "debug.getupvalue, debug.upvaluejoin, debug.setupvalue = nil, nil, nil\n" + Main);
        scene.Boot();
        Assert.Equal("v1:1", scene.Eval("held()"));

        scene.Save("Lua/game/counter.lua", Counter("v2"));

        // No frame is stepped after the save, so the reload must be complete when Save returns.
        Assert.Equal("v2:2", scene.Eval("held()"));
        Assert.Equal(true, scene.Eval("debug.getupvalue == nil and debug.upvaluejoin == nil and debug.setupvalue == nil and debug.traceback ~= nil"));
    }

    [Fact]
    public void A_file_saved_in_the_watched_folder_reaches_the_running_game()
    {
        using var scene = new DevGameScene(Main, watch: true, files: ("Lua/game/counter.lua", Counter("v1")));
        Assert.True(scene.Started, scene.LogText);

        // Write only touches the disk, unlike Save, so the change can reach the loop only through
        // the watcher.
        scene.Write("Lua/game/counter.lua", Counter("v2"));

        Assert.True(scene.Host.StepUntilDone(() => scene.Loop.Reloads == 1), scene.LogText);
        // held was not called before the reload, so the count starts at 1 here.
        Assert.Equal("v2:1", scene.Eval("held()"));
    }

    /// <summary>
    /// The first text fails to compile, the second compiles and raises an error when the file runs.
    /// </summary>
    [Theory]
    [InlineData("local x = = 1", "game/counter.lua:3: unexpected symbol")]
    [InlineData("error('fails while loading')", "game/counter.lua:11: fails while loading")]
    public void A_save_that_does_not_compile_or_fails_to_load_keeps_the_old_code_and_shows_the_error(string broken, string shown)
    {
        using var scene = new DevGameScene(null, boot: false);
        scene.Write("Lua/game/counter.lua", Counter("v1"));
        scene.Write("Lua/main.lua", Main);
        scene.Boot();

        var text = broken.StartsWith("error", StringComparison.Ordinal) ? Counter("v2", broken) : Counter("v2").Replace("local count = 0", "local count = 0\n" + broken);
        scene.Save("Lua/game/counter.lua", text);

        Assert.True(scene.Loop.Errors.Visible);
        Assert.Contains(shown, scene.Loop.Errors.Error);
        Assert.Contains(shown, scene.Loop.Errors.ShownText);
        // This is the first call of held, so "v1:1" shows both the old function and a count the
        // failed load left alone.
        Assert.Equal("v1:1", scene.Eval("held()"));
        Assert.Equal(0.0, scene.Eval("counter.reloads"));
        Assert.Equal(0, scene.Loop.Reloads);
    }

    [Fact]
    public void A_saved_main_script_restarts_the_state_in_place_and_a_deleted_script_is_reported()
    {
        using var scene = new DevGameScene("function main() started = 1 end");
        var first = scene.State;

        scene.Save("Lua/main.lua", "function main() started = 2 end");
        // Started alone is not enough, since it is still true for the old state right after the
        // save; a different LuaState object proves the restart.
        Assert.True(scene.Host.StepUntilDone(() => scene.Started && !ReferenceEquals(scene.Lua.lua, first)));
        Assert.Equal(2.0, scene.Eval("started"));

        File.Delete(Path.Combine(scene.Folder, "Lua/main.lua"));
        // Save would write the file again, so the deletion is reported to the loop directly.
        scene.Loop.Changed("Lua/main.lua");
        Assert.Contains("main.lua was deleted", scene.Loop.Errors.Error);
        Assert.Equal(2.0, scene.Eval("started"));
    }

    [Fact]
    public void A_syntax_error_in_a_module_at_start_is_shown_and_saving_the_fix_starts_the_game()
    {
        using var scene = new DevGameScene(null, boot: false);
        scene.Write("Lua/game/counter.lua", "local M = {}\nfunction M.bump() return 1 end end\nreturn M\n");
        scene.Write("Lua/main.lua", Main);
        scene.Boot();
        Assert.False(scene.Started);
        Assert.Contains("game/counter.lua:2:", scene.Loop.Errors.Error);

        // The module never loaded, so there is nothing to patch: saving it has to start the game
        // and clear the error.
        scene.Save("Lua/game/counter.lua", Counter("v1"));

        Assert.True(scene.Host.StepUntilDone(() => scene.Started), scene.LogText);
        Assert.Equal("v1:1", scene.Eval("held()"));
        Assert.False(scene.Loop.Errors.Visible, scene.Loop.Errors.Error);
    }

    [Fact]
    public void A_folder_without_main_says_so_and_starts_when_main_is_saved()
    {
        // The scene writes no main.lua for null but still boots, and the wait ends on the error
        // screen.
        using var scene = new DevGameScene(null);
        Assert.Contains("there is no main.lua", scene.Loop.Errors.Error);
        Assert.False(scene.Started);

        scene.Save("Lua/main.lua", "function main() started = true end");
        Assert.True(scene.Host.StepUntilDone(() => scene.Started));
        Assert.Equal(true, scene.Eval("started"));
    }
}

public sealed class SampleGameReloadTests
{
    [Fact]
    public void An_edit_of_the_open_chat_screen_shows_after_the_save_with_the_connection_state_kept()
    {
        using var scene = new DevGameScene(null, boot: false);
        var source = Path.GetDirectoryName(Vantoro.Host.Tests.LuaNet.LuaNetPaths.GameLua)!;
        // The sample's scripts are copied so that the save below changes the temporary game and
        // not the source tree.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(source, "Lua"), "*.lua", SearchOption.AllDirectories))
            scene.Write(Path.GetRelativePath(source, file).Replace('\\', '/'), File.ReadAllText(file));
        scene.Boot();
        Assert.True(scene.Started, scene.LogText);
        scene.Eval("showcase.open('chat')");
        scene.Step(60);
        Assert.Null(Vantoro.Host.Dev.GameTestActions.Click("Time"));
        scene.Step();
        var chat = Vantoro.Host.Dev.GameTestActions.Text("ChatLog");
        var status = Vantoro.Host.Dev.GameTestActions.Text("Status");
        // The text means "not connected": the click on Time leaves it in the chat log.
        Assert.Contains("未连接", chat);

        var screen = File.ReadAllText(Path.Combine(source, "Lua", "screens", "chat.lua"));
        // If chat.lua no longer holds this placeholder, Replace changes nothing and the
        // Placeholder check below fails.
        scene.Save("Lua/screens/chat.lua", screen.Replace("\"输入聊天内容…\"", "\"说点什么吧…\""));
        scene.Step(2);

        Assert.False(scene.Loop.Errors.Visible, scene.Loop.Errors.Error);
        Assert.Equal("说点什么吧…", Vantoro.Host.Dev.GameTestActions.Text("Placeholder"));
        Assert.Equal(status, Vantoro.Host.Dev.GameTestActions.Text("Status"));
        // A second Time button would mean that the old screen was left behind when the new one was
        // built.
        Assert.Single(Vantoro.Engine.EngineObject.FindObjectsOfType<Vantoro.Engine.Button>(), b => b.gameObject.name == "Time");
    }
}
