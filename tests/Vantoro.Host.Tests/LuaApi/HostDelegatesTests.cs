/*
 * Turns Lua functions into typed host delegates and checks that arguments and results cross in
 * both directions. Make compiles a function literal and wraps it; the test then invokes the
 * delegate as host code would, and void callbacks leave what they received in the Lua global got.
 * The later tests cover the same crossing where the engine makes the call, in a tween and a scene
 * load, and where the callback raises an error.
 */
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Tests.LuaHost;
using Vantoro.Lua;

namespace Vantoro.Host.Tests.LuaApi;

public sealed class HostDelegatesTests : IDisposable
{
    private readonly LuaHostScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// The "return " prefix makes the function literal a chunk's result, which Run hands back; T
    /// decides which delegate wraps it.
    /// </summary>
    private T Make<T>(string code) where T : Delegate =>
        LuaDelegates.Create<T>((LuaFunction)mScene.Run("return " + code)!);

    [Fact]
    public void Each_callback_kind_calls_its_Lua_function()
    {
        Make<Action>("function() got = 'action' end")();
        Assert.Equal("action", mScene.Run("return got"));
        // Lua numbers come back to the host as double, so the int 7 is compared with 7.0.
        Make<Action<int>>("function(n) got = n end")(7);
        Assert.Equal(7.0, mScene.Run("return got"));
        Make<Action<NotiData>>("function(d) got = d.evName end")(new NotiData("ExtractFinish", null));
        Assert.Equal("ExtractFinish", mScene.Run("return got"));
        Make<Action<GameObject>>("function(g) got = g.name end")(mScene.Main);
        Assert.Equal("Main", mScene.Run("return got"));

        Assert.True(Make<Predicate<int>>("function(n) return n > 2 end")(3));
        // Since 1 < 2 the function returns -1, and the number must arrive as the int that
        // Comparison expects.
        Assert.Equal(-1, Make<Comparison<int>>("function(a, b) return a < b and -1 or 1 end")(1, 2));
        Assert.Equal(42, Make<Func<int, int>>("function(n) return n * 2 end")(21));
        Assert.True(Make<Func<bool>>("function() return true end")());
    }

    [Fact]
    public void Tween_getters_and_setters_carry_engine_values_both_ways()
    {
        Make<Action<System.Numerics.Vector3>>("function(v) got = v.x + v.y + v.z end")(new System.Numerics.Vector3(1, 2, 3));
        Assert.Equal(6.0, mScene.Run("return got"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), Make<Func<Color>>("function() return Color.New(1, 0.5, 0, 1) end")());
        Assert.Equal("ab", Make<Func<string>>("function() return 'ab' end")());
        Make<Action<ulong>>("function(n) got = n end")(5UL);
        Assert.Equal(5.0, mScene.Run("return got"));
        // The arguments run left, right, top, bottom, so top is the third, 3.
        Assert.Equal(3, Make<Func<RectOffset>>("function() return RectOffset.New(1, 2, 3, 4) end")().top);
        Make<Action<RectOffset>>("function(o) got = o.left end")(new RectOffset(9, 0, 0, 0));
        Assert.Equal(9.0, mScene.Run("return got"));
    }

    [Fact]
    public void A_script_tweens_the_margins_of_a_RectOffset_through_its_getter_and_setter()
    {
        // The setter replaces the global pad with the value it is given, and the getter reads that
        // same global. With linear easing, half of the one-second duration gives half of each
        // target: 8, 4, 0, 2 become 4, 2, 0, 1.
        mScene.Run("""
            pad = RectOffset.New(0, 0, 0, 0)
            Tween.To(function() return pad end, function(v) pad = v end, RectOffset.New(8, 4, 0, 2), 1):SetEase(Ease.Linear)
            """);
        mScene.Engine.Step(0.5f);

        Assert.Equal("4 2 0 1", mScene.Run("return pad.left .. ' ' .. pad.right .. ' ' .. pad.top .. ' ' .. pad.bottom"));
    }

    [Fact]
    public void A_script_hears_when_an_asynchronous_scene_load_completes()
    {
        SceneManager.AddScene(5, "Next", _ => new GameObject("Built"));
        EngineObject.DontDestroyOnLoad(mScene.Main); // as the host's main object is
        // The callback stores what it sees at the moment of completion: the operation is done with
        // progress 1, the new scene's object can already be found, and the argument equals the
        // handle the script kept.
        mScene.Run("""
            op = SceneManager.LoadSceneAsync("Next")
            op:AddCompleted(function(o) seen = { o.isDone, o.progress, GameObject.Find("Built") ~= nil, o == op } end)
            """);

        // The load does not finish within the call that starts it, which leaves the script time to
        // add its callback; one frame then completes it.
        Assert.Equal(false, mScene.Run("return op.isDone"));
        mScene.Engine.StepFrames(1);

        Assert.Equal("true 1 true true", mScene.Run("return table.concat({ tostring(seen[1]), seen[2], tostring(seen[3]), tostring(seen[4]) }, ' ')"));
        // An unknown scene name gives nil and no Lua error, since Run would fail on one.
        Assert.Null(mScene.Run("return SceneManager.LoadSceneAsync('Nowhere')"));
    }

    [Fact]
    public void An_error_in_a_callback_is_logged_with_its_traceback_and_the_host_goes_on()
    {
        var callback = Make<Action<int>>("function(n) error('callback failed ' .. n) end");

        // The Lua error must not come out of this call as a host exception, or the test would end
        // here.
        callback(3);
        mScene.Engine.StepFrames(2);

        var error = Assert.Single(mScene.Errors);
        Assert.Contains("callback failed 3", error);
        // The traceback starts at the failing function's own frame and has no host stack in it.
        Assert.Matches(@"stack traceback:\n\t\[C\]: in function 'error'\n\t[^\n]+:1: in function", error);
        // Lines of a .NET stack trace start with "   at ".
        Assert.DoesNotContain("   at ", error);
        // The Lua state still runs code after the failed callback.
        Assert.Equal(2.0, mScene.Run("return 1 + 1"));
    }
}
