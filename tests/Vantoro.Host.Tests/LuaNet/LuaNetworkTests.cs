/*
 * Runs Lua scripts against a real GameServer on the local machine and checks that connects,
 * messages, closes and failures reach them. LuaNetScene.Start gives the script the server's port,
 * loads it and then initialises the network module. The scripts record what they see as text
 * lines, and the tests step frames until enough lines are there before comparing them. Socket work
 * happens in real time while the timers follow the manual clock, so waits for the network and
 * waits for timer ticks are handled separately.
 */
using System.Net;
using System.Net.Sockets;
using Vantoro.DevServer.Game;
using Vantoro.Host.Tests.Net;

namespace Vantoro.Host.Tests.LuaNet;

/// <summary>
/// xunit runs the tests of one collection one after another. The scene clears the static
/// NetEventQueue when it is built and disposed, so a parallel test could lose its events.
/// </summary>
[Collection("Net")]
public sealed class LuaNetworkTests : IDisposable
{
    /// <summary>
    /// Used as a number of seconds on the manual clock, where one second gives one timer tick.
    /// </summary>
    private const int SocketClientTimeOut = Vantoro.Host.Net.SocketClient.CONNECT_TIMEOUT;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly LuaNetScene scene = new();
    /// <summary>
    /// Port 0 lets the system pick a free port; the tests read the actual one from server.Port.
    /// </summary>
    private readonly GameServer server = GameServer.Start(0);

    public void Dispose()
    {
        server.Dispose();
        scene.Dispose();
    }

    // The client's connect completes in the kernel before the server's accept loop takes the connection, so a close
    // issued as soon as the script saw "connected" could find no connection to close and leave the client waiting.
    private void CloseOnceTheServerHoldsTheConnection(bool reset = false)
    {
        Assert.True(server.WaitForConnections(1, Patience), "the server never took the connection");
        server.CloseConnections(reset);
    }

