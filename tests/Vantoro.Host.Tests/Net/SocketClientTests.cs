/*
 * Drives a SocketClient over real loopback TCP, either against a GameServer or against a bare
 * socket that the test reads by hand, and checks the events that arrive in NetEventQueue. Most
 * tests connect first, which takes the Connect event off the queue, then send or break the
 * connection and read the next events in order. The queue is static, so it is cleared before and
 * after each test. Connect time-outs run on the ticks of the TimerScene, which a test advances
 * with Seconds, while socket traffic runs in real time.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantoro.DevServer.Game;
using Vantoro.Engine;
using Vantoro.Host.Net;
using Vantoro.Host.Tests.Timers;

namespace Vantoro.Host.Tests.Net;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps other tests of this
/// collection from adding to or draining the static event queue.
/// </summary>
[Collection("Net")]
public sealed class SocketClientTests : IDisposable
{
    private readonly TimerScene scene = new();
    private readonly GameServer server = GameServer.Start(0);
    private readonly SocketClient client = new();

    public SocketClientTests()
    {
        NetEventQueue.Clear();
        // The client needs the timer manager for its connect time-out; without it SendConnect
        // fails at once.
        client.OnRegister(scene.Timers);
        scene.Engine.Step(1f);
    }

    public void Dispose()
    {
        client.OnRemove();
        server.Dispose();
        scene.Dispose();
        // Cleared last, so that events raised while the client and server shut down do not reach
        // the next test.
        NetEventQueue.Clear();
    }

    private static ByteBuffer Buffer(string text)
    {
        var buffer = new ByteBuffer();
        buffer.WriteBuffer(Encoding.UTF8.GetBytes(text));
        return buffer;
    }

    private static byte[] Frame(string text) => FrameCutterTests.Frames([Encoding.UTF8.GetBytes(text)]);

    private void ConnectToServer()
    {
        client.SendConnect("127.0.0.1", server.Port);
        // Takes the Connect event off the queue, so later checks for an empty queue or for the
        // next event start clean.
        Assert.Equal(Protocal.Connect, NetEvents.Next().code);
        // The client can be connected before the server has registered the session. Without this
        // wait, SendRaw or CloseConnections could run while the server has no connection to act
        // on.
        Assert.True(server.WaitForConnections(1, NetEvents.Patience));
    }

    // Connects the client to a bare socket of the test's own, which reads only what the test reads.
    private TcpClient ConnectToPeer()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            client.SendConnect("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
            // Blocks until the client's connect arrives. The caller owns the returned socket,
            // which stays open when the listener is stopped.
            var peer = listener.AcceptTcpClient();
            Assert.Equal(Protocal.Connect, NetEvents.Next().code);
            return peer;
        }
        finally { listener.Stop(); }
    }

    private static byte[] NextMessage()
    {
        // Takes exactly one event, so a Disconnect or Exception that comes before the message
        // fails the test here instead of being skipped.
        var (code, data) = NetEvents.Next();
        Assert.Equal(Protocal.Message, code);
        return data!.ReadBuffer();
    }

    private static string NextText() => Encoding.UTF8.GetString(NextMessage());

    [Fact]
    public void Connects_sends_and_gets_the_echo_through_the_event_queue()
    {
        ConnectToServer();
        Assert.True(client.IsConnected());

        var buffer = Buffer("echo|hello");
        client.SendMessage(buffer);

        Assert.Equal("echo|hello", NextText());
        // SendMessage closes the buffer it is given, so a caller cannot write to it or reuse it
        // afterwards.
        Assert.Throws<InvalidOperationException>(() => buffer.WriteByte(1));
    }

    [Fact]
    public void An_empty_message_comes_back_as_an_empty_payload()
    {
        ConnectToServer();
        // An empty payload travels as the bare header 00 00 and must still raise a Message event.
        client.SessionSend([]);
        Assert.Empty(NextMessage());
    }

    [Fact]
    public void Many_messages_arrive_in_the_order_sent()
    {
        ConnectToServer();
        // All 300 are sent before the first is read, so frames can pile up in both directions and
        // still have to keep their order.
        for (int i = 0; i < 300; i++) client.SendMessage(Buffer("echo|" + i));

        for (int i = 0; i < 300; i++) Assert.Equal("echo|" + i, NextText());
    }

    [Fact]
    public void A_message_is_sent_as_a_big_endian_length_and_the_bytes()
    {
        using var peer = ConnectToPeer();

        var buffer = new ByteBuffer();
        // WriteBytes adds the two bytes as they are, so the length in front of them is 2, sent
        // high byte first as 00 02.
        buffer.WriteBytes([0x0A, 0x0B]);
        client.SendMessage(buffer);

        var got = new byte[4];
        peer.GetStream().ReadExactly(got);
        Assert.Equal(new byte[] { 0x00, 0x02, 0x0A, 0x0B }, got);
    }

    [Fact]
    public void Frames_sent_faster_than_the_peer_reads_reach_it_whole_and_in_order()
    {
        using var peer = ConnectToPeer();

        // Sizes from empty to the largest frame: the peer reads nothing until all are sent, so they wait in
        // batches, some larger than the send buffer's usual size.
        var random = new Random(7);
        // 65535 is the largest length a two-byte header can hold. The fixed seed repeats the same
        // sizes on each run, and the contents depend on both frame and position, so lost, swapped
        // or shifted bytes show up in the comparison.
        var payloads = Enumerable.Range(0, 300).Select(i => i switch
        {
            0 => [],
            1 or 150 => Enumerable.Repeat((byte)i, 65535).ToArray(),
            _ => Enumerable.Range(0, random.Next(0, 9000)).Select(j => (byte)(i + j)).ToArray(),
        }).ToList();
        var expected = FrameCutterTests.Frames(payloads);
        // Above the limit the client closes the connection by itself, and the test would then fail
        // for a reason it does not mean to check.
        Assert.True(expected.Length < 4 << 20, "the test must stay under the send queue's limit");
        foreach (var payload in payloads) client.SessionSend(payload);

        var got = new byte[expected.Length];
        peer.GetStream().ReadExactly(got);
        Assert.Equal(expected, got);
        Assert.True(client.IsConnected());
    }

    [Fact]
    public void Frames_sent_just_before_a_close_reach_the_peer_and_then_the_stream_ends_in_order()
    {
        using var peer = ConnectToPeer();

        // Each frame is filled with its own index, 0 to 199, which fits in a byte, so a missing or
        // misplaced frame is visible.
        var payloads = Enumerable.Range(0, 200).Select(i => Enumerable.Repeat((byte)i, 1000).ToArray()).ToList();
        foreach (var payload in payloads) client.SessionSend(payload);
        client.Close();
        // The client reports itself as closed at once, although the 200,400 bytes of frames may
        // still be on their way to the peer.
        Assert.False(client.IsConnected());

        var expected = FrameCutterTests.Frames(payloads);
        var got = new byte[expected.Length];
        var stream = peer.GetStream();
        stream.ReadExactly(got);
        Assert.Equal(expected, got);
        // An orderly end, not a reset.
        Assert.Equal(0, stream.Read(new byte[1]));
        // A close asked for by the client's own side raises no Disconnect event.
        Assert.Empty(NetEvents.Queued());
    }

    [Fact]
    public void A_read_mode_buffer_cannot_be_sent_and_is_closed_all_the_same()
    {
        ConnectToServer();
        // A buffer built from bytes is in read mode. SendMessage refuses it but closes it on the
        // way out, which is why the ReadByte that would otherwise return 1 throws as well.
        var received = new ByteBuffer([1, 2]);
        Assert.Throws<InvalidOperationException>(() => client.SendMessage(received));
        Assert.Throws<InvalidOperationException>(() => received.ReadByte());
    }

    [Fact]
    public void A_server_quiet_for_longer_than_the_receive_time_out_keeps_the_connection()
    {
        // The pause below is ten times this time-out, so a client that treated a receive time-out
        // as a lost connection would have raised an event by then.
        client.ReceiveTimeoutMs = 50;
        ConnectToServer();
        Thread.Sleep(500);

        Assert.Empty(NetEvents.Queued());
        Assert.True(client.IsConnected());
        client.SessionSend(Encoding.UTF8.GetBytes("echo|still here"));
        Assert.Equal("echo|still here", NextText());
    }

    [Fact]
    public void Sending_while_not_connected_logs_and_drops_the_frame()
    {
        // No connect came before this. The frame is dropped with an error in the log, and neither
        // an exception nor an event reaches the caller.
        client.SendMessage(Buffer("echo|lost"));

        Assert.True(scene.Log.Contains(LogLevel.Error, "client.connected----->>false"));
        Assert.Empty(NetEvents.Queued());
    }

    [Fact]
    public void A_message_too_long_for_a_frame_is_refused()
    {
        ConnectToServer();
        // 65536 is one more than the two-byte length can express. The refusal must leave no
        // partial frame in the stream, which the echo after it proves.
        Assert.Throws<ArgumentException>(() => client.SessionSend(new byte[65536]));
        client.SessionSend(Encoding.UTF8.GetBytes("echo|still fine"));
        Assert.Equal("echo|still fine", NextText());
    }

    [Fact]
    public void Frames_split_by_the_server_arrive_whole()
    {
        // TCP keeps no message boundaries, so one frame may reach the client over several reads.
        // The client has to keep the incomplete part until the rest arrives.
        server.Options.SplitAt = [1, 2, 3, 7];
        server.Options.SplitDelay = TimeSpan.FromMilliseconds(5);
        ConnectToServer();

        client.SendMessage(Buffer("echo|split"));
        client.SendMessage(Buffer("echo|again"));

        Assert.Equal("echo|split", NextText());
        Assert.Equal("echo|again", NextText());
    }

    [Fact]
    public void Two_frames_in_one_write_give_two_messages_in_order()
    {
        ConnectToServer();
        // The write holds 7 + 2 + 8 = 17 bytes. The empty frame in the middle checks that a length
        // of zero neither ends the cutting nor swallows the frame behind it.
        server.SendRaw(Frame("first").Concat(Frame("")).Concat(Frame("second")).ToArray());

        Assert.Equal("first", NextText());
        Assert.Equal("", NextText());
        Assert.Equal("second", NextText());
    }

    [Fact]
    public void A_server_side_close_raises_disconnect_and_leaves_the_client_idle()
    {
        ConnectToServer();
        server.CloseConnections();

        var (code, data) = NetEvents.Next();
        Assert.Equal(Protocal.Disconnect, code);
        // The event's data repeats its code in two bytes, low byte first. The shift binds tighter
        // than the or, so this reads as b0 | (b1 << 8).
        Assert.Equal(Protocal.Disconnect, data!.ToBytes()[0] | data.ToBytes()[1] << 8);
        Assert.False(client.IsConnected());
    }

    [Fact]
    public void A_reset_connection_raises_exception()
    {
        ConnectToServer();
        // A reset is reported as Exception, whereas the orderly close in the test above gives
        // Disconnect.
        server.CloseConnections(reset: true);

        Assert.Equal(Protocal.Exception, NetEvents.Next().code);
        Assert.False(client.IsConnected());
    }

    /// <summary>
    /// The frame of "hello" is 2 + 5 = 7 bytes. The cuts leave nothing, half a header, a header
    /// alone, a payload with one byte, a payload lacking its last byte, and the whole frame.
    /// </summary>
    public static TheoryData<int> CutsOfAFrame => new() { 0, 1, 2, 3, 6, 7 };

    [Theory]
    [MemberData(nameof(CutsOfAFrame))]
    public void A_peer_that_closes_at_any_byte_gives_the_whole_frames_then_disconnect(int cut)
    {
        ConnectToServer();
        var frame = Frame("hello");
        server.SendRaw(frame[..cut]);
        server.CloseConnections();

        var codes = NetEvents.CodesUntil(Protocal.Disconnect);
        // Only the cut at 7 completes a frame and gives a Message; the bytes of a shorter cut are
        // dropped without an event of their own.
        Assert.Equal(cut == frame.Length ? [Protocal.Message, Protocal.Disconnect] : [Protocal.Disconnect], codes);
    }

    [Fact]
    public void Garbage_never_breaks_the_client_and_a_new_connection_starts_clean()
    {
        server.Options.GarbageOnConnect = 20_000;
        ConnectToServer();
        server.CloseConnections();
        var codes = NetEvents.CodesUntil(Protocal.Disconnect);
        // Any two bytes form a valid length, so garbage is cut into messages whose number is not
        // known here. The test only requires that nothing but messages comes before the
        // Disconnect.
        Assert.All(codes[..^1], code => Assert.Equal(Protocal.Message, code));
        Assert.False(client.IsConnected());

        server.Options.GarbageOnConnect = 0;
        // Waits until the old session is gone, since WaitForConnections(1) in the next connect
        // could otherwise be satisfied by it.
        Assert.True(SpinWait.SpinUntil(() => server.Sessions.Count == 0, NetEvents.Patience));
        ConnectToServer();
        client.SendMessage(Buffer("echo|clean"));
        Assert.Equal("echo|clean", NextText());
    }

    [Fact]
    public void A_partial_frame_of_a_lost_connection_does_not_spoil_the_next_one()
    {
        ConnectToServer();
        // This is the first half of a header. If it survived into the next connection, the reply's
        // header 00 06 would be read as 00 00 and give an empty message instead of the echo.
        server.SendRaw([0x00]);
        server.CloseConnections();
        Assert.Equal(Protocal.Disconnect, NetEvents.Next().code);
        Assert.True(SpinWait.SpinUntil(() => server.Sessions.Count == 0, NetEvents.Patience));

        ConnectToServer();
        client.SendMessage(Buffer("echo|x"));
        Assert.Equal("echo|x", NextText());
    }

    [Fact]
    public void A_closed_connection_raises_nothing_more_and_a_reconnect_works()
    {
        ConnectToServer();
        client.Close();
        Assert.False(client.IsConnected());

        // The first event taken in here must be Connect, so a Disconnect queued by the Close above
        // would fail the test.
        ConnectToServer();
        client.SendMessage(Buffer("echo|after"));
        Assert.Equal("echo|after", NextText());
    }

    [Fact]
    public void Connecting_again_replaces_the_old_connection()
    {
        ConnectToServer();
        client.SendConnect("127.0.0.1", server.Port);
        // The replaced connection must go quietly: a Disconnect for it in front of this Connect
        // would look to the game like the loss of the new one.
        Assert.Equal(Protocal.Connect, NetEvents.Next().code);

        // The server drops to one session only when the client has really closed the old socket.
        Assert.True(SpinWait.SpinUntil(() => server.Sessions.Count == 1, NetEvents.Patience));
        client.SendMessage(Buffer("echo|one"));
        Assert.Equal("echo|one", NextText());
    }

    [Fact]
    public void The_connect_time_out_is_removed_once_connected()
    {
        ConnectToServer();
        // Passes the eleventh tick, on which a connect that is still pending would be reported as
        // failed.
        scene.Seconds(12);
        Assert.Empty(NetEvents.Queued());
        Assert.True(client.IsConnected());
    }

    [Fact]
    public void A_connection_lost_before_the_first_tick_raises_no_connect_failure()
    {
        // No tick runs between connecting and losing the connection. The time-out must be removed
        // all the same, as a check on later ticks would find the client not connected and report a
        // failure for a connect that had succeeded.
        ConnectToServer();
        server.CloseConnections();
        Assert.Equal(Protocal.Disconnect, NetEvents.Next().code);

        scene.Seconds(12);
        Assert.Empty(NetEvents.Queued());
    }

    public static TheoryData<string> DeadEnds => new() { "refused", "never answers" };

    [Theory]
    [MemberData(nameof(DeadEnds))]
    public void A_connect_that_does_not_succeed_fails_on_the_eleventh_tick(string kind)
    {
        using var unanswered = new UnansweredEndpoint();
        int port = kind == "refused" ? FreePort() : unanswered.Port;

        client.SendConnect("127.0.0.1", port);
        // Even a refused connect, which the system may report early, stays silent for ten ticks,
        // so both dead ends look the same to the game.
        scene.Seconds(10);
        Assert.Empty(NetEvents.Queued());

        scene.Seconds(1);
        Assert.Equal([Protocal.ConnectFailed], NetEvents.Queued());
        Assert.True(scene.Log.Contains(LogLevel.Info, "connect failed: TIMEOUT!"));

        // The time-out must end with its first report; a timer left running would add another
        // ConnectFailed.
        scene.Seconds(12);
        Assert.Empty(NetEvents.Queued());
    }

    /// <summary>
    /// The targets are a missing host, an empty host, and the ports just outside the valid range of
    /// 0 to 65535.
    /// </summary>
    public static TheoryData<string?, int> BadTargets => new()
    {
        { null, 1 },
        { "", 1 },
        { "127.0.0.1", -1 },
        { "127.0.0.1", 65536 },
    };

    [Theory]
    [MemberData(nameof(BadTargets))]
    public void A_connect_that_cannot_start_fails_at_once(string? host, int port)
    {
        client.SendConnect(host!, port);

        // No tick has run yet, so the failure comes from SendConnect itself. The ticks below check
        // that no time-out was left behind to report it again.
        Assert.Equal([Protocal.ConnectFailed], NetEvents.Queued());
        Assert.True(scene.Log.Contains(LogLevel.Info, "connect failed: "));
        scene.Seconds(12);
        Assert.Empty(NetEvents.Queued());
    }

    [Fact]
    public void An_unregistered_client_cannot_connect_and_removal_is_idempotent()
    {
        client.OnRemove();
        // Repeated removal must do nothing, also because Dispose removes the client once more
        // after the test.
        client.OnRemove();
        client.SendConnect("127.0.0.1", server.Port);

        Assert.Equal([Protocal.ConnectFailed], NetEvents.Queued());
        Assert.True(scene.Log.Contains(LogLevel.Info, "connect failed: SocketClient has no timer manager"));
    }

    [Fact]
    public void Removal_closes_the_connection_and_its_time_out()
    {
        // Left alone, this connect would raise ConnectFailed on the eleventh tick, so the empty
        // queue shows that removal cancelled the time-out.
        client.SendConnect("127.0.0.1", FreePort());
        client.OnRemove();
        scene.Seconds(12);

        Assert.Empty(NetEvents.Queued());
        Assert.False(client.IsConnected());
    }

    [Fact]
    public void Host_texts_choose_the_address_family()
    {
        // Only the ending &&ipv6 is cut off and selects IPv6; a different ending stays part of the
        // host text.
        Assert.Equal(AddressFamily.InterNetworkV6, HostHelper.ConvertIPAddress("::1&&ipv6").family);
        Assert.Equal("::1", HostHelper.ConvertIPAddress("::1&&ipv6").host);
        Assert.Equal(AddressFamily.InterNetwork, HostHelper.ConvertIPAddress("game.example").family);
        Assert.Equal("game.example&&other", HostHelper.ConvertIPAddress("game.example&&other").host);
        Assert.True(scene.Log.Contains(LogLevel.Debug, "Convert Address Host:game.example"));
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a port. The listener is disposed on return, so a connect
        // to that number finds nobody listening.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [Fact]
    public void A_server_that_stops_reading_gets_its_connection_closed_once_the_send_queue_is_full()
    {
        using var accepted = ConnectToPeer();
        var message = new byte[60_000];
        long sent = 0;
        // Far more than the kernel buffers and the 4 MB queue hold: the connection must give up on its own.
        for (int i = 0; i < 2000 && client.IsConnected(); i++)
        {
            // Nobody reads from the accepted socket, so the frames first fill the kernel's buffers
            // and then the client's own queue.
            client.SessionSend(message);
            sent += message.Length;
        }
        Assert.False(client.IsConnected());
        // The loop could offer 120,000,000 bytes. A smaller sum shows that it ended because the
        // client closed the connection, not because it ran out of messages.
        Assert.True(sent < 2000L * message.Length, "every message was taken although nobody read");
        Assert.Contains(Protocal.Exception, NetEvents.CodesUntil(Protocal.Exception));
        Assert.Contains(scene.Log.Entries, e => e.Text.StartsWith("The game server is not reading: ", StringComparison.Ordinal));
    }
}
