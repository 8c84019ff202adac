/*
 * Runs the development game server on a loopback port and talks to it through RawGameClient, which
 * sends framed commands and reads frames or raw bytes. The tests cover the replies to commands,
 * handlers added by verb, and the faults the server can produce on purpose: split frames, garbage,
 * silence and resets. The server accepts and closes connections in its own time, so tests that act
 * on its sessions first wait until it has counted them.
 */
using System.Net.Sockets;
using System.Text;
using Vantoro.DevServer.Game;

namespace Vantoro.Host.Tests.Net;

public sealed class GameServerTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit creates the class anew for each test, so options and handlers set in one do not reach
    /// another. Port 0 asks for a free port, which the tests read from server.Port.
    /// </summary>
    private readonly GameServer server = GameServer.Start(0);

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The first bar ends the verb and the rest is passed on untouched, so "echo|a|b" keeps its
    /// second bar. An empty request gets an empty reply, and a chat without a second bar gets an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("echo|hello", "echo|hello")]
    [InlineData("echo|", "echo|")]
    [InlineData("echo|a|b", "echo|a|b")]
    [InlineData("", "")]
    [InlineData("nope|x", "error|unknown command: nope")]
    [InlineData("chat|nameonly", "error|chat needs name|text")]
    public void Commands_are_answered(string request, string reply)
    {
        using var client = new RawGameClient(server.Port);
        client.Send(request);
        Assert.Equal(reply, client.ReceiveText());
    }

    [Fact]
    public void Echo_is_binary_safe_up_to_the_largest_frame()
    {
        using var client = new RawGameClient(server.Port);
        // "echo|" takes five bytes, so the payload is exactly 65535 bytes, the most a two-byte
        // length can state.
        var payload = Encoding.UTF8.GetBytes("echo|").Concat(GameServer.Garbage(65535 - 5)).ToArray();
        client.Send(payload);
        Assert.Equal(payload, client.Receive());
    }

    [Fact]
    public void Time_answers_the_servers_unix_milliseconds()
    {
        using var client = new RawGameClient(server.Port);
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        client.Send("time");
        var reply = client.ReceiveText();
        // Taken after the reply has arrived, so the server's clock reading must lie between the
        // two.
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.StartsWith("time|", reply);
        // Skips the five characters of "time|".
        Assert.InRange(long.Parse(reply[5..]), before, after);
    }

    [Fact]
    public void Chat_reaches_every_connected_client_including_the_sender()
    {
        using var alice = new RawGameClient(server.Port);
        using var bob = new RawGameClient(server.Port);
        // A client's connect can return before the server has registered the connection, so
        // without this wait the chat could go out while bob is not yet in the list.
        Assert.True(server.WaitForConnections(2, Patience));

        alice.Send("chat|alice|hi all");

        Assert.Equal("chat|alice|hi all", alice.ReceiveText());
        Assert.Equal("chat|alice|hi all", bob.ReceiveText());
    }

    [Fact]
    public void Handlers_can_be_added_by_verb()
    {
        server.Handle("shout", (session, rest) => session.Send(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(rest).ToUpperInvariant())));
        // What a handler throws comes back to the client as an error reply with the exception's
        // type name and message.
        server.Handle("boom", (_, _) => throw new InvalidOperationException("bad"));
        using var client = new RawGameClient(server.Port);

        client.Send("shout|hey");
        client.Send("boom");

        Assert.Equal("HEY", client.ReceiveText());
        Assert.Equal("error|InvalidOperationException: bad", client.ReceiveText());
    }

    [Fact]
    public void Split_frames_arrive_whole_in_order()
    {
        // "echo|one" with its header is ten bytes. Position 1 falls inside the header, 2 right
        // behind it, 3 after the first payload byte, and 100 beyond the frame.
        server.Options.SplitAt = [1, 2, 3, 100];
        server.Options.SplitDelay = TimeSpan.FromMilliseconds(2);
        using var client = new RawGameClient(server.Port);

        client.Send("echo|one");
        client.Send("echo|two");

        Assert.Equal("echo|one", client.ReceiveText());
        Assert.Equal("echo|two", client.ReceiveText());
    }

    [Fact]
    public void Garbage_goes_out_before_anything_else()
    {
        // Must be set before the client connects, since the garbage is sent on connecting.
        server.Options.GarbageOnConnect = 10;
        using var client = new RawGameClient(server.Port);

        // Garbage gives the same bytes for the same length, so the expected value can be computed
        // here.
        Assert.Equal(GameServer.Garbage(10), client.ReadExactly(10));
    }

    [Fact]
    public void Raw_bytes_are_sent_unframed_and_a_graceful_close_ends_the_stream_after_them()
    {
        using var client = new RawGameClient(server.Port);
        Assert.True(server.WaitForConnections(1, Patience));

        // The header promises five bytes and one follows. The bytes arrive exactly as given, which
        // lets a test leave a client with an unfinished frame.
        server.SendRaw([0x00, 0x05, 0x01]);
        server.CloseConnections();

        Assert.Equal(new byte[] { 0x00, 0x05, 0x01 }, client.ReadToEnd());
    }

    [Fact]
    public void A_reset_close_makes_the_client_read_fail()
    {
        using var client = new RawGameClient(server.Port);
        Assert.True(server.WaitForConnections(1, Patience));

        server.CloseConnections(reset: true);

        var error = Assert.ThrowsAny<IOException>(() => client.ReadToEnd());
        // The inner SocketException tells a reset from other IOExceptions, such as a stream that
        // merely ended early.
        Assert.IsType<SocketException>(error.InnerException);
    }

    [Fact]
    public void A_silent_server_accepts_but_never_answers_until_closed()
    {
        server.Options.SilentOnConnect = true;
        using var client = new RawGameClient(server.Port);
        Assert.True(server.WaitForConnections(1, Patience));
        Assert.True(server.Sessions[0].IsSilent);

        client.Send("echo|anyone?");
        server.Broadcast(Encoding.UTF8.GetBytes("chat|x|y"));
        server.CloseConnections();

        // Neither the answer to the echo nor the broadcast may have reached the client by the time
        // the connection closes.
        Assert.Empty(client.ReadUntilClosed());
    }

    [Fact]
    public void Closed_connections_leave_the_session_list()
    {
        // Leaving the using block closes the client, which is what the server has to notice.
        using (new RawGameClient(server.Port))
            Assert.True(server.WaitForConnections(1, Patience));

        // The server notices the close on its own, so the list is polled; at the deadline the
        // assertion below decides.
        var deadline = DateTime.UtcNow + Patience;
        while (server.Sessions.Count > 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.Empty(server.Sessions);
    }

    [Fact]
    public async Task Disposing_stops_listening_and_closes_connections()
    {
        using var client = new RawGameClient(server.Port);
        Assert.True(server.WaitForConnections(1, Patience));

        await server.DisposeAsync();
        // Disposing again must do no harm, and xUnit calls the class's Dispose after this as well.
        await server.DisposeAsync();

        Assert.Throws<SocketException>(() => new TcpClient("127.0.0.1", server.Port).Dispose());
        Assert.ThrowsAny<IOException>(() => client.ReadToEnd());
    }

    /// <summary>
    /// The values just outside 0 to 65535; 0 itself is valid, as the server field shows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(65536)]
    public void Ports_out_of_range_are_refused(int port)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameServer.Start(port));
    }

    [Fact]
    public void A_busy_port_fails_to_start()
    {
        // The port is held by the running server, and the failure must surface from Start itself.
        Assert.Throws<SocketException>(() => GameServer.Start(server.Port));
    }
}
