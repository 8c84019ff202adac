/*
 * Runs small Lua scripts in a LuaHostScene, adds a NetworkManager through the shared AppFacade,
 * and checks which Lua functions it calls and which errors the scene records. The script must run
 * before Initialize, because that call already looks for the script's network table.
 */
using Vantoro.Host.App;
using Vantoro.Host.Tests.LuaHost;
using NetworkManager = Vantoro.Host.Net.NetworkManager;

namespace Vantoro.Host.Tests.Net;

/// <summary>What the network manager calls in real scripts: only a game that has a network module hears from it.</summary>
public sealed class NetworkModuleTests : IDisposable
{
    private readonly LuaHostScene mScene = new();

    public void Dispose() => mScene.Dispose();

    [Theory]
    [InlineData("", null)]
    [InlineData("network = 'not a module'", null)]
    [InlineData("network = {}", "Lua function 'network.start' not found")]
    public void A_game_without_a_network_module_sees_no_error_and_one_with_a_module_hears_of_a_missing_function(string script, string? error)
    {
        mScene.Run(script);
        var network = AppFacade.Instance.AddManager<NetworkManager>();

        network.Initialize();
        Assert.Null(network.CallMethod("onconnected"));

        // Without a table both calls stay silent. With an empty table each call adds one error,
        // start first and then onconnected, and the whole list is compared.
        Assert.Equal(error is null ? [] : [error, "Lua function 'network.onconnected' not found"], mScene.Errors);
    }

    [Fact]
    public void A_network_module_is_started()
    {
        // The counter makes a second call visible: it would give 2 instead of 1.
        mScene.Run("network = { start = function() started = (started or 0) + 1 end }");
        AppFacade.Instance.AddManager<NetworkManager>().Initialize();
        Assert.Equal(1.0, mScene.Run("return started"));
    }
}
