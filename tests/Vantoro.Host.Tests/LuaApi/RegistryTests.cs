/*
 * Runs one script per group of bound classes and checks the errors that wrong calls produce. A
 * group script returns "ok" when it reaches its end; a failed one shows its logged errors in the
 * assertion message. The constructor adds the network and timer managers to the main object and
 * switches the loader to the script folder before a test starts. The remaining tests cover how
 * GameConfig stores Lua values and how handles compare.
 */
using Vantoro.Host.App;
using Vantoro.Host.Net;
using Vantoro.Host.Tests.LuaHost;
using Vantoro.Host.Timers;

namespace Vantoro.Host.Tests.LuaApi;

public sealed class RegistryTests : IDisposable
{
    private readonly LuaHostScene mScene = new();

    public RegistryTests()
    {
        AppFacade.Instance.AddManager<NetworkManager>();
        AppFacade.Instance.AddManager<TimerManager>();
        mScene.UseScriptFolder();
    }

    public void Dispose() => mScene.Dispose();

    [Theory]
    [InlineData("registry/engine.lua")]
    [InlineData("registry/app.lua")]
    [InlineData("registry/util.lua")]
    [InlineData("registry/pathfinding.lua")]
    [InlineData("registry/net.lua")]
    [InlineData("registry/facade.lua")]
    [InlineData("registry/widgets.lua")]
    [InlineData("registry/sound.lua")]
    [InlineData("modules.lua")]
    public void A_script_reaches_every_member_of_its_class_group(string script)
    {
        var results = mScene.State.DoFile(script);

        // The pattern also rejects null and an empty result, so a script that failed or returned
        // nothing does not pass.
        Assert.True(results is ["ok"], string.Join("\n", mScene.Errors));
    }

    /// <summary>
    /// "test:2:" is the chunk name that Fail gives and the line within the code. A call with a
    /// colon passes the object as argument 1, so the first written argument of b:WriteString or
    /// CanMove is reported as #2, while in TDClient.SetAge, called with a dot, it is #1.
    /// </summary>
    [Theory]
    [InlineData("TDClient.SetAge('old')", "test:1: bad argument #1 to 'TDClient.SetAge' (number expected, got string)")]
    [InlineData("local b = ByteBuffer.New()\nb:WriteString({})", "test:2: bad argument #2 to 'ByteBuffer.WriteString' (string expected, got table)")]
    [InlineData("Util.md5(true)", "test:1: bad argument #1 to 'Util.md5' (string expected, got boolean)")]
    [InlineData("AStar.New('3,3\\n1,1,1\\n1,1,1\\n1,1,1'):CanMove('a', 1)", "test:1: bad argument #2 to 'AStar.CanMove' (number expected, got string)")]
    [InlineData("GameObject.New(5)", "test:1: no overload of 'GameObject.New' takes (number)")]
    [InlineData("AppConst.AppName = 'x'", "test:1: 'AppConst.AppName' is a constant")]
    [InlineData("GameConfig.Add('k', {})", "invalid arguments to method: GameConfig.Add")]
    public void A_wrong_call_is_a_Lua_error_naming_the_function_and_the_argument(string code, string expected)
    {
        Assert.Contains(expected, mScene.Fail(code));
    }

    [Fact]
    public void GameConfig_Add_stores_each_form_by_the_Lua_type_of_the_value()
    {
        mScene.Run("GameConfig.Add('b', false) GameConfig.Add('n', 2.5) GameConfig.Add('s', 'true')");

        // Values are kept as text: the boolean turns into .NET's "False", while the string 'true'
        // stays as written and still reads as a bool below.
        Assert.Equal(("False", "2.5", "true"), (GameConfig.Get("b"), GameConfig.Get("n"), GameConfig.Get("s")));
        Assert.True(GameConfig.GetBool("s"));
        Assert.Equal(2.5f, GameConfig.GetFloat("n"));
    }

    [Fact]
    public void Two_Lua_handles_of_one_component_are_equal()
    {
        mScene.Run("first = AppFacade.Instance.MainObject.transform");

        // The transform is reached once from the object and once through a component on it; the
        // two handles must compare equal in Lua.
        Assert.Equal(true, mScene.Run("return first == AppFacade.Instance.MainObject:GetComponent('LuaManager').transform"));
        Assert.Equal(true, mScene.Run("return LuaHelper.GetNetManager() == AppFacade.Instance.MainObject:GetComponent('NetworkManager')"));
        // The counter-check: handles of different components are not equal.
        Assert.Equal(false, mScene.Run("return first == LuaHelper.GetNetManager()"));
    }
}
