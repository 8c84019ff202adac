/*
 * Lints a script holding two misspelt names beside correct ones, and expects just those two to be
 * reported. The linter learns the host's names from a populated Lua state, so its config is
 * written while that state lives, and the check runs after it is disposed.
 */
using Vantoro.Host.Dev;
using Vantoro.Host.LuaHost;
using Vantoro.Lua;

namespace Vantoro.Host.Tests.Dev;

public sealed class ScriptLintTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("vantoro-lint-").FullName;

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    [Fact]
    public void Misspelt_host_classes_and_members_are_found_with_their_line_and_real_ones_are_not()
    {
        var scripts = Directory.CreateDirectory(Path.Combine(mFolder, "Lua")).FullName;
        File.WriteAllText(Path.Combine(scripts, "main.lua"), """
            function main()
              Util.SetText(nil, "fine")
              AppConst.IsShowUpdata = false
              local a = TextAnchor.MiddleCenter
              local co = coroutine.start(function() coroutine.wait(1) end)
              Util.SetTextt(nil, "typo")
              GameObjct.Find("x")
              return a, co
            end
            """);
        var lint = new ScriptLint(scripts, Path.Combine(mFolder, "lint"));
        using (var host = new Vantoro.Host.Tests.App.HostScene())
        using (var lua = new LuaState(new LuaFileLoader()))
        {
            LuaManager.Populate(lua, new Vantoro.Engine.GameObject("host").AddComponent<LuaLooper>());
            lint.WriteConfig(lua);
        }

        var findings = lint.CheckAll();

        // Checked before the findings, so that a linter that cannot run fails with its reason and
        // not as an empty list.
        Assert.True(lint.Available, lint.Problem);
        // The name is the first quoted word of the message. W143 is an unknown field of a known
        // table, W113 an unknown global.
        Assert.Collection(findings.OrderBy(f => f.Line),
            f => Assert.Equal(("main.lua", 6, "W143", "SetTextt"), (f.File, f.Line, f.Code, f.Message.Split('\'')[1])),
            f => Assert.Equal(("main.lua", 7, "W113", "GameObjct"), (f.File, f.Line, f.Code, f.Message.Split('\'')[1])));
    }
}
