/*
 * Tests the game server's sproto commands from the outside, over real TCP connections and without
 * Lua. SprotoCommands is registered on a fresh server for each test, and SprotoGameClient sends
 * requests and reads frames strictly in arrival order. Its Response and Push helpers fail on a
 * frame of the wrong kind, so the order of the calls in a test also asserts the order in which the
 * server sent them. Raw text clients join in where sproto and the text protocol have to work side
 * by side.
 */
using Vantoro.DevServer.Game;
using Vantoro.Host.Tests.Net;
using Vantoro.Sproto;

namespace Vantoro.Host.Tests.LuaNet;

public sealed class SprotoServerTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly GameServer server = GameServer.Start(0);
    /// <summary>
    /// Kept so tests can look up the peer behind a session and check the name the server stored.
    /// </summary>
    private readonly SprotoCommands commands;

    public SprotoServerTests() => commands = SprotoCommands.Register(server);

    public void Dispose() => server.Dispose();

    [Fact]
    public void The_schema_copies_for_clients_match_the_servers()
    {
        // All three copies are compared after parsing, so differences in layout do not count,
        // while a differing type or protocol does.
        var served = SprotoParser.Parse(SprotoGameSchema.Text);
        var lua = File.ReadAllText(Path.Combine(LuaNetPaths.GameLua, "net", "gameproto.lua"));
        // Cuts the schema out of the Lua long string. The opening "[==[" plus its newline is 5
        // characters, hence the + 5, and the text runs up to the last "]==]".
        var luaText = lua[(lua.IndexOf("[==[\n", StringComparison.Ordinal) + 5)..lua.LastIndexOf("]==]", StringComparison.Ordinal)];

        Assert.Equal(served, SprotoParser.Parse(File.ReadAllText(LuaNetPaths.SchemaFile)));
        Assert.Equal(served, SprotoParser.Parse(luaText));
    }

    [Fact]
    public void Requests_with_a_session_are_answered_in_sproto()
    {
        using var client = new SprotoGameClient(server.Port);
        // Zero bytes, 0xFF and the '|' that separates text commands check that binary data comes
        // through unchanged.
        byte[] data = [0, 1, 2, 0xFF, (byte)'|', 0];
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        // All three requests go out before any reply is read; the sessions 7, 8 and 9 tie the
        // replies to them.
        client.Request("echo", new() { ["data"] = data }, session: 7);
        client.Request("time", session: 8);
        client.Request("login", new() { ["name"] = "alice" }, session: 9);

        Assert.Equal(data, client.Response("echo", 7)["data"]);
        Assert.InRange((long)client.Response("time", 8)["ms"]!, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        var login = client.Response("login", 9);
        Assert.Equal(true, login["ok"]);
        Assert.Equal((long)Assert.Single(server.Sessions).Id, login["id"]);
        Assert.Equal("alice", commands.Peer(server.Sessions[0])!.Name);
    }

    [Fact]
    public void A_request_without_a_session_is_carried_out_but_not_answered()
    {
        using var client = new SprotoGameClient(server.Port);

        client.Request("login", new() { ["name"] = "quiet" });
        client.Request("echo", new() { ["data"] = new byte[] { 1 } });
        client.Request("chat", new() { ["text"] = "hello" }, session: 3);

        // Had the login or echo been answered, that frame would arrive first and Push would fail
        // on it. The name "quiet" shows the unanswered login still took effect.
        Assert.Equal(new Dictionary<string, object?> { ["name"] = "quiet", ["text"] = "hello" }, client.Push("chatmsg"));
        Assert.Equal(true, client.Response("chat", 3)["ok"]);
    }

    /// <summary>
    /// Blank names count as missing, and '|' is refused because it separates the fields of text
    /// chat. The last name is 26 letters and 7 digits, 33 characters, one over the limit.
    /// </summary>
    [Theory]
    [InlineData("", "login needs a name")]
    [InlineData("  ", "login needs a name")]
    [InlineData("a|b", "a name cannot contain '|'")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", "a name is at most 32 characters")]
    public void A_bad_login_name_is_refused(string name, string error)
    {
        using var client = new SprotoGameClient(server.Port);
        client.Request("login", new() { ["name"] = name }, session: 1);

        var reply = client.Response("login", 1);

        Assert.Equal(false, reply["ok"]);
        Assert.Equal(error, reply["error"]);
        Assert.Null(commands.Peer(server.Sessions[0])!.Name);
    }

    [Fact]
    public void Chat_needs_a_login_and_a_text()
    {
        using var client = new SprotoGameClient(server.Port);

        client.Request("chat", new() { ["text"] = "too early" }, session: 1);
        Assert.Equal("log in before chatting", client.Response("chat", 1)["error"]);

        client.Login("alice", session: 2);
        // No arguments at all: after a login, a missing text is refused with its own message.
        client.Request("chat", session: 3);
        var reply = client.Response("chat", 3);
        Assert.Equal(false, reply["ok"]);
        Assert.Equal("chat needs a text", reply["error"]);
    }

    [Fact]
    public void Chat_reaches_sproto_clients_as_a_push_and_text_clients_as_text()
    {
        using var alice = new SprotoGameClient(server.Port);
        using var bob = new SprotoGameClient(server.Port);
        using var carol = new RawGameClient(server.Port);
        // All three must be connected before Alice chats, since a client the server does not hold
        // yet would not get the message.
        Assert.True(server.WaitForConnections(3, Patience));
        alice.Login("alice");
        bob.Login("bob");

        alice.Request("chat", new() { ["text"] = "hi, ünïcode" }, session: 5);

        var push = new Dictionary<string, object?> { ["name"] = "alice", ["text"] = "hi, ünïcode" };
        // The sender gets her own message as a push, and it arrives ahead of the response to her
        // request.
        Assert.Equal(push, alice.Push("chatmsg"));
        Assert.Equal(true, alice.Response("chat", 5)["ok"]);
        Assert.Equal(push, bob.Push("chatmsg"));
        Assert.Equal("chat|alice|hi, ünïcode", carol.ReceiveText());
    }

    [Fact]
    public void Text_chat_reaches_sproto_clients_as_a_push()
    {
        using var alice = new SprotoGameClient(server.Port);
        using var carol = new RawGameClient(server.Port);
        Assert.True(server.WaitForConnections(2, Patience));
        alice.Login("alice");

        // The split after the name leaves the rest whole, so "a|b" is the text. The second line
        // has a name but no text and brings Carol an error instead of a broadcast.
        carol.Send("chat|carol|a|b");
        carol.Send("chat|nameonly");

        Assert.Equal(new Dictionary<string, object?> { ["name"] = "carol", ["text"] = "a|b" }, alice.Push("chatmsg"));
        Assert.Equal("chat|carol|a|b", carol.ReceiveText());
        Assert.Equal("error|chat needs name|text", carol.ReceiveText());
    }

    /// <summary>
    /// Each packet fails at a different stage. A lone 0xFF announces packed data that never
    /// follows; the next one declares a field whose data is missing; a response header has no type;
    /// tags 9 and -1 match no protocol; chatmsg is well formed but goes the wrong way; the last has
    /// a valid login header with content that does not decode as login.request.
    /// </summary>
    public static TheoryData<byte[], string> BadPackets => new()
    {
        { [0xFF], "malformed packet: unpack" },
        { SprotoPacking.Pack([1, 0, 0, 0]), "malformed packet: package.type" },
        { SprotoPacket.Response(SprotoGameSchema.Schema.Protocol("echo"), 4), "a packet without a type is a response" },
        { Packet(new() { ["type"] = 9L }), "unknown protocol tag 9" },
        { Packet(new() { ["type"] = -1L }), "unknown protocol tag -1" },
        { SprotoPacket.Request("chatmsg", new Dictionary<string, object?> { ["name"] = "x", ["text"] = "y" }, 1), "chatmsg is sent by the server, not to it" },
        { Packet(new() { ["type"] = 1L, ["session"] = 1L }, [1, 0, 2, 0]), "login.request" },
    };

    [Theory]
    [MemberData(nameof(BadPackets))]
    public void A_bad_packet_gets_an_error_push_and_the_connection_stays_usable(byte[] packet, string error)
    {
        using var client = new SprotoGameClient(server.Port);

        client.SendPacket(packet);
        var message = Assert.IsType<string>(client.Push("error")["message"]);
        // The echo goes over the same connection, so an answer proves the bad packet neither
        // closed it nor upset the framing.
        client.Request("echo", new() { ["data"] = "still here"u8.ToArray() }, session: 2);

        Assert.Contains(error, message);
        Assert.Equal("still here"u8.ToArray(), client.Response("echo", 2)["data"]);
    }

    [Fact]
    public void Text_commands_keep_working_beside_sproto()
    {
        using var client = new SprotoGameClient(server.Port);
        client.Request("time", session: 1);
        // Reads the time reply off the connection; otherwise it would be the frame ReceiveText
        // gets below.
        client.Response("time", 1);

        client.Raw.Send("echo|plain");

        Assert.Equal("echo|plain", client.Raw.ReceiveText());
    }

    /// <summary>
    /// Builds packets SprotoPacket.Request cannot, since that takes a protocol name: the header may
    /// carry any tag and the content any bytes. Header and content are joined first and packed as
    /// one; null content leaves the header alone.
    /// </summary>
    private static byte[] Packet(Dictionary<string, object?> header, byte[]? content = null) =>
        SprotoPacking.Pack([.. SprotoGameSchema.Schema.Type(SprotoGameSchema.PackageType).Encode(header), .. content ?? []]);
}
