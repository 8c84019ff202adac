using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.LuaHost;
using Vantoro.Host.Tests.Update;
using Vantoro.Host.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The whole boot of the headless host from its first scene, with a built resource set, and the in-process restart.</summary>
public class RestartTests(BuiltGame game) : BootTests(game)
{
    [Fact]
    public void ExitGame_runs_the_boot_again_with_one_new_lua_state_then_startup_and_restart()
    {
        SceneManager.LoadScene(0);
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1), string.Join("\n", mScene.Log.Lines));
        Assert.Equal(0, mScene.Restarts);
        var facade = AppFacade.Instance;
        var lua = facade.GetManager<LuaManager>()!;
        var first = lua.lua;
        Assert.NotNull(first);
        // main.lua came from the top-level bundle and required its logic from the first-folder "game" bundle.
        Assert.Equal([42.0], lua.CallFunction("main"));
        var created = new List<object>();
        var hook = mScene.Engine.AddHook(FramePhase.FrameEnd, () =>
        {
            if (lua.lua is { } state && !created.Contains(state)) created.Add(state);
        });

        facade.GetManager<GameManager>()!.ExitGame();
        Assert.True(mScene.StepUntil(() => mScene.Restarts == 1), string.Join("\n", mScene.Log.Lines));
        mScene.StepFor(0.3);
        hook.Remove();

        Assert.Equal(2, mScene.Startups);
        Assert.Equal(1, mScene.Restarts);
        Assert.False(facade.HasCommand(NotiConst.RESTART));
        Assert.NotSame(first, lua.lua);
        Assert.Equal([lua.lua!], created.Where(s => !ReferenceEquals(s, first)));
        Assert.False(facade.MainObject!.IsDestroyed);
        Assert.DoesNotContain(SceneManager.GetActiveScene().GetRootGameObjects(), o => o.GetComponent<Main>() != null);
        Assert.Equal(1, mScene.HostLines.Count(l => l == "App Restart..."));
    }
}