    [Fact]
    public void A_script_connects_on_start_and_gets_its_echo_as_a_byte_string()
    {
        // Taken before the script starts, so the server's time in the fifth line must lie between
        // this and the moment of the check.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        scene.Start("echo_client", server.Port);

        var seen = scene.FramesUntilSeen(5);

        Assert.Equal(["start false", "connected true", "message string 12 true", "message string 9 echo|text"], seen[..4]);
        Assert.InRange(long.Parse(seen[4].Split(' ')[1]), before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void Two_connected_clients_see_each_others_chat()
    {
        // The host keeps one connection, so the second client is a plain TCP client of the test, connected throughout.
        using var carol = new RawGameClient(server.Port);
        // Carol has to be held by the server before the script chats, or she could miss the
        // broadcast she is expected to receive.
        Assert.True(server.WaitForConnections(1, Patience));
        scene.Start("chat_client", server.Port);

        Assert.Equal(["chat|lua|hello from lua"], scene.FramesUntilSeen(1));
        Assert.Equal(2, server.Sessions.Count);
        Assert.Equal("chat|lua|hello from lua", carol.ReceiveText());

        carol.Send("chat|carol|hi lua");

        Assert.Equal(["chat|lua|hello from lua", "chat|carol|hi lua"], scene.FramesUntilSeen(2));
        Assert.Equal("chat|carol|hi lua", carol.ReceiveText());
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_script_speaks_sproto_with_the_server_and_another_client()
    {
        SprotoCommands.Register(server);
        using var bob = new SprotoGameClient(server.Port);
        // Bob logs in before the script starts, so he is there for its chat message and the
        // script's session is the last in the list.
        bob.Login("bob");
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        scene.Start("sproto_client", server.Port);

        var seen = scene.FramesUntilSeen(8);
        var lua = server.Sessions[^1];
        Assert.Equal("echo true", seen[0]);
        Assert.InRange(long.Parse(seen[1]["time ".Length..]), before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        // The sender's own chatmsg push comes before the reply to its chat request, so the order
        // of these lines is part of the check.
        Assert.Equal(
            ["chat false log in before chatting", $"login true {lua.Id}", "chatmsg lua hello in sproto", "chat true nil",
             "text echo|plain", "error chatmsg is sent by the server, not to it"],
            seen[2..]);
        Assert.Equal(new Dictionary<string, object?> { ["name"] = "lua", ["text"] = "hello in sproto" }, bob.Push("chatmsg"));

        // Session 1 was used by Bob's Login, so this request takes 2.
        bob.Request("chat", new() { ["text"] = "hi lua" }, session: 2);

        Assert.Equal("chatmsg bob hi lua", scene.FramesUntilSeen(9)[8]);
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// An orderly close must show up as "disconnected" and a reset as "exception", both in the
    /// failed call and in the event that follows it.
    /// </summary>
    [Theory]
    [InlineData(false, "disconnected")]
    [InlineData(true, "exception")]
    public void A_call_waiting_for_its_reply_fails_when_the_connection_goes(bool reset, string reason)
    {
        // The silent server leaves the time request unanswered, so the call is still pending when
        // the connection goes.
        server.Options.SilentOnConnect = true;
        scene.Start("sproto_pending", server.Port);
        Assert.Equal(["asked"], scene.FramesUntilSeen(1));

        CloseOnceTheServerHoldsTheConnection(reset);

        // The pending call comes back with nil and the reason before the script records the
        // connection event itself.
        Assert.Equal(["asked", $"time nil {reason}", reason], scene.FramesUntilSeen(3));
    }

    [Fact]
    public void A_server_side_close_reaches_ondisconnected()
    {
        scene.Start("events_client", server.Port);
        scene.FramesUntilSeen(1);

        CloseOnceTheServerHoldsTheConnection();

        Assert.Equal(["connected true", "disconnected false"], scene.FramesUntilSeen(2));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_reset_connection_reaches_onexception()
    {
        scene.Start("events_client", server.Port);
        scene.FramesUntilSeen(1);

        CloseOnceTheServerHoldsTheConnection(reset: true);

        Assert.Equal(["connected true", "exception false"], scene.FramesUntilSeen(2));
    }

    /// <summary>
    /// Traced with a time-out of N: N one-second ticks pass and nothing is recorded, then tick N+1
    /// raises connectfailed. The refusal alone must not be reported early, which the empty check in
    /// the middle proves.
    /// </summary>
    [Fact]
    public void A_refused_connect_reaches_onconnectfailed_once_the_time_out_ticks_ran()
    {
        scene.Start("events_client", ClosedPort());
        // Real time for the refusal to come back; it raises nothing by itself.
        Thread.Sleep(200);
        scene.Engine.Step(0.0001f);

        // The time-out's own tick comes after the event delivery of its frame, so a short frame follows each wait.
        scene.Seconds(SocketClientTimeOut);
        scene.Engine.Step(0.0001f);
        Assert.Empty(scene.Seen);
        scene.Seconds(1);
        scene.Engine.Step(0.0001f);

        Assert.Equal(["connectfailed false"], scene.Seen);
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void The_network_module_routes_events_to_listeners_and_refuses_bad_arguments()
    {
        Assert.Equal("ok", scene.Run("return require 'module_checks'"));
        // The errors are matched in number and order. Two listener failures are logged with the
        // script position, so a broken listener does not stop the module from carrying on to the
        // later checks.
        Assert.Collection(scene.Errors,
            e => Assert.Matches(@"^network\.message listener failed: .*module_checks\.lua:\d+: listener broke$", e),
            e => Assert.Matches(@"^network\.message listener failed: .*module_checks\.lua:\d+: listener broke$", e),
            e => Assert.Equal("sproto client: bad packet: unknown session 5", e));
    }

    /// <summary>
    /// Binds to port 0 to get a free port and reads its number while the listener is open. The
    /// listener is closed on return, so nothing accepts on that port and a connect is refused.
    /// </summary>
    private static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
