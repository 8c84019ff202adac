/*
 * Checks that Host.Util passes Lua calls and memory clearing on to the LuaManager registered with
 * AppFacade, and that both are harmless before one exists. The second test must start the facade
 * and add the manager before it calls.
 */
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Tests.App;

namespace Vantoro.Host.Tests.Util;

public sealed class LuaCallTests : IDisposable
{
    private readonly HostScene mScene = new();

    public void Dispose() => mScene.Dispose();

    [Fact]
    public void CallMethod_before_the_Lua_host_exists_returns_null()
    {
        Assert.Null(Host.Util.CallMethod("sdkmanager", "onmessage", "kind", "payload"));

        Host.Util.ClearMemory();
    }

    [Fact]
    public void CallMethod_and_ClearMemory_reach_the_registered_Lua_host()
    {
        AppFacade.Instance.Startup(new GameObject("Main"));
        var lua = AppFacade.Instance.AddManager<LuaManager>();

        var results = Host.Util.CallMethod("sdkmanager", "onmessage", "kind", "payload");
        Host.Util.ClearMemory();

        var call = Assert.Single(lua.Calls);
        Assert.Equal("sdkmanager.onmessage", call.Name);
        Assert.Equal(["kind", "payload"], call.Args);
        // The one result is the length of the joined name, 20, so it must have come back from the
        // Lua host.
        Assert.Equal([(object?)"sdkmanager.onmessage".Length], results);
        Assert.Equal(1, lua.Collections);
    }
}
