/*
 * Drives NetworkManager inside the application facade against a real local GameServer and checks
 * which Lua functions it calls. Socket events wait in the static NetEventQueue until an engine
 * frame delivers them as calls into the "network" Lua module, which the test LuaManager records in
 * Calls. Tests therefore either step frames until an expected call shows up, or queue events by
 * hand and step once or twice.
 */
using System.Text;
using Vantoro.DevServer.Game;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Net;
using Vantoro.Host.Tests.Timers;
using Vantoro.Host.Timers;
using LuaManager = Vantoro.Host.Tests.App.LuaManager;
using NetworkManager = Vantoro.Host.Net.NetworkManager;

namespace Vantoro.Host.Tests.Net;

[Collection("Net")]
public sealed class NetworkManagerTests : IDisposable
{
    private readonly TimerScene scene = new();
    private readonly GameServer server = GameServer.Start(0);
    private readonly LuaManager lua;
    private readonly NetworkManager network;

    public NetworkManagerTests()
    {
        // The queue outlives each test, so leftovers would show up as extra Lua calls.
        NetEventQueue.Clear();
        var facade = AppFacade.Instance;
        facade.Startup(new GameObject("App"));
        lua = facade.AddManager<LuaManager>();
        facade.AddManager<TimerManager>();
        network = facade.AddManager<NetworkManager>();
    }

    public void Dispose()
    {
        // The manager goes first, while the server and scene still exist. The queue is cleared
        // last, so events raised during the shutdown do not reach the next test.
        EngineObject.DestroyImmediate(network);
        server.Dispose();
        scene.Dispose();
        NetEventQueue.Clear();
    }

    private string[] Called => lua.Calls.Select(c => c.Name).ToArray();

    // Frames of a tenth of a millisecond keep the boot splash from moving on while the socket works in real time.
    private void FramesUntil(string luaFunction)
    {
        var deadline = DateTime.UtcNow + NetEvents.Patience;
        while (!Called.Contains(luaFunction))
        {
            Assert.True(DateTime.UtcNow < deadline, luaFunction + " was not called");
            // Gives the socket's work time to queue its event; the step below then delivers it.
            Thread.Sleep(1);
            scene.Engine.Step(0.0001f);
        }
    }

    [Fact]
    public void Initialize_starts_the_scripts_network_module()
    {
        network.Initialize();
        Assert.Equal(["network.start"], Called);
        Assert.Empty(lua.Calls[0].Args);
    }

    [Fact]
    public void A_session_reaches_the_Lua_module_in_order_with_the_payload_as_bytes()
    {
        network.Initialize();
        network.Connect("127.0.0.1", server.Port);
        FramesUntil("network.onconnected");
        Assert.True(network.IsConnected());

        var buffer = new ByteBuffer();
        // WriteBuffer adds no length of its own, so the buffer holds just the command, and the
        // echo brings the same bytes back.
        buffer.WriteBuffer(Encoding.UTF8.GetBytes("echo|hi"));
        network.SendMessage(buffer);
        FramesUntil("network.onmessage");

        server.CloseConnections();
        FramesUntil("network.ondisconnected");

        Assert.Equal(["network.start", "network.onconnected", "network.onmessage", "network.ondisconnected"], Called);
        // Call 2 is network.onmessage. Lua gets the payload as a plain byte array, not as a
        // ByteBuffer.
        Assert.Equal(Encoding.UTF8.GetBytes("echo|hi"), Assert.IsType<byte[]>(Assert.Single(lua.Calls[2].Args)));
        Assert.False(network.IsConnected());
    }

    [Fact]
    public void Disconnect_closes_the_connection()
    {
        network.Initialize();
        network.Connect("127.0.0.1", server.Port);
        FramesUntil("network.onconnected");

        network.Disconnect();

        Assert.False(network.IsConnected());
        // IsConnected changes at once, but the server drops its session when it notices the close,
        // so this waits.
        Assert.True(SpinWait.SpinUntil(() => server.Sessions.Count == 0, NetEvents.Patience));
    }

    /// <summary>
    /// 999 matches no Lua function: the event is taken from the queue and no call follows.
    /// </summary>
    public static TheoryData<int, string[]> Deliveries => new()
    {
        { Protocal.Connect, ["network.onconnected"] },
        { Protocal.Exception, ["network.onexception"] },
        { Protocal.Disconnect, ["network.ondisconnected"] },
        { Protocal.ConnectFailed, ["network.onconnectfailed"] },
        { 999, [] },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void Each_queued_event_is_delivered_once_in_the_next_frame(int code, string[] calls)
    {
        NetworkManager.AddEvent(code, null);
        scene.Engine.Step(0.0001f);
        // The second frame would expose an event that was delivered twice.
        scene.Engine.Step(0.0001f);

        Assert.Equal(calls, Called);
        Assert.All(lua.Calls, c => Assert.Empty(c.Args));
        Assert.Equal(0, NetEventQueue.Count);
    }

    [Fact]
    public void Queued_events_are_delivered_in_queue_order_within_one_frame()
    {
        var message = new ByteBuffer([7, 8]);
        NetworkManager.AddEvent(Protocal.Connect, null);
        NetworkManager.AddEvent(Protocal.Message, message);
        // An empty message is still delivered, with an empty array as its argument.
        NetworkManager.AddEvent(Protocal.Message, new ByteBuffer([]));
        NetworkManager.AddEvent(Protocal.Disconnect, null);

        // A single frame must empty the queue, so the four calls come from this one step.
        scene.Engine.Step(0.0001f);

        Assert.Equal(["network.onconnected", "network.onmessage", "network.onmessage", "network.ondisconnected"], Called);
        Assert.Equal(new byte[] { 7, 8 }, lua.Calls[1].Args[0]);
        Assert.Equal(Array.Empty<byte>(), lua.Calls[2].Args[0]);
    }

    [Fact]
    public void CallMethod_calls_into_the_network_module()
    {
        // The module prefix is added to the name and the arguments are passed on in order.
        network.CallMethod("custom", 1, "two");
        var call = Assert.Single(lua.Calls);
        Assert.Equal("network.custom", call.Name);
        Assert.Equal([1, "two"], call.Args);
    }

    [Fact]
    public void Destruction_closes_the_socket_and_logs()
    {
        network.Initialize();
        network.Connect("127.0.0.1", server.Port);
        FramesUntil("network.onconnected");

        // Dispose destroys the manager once more, so a repeated destruction has to be harmless.
        EngineObject.DestroyImmediate(network);

        Assert.Contains("NetworkManager was destroy", scene.Log.Lines);
        Assert.True(SpinWait.SpinUntil(() => server.Sessions.Count == 0, NetEvents.Patience));
    }
}
