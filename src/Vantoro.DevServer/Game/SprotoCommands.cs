/*
 * Adds a second protocol to the game server by registering handlers for the sproto verb and for
 * "chat". A sproto frame goes through OnPacket, which decodes the request, has Answer run it and
 * sends a response if one is wanted; failures to decode or dispatch come back as an "error" push.
 * Each connection gets a peer record at its first sproto frame, and that record both holds the
 * login name and decides which form of chat the connection receives.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Vantoro.Sproto;

namespace Vantoro.DevServer.Game;

/// <summary>
/// The server's sproto protocols (see SprotoProtocol.md): frames whose payload is "sproto|" + a packet are answered
/// in sproto; chat from either protocol reaches every client in the protocol it speaks.
/// </summary>
public sealed class SprotoCommands
{
    /// <summary>
    /// Counted in UTF-16 units: a name of 32 passes, 33 is refused.
    /// </summary>
    public const int MaxNameLength = 32;

    private readonly GameServer server;
    /// <summary>
    /// Keyed weakly by session, so a peer goes away with its session and nothing has to remove it
    /// on disconnect.
    /// </summary>
    private readonly ConditionalWeakTable<GameSession, SprotoPeer> peers = new();

    private SprotoCommands(GameServer server) => this.server = server;

    /// <summary>Adds the "sproto" verb to the server and replaces its text "chat" with one that also reaches sproto clients.</summary>
    public static SprotoCommands Register(GameServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        var commands = new SprotoCommands(server);
        server.Handle(SprotoGameSchema.Verb, commands.OnPacket);
        // Handle keeps one handler per verb and the server's constructor has already registered
        // the plain chat, so this call replaces it.
        server.Handle("chat", commands.OnTextChat);
        return commands;
    }

    /// <summary>The sproto state of a connection; null while it has sent no sproto frame.</summary>
    public SprotoPeer? Peer(GameSession session) => peers.TryGetValue(session, out var peer) ? peer : null;

    /// <summary>Sends a push (a request without a session) of a server-to-client protocol to one connection.</summary>
    public static void Push(GameSession session, string protocol, IReadOnlyDictionary<string, object?> args) =>
        session.Send(SprotoPacket.Payload(SprotoPacket.Request(protocol, args)));

    /// <summary>Sends "chatmsg" to every sproto client and "chat|name|text" to every other one.</summary>
    public void BroadcastChat(string name, string text) =>
        BroadcastChat(name, text, GamePayload.Text("chat|" + name + "|" + text));

    /// <summary>
    /// Both forms are built once and shared by all recipients, the sender included.
    /// </summary>
    private void BroadcastChat(string name, string text, byte[] textPayload)
    {
        var push = SprotoPacket.Payload(SprotoPacket.Request("chatmsg", new Dictionary<string, object?> { ["name"] = name, ["text"] = text }));
        foreach (var session in server.Sessions)
        {
            if (session.IsSilent) continue;
            session.Send(Peer(session) is null ? textPayload : push);
        }
    }

    private void OnTextChat(GameSession session, byte[] rest)
    {
        int bar = Array.IndexOf(rest, GamePayload.Separator);
        if (bar < 0)
        {
            session.Send(GamePayload.Text("error|chat needs name|text"));
            return;
        }
        // Only the first bar separates: "ann|hi|there" gives name "ann" and text "hi|there". Text
        // clients get the original bytes rather than a re-encoding of the decoded strings.
        BroadcastChat(Encoding.UTF8.GetString(rest, 0, bar), Encoding.UTF8.GetString(rest, bar + 1, rest.Length - bar - 1), GamePayload.Join("chat", rest));
    }

    private void OnPacket(GameSession session, byte[] packed)
    {
        // Created before the packet is read, so even a malformed sproto frame switches the
        // connection to sproto chat.
        var peer = peers.GetValue(session, _ => new SprotoPeer());
        try
        {
            SprotoPacket packet;
            try { packet = SprotoPacket.Read(packed); }
            catch (SprotoException e) { throw new SprotoException("malformed packet: " + e.Message, e); }
            if (packet.Type is not long type)
                throw new SprotoException("a packet without a type is a response, and the server asks nothing");
            // The range check comes before the cast, which could otherwise wrap: tag 4294967297
            // would become 1 and find another protocol.
            var protocol = (type is >= 0 and <= int.MaxValue ? SprotoGameSchema.Schema.FindProtocol((int)type) : null)
                ?? throw new SprotoException($"unknown protocol tag {type}");
            // A request without arguments becomes an empty dictionary, so Answer can look fields
            // up without a null check.
            var args = packet.DecodeRequest(protocol) ?? new Dictionary<string, object?>();
            var reply = Answer(session, peer, protocol.Name, args);
            // Without a session number the reply is discarded, but the request has still taken
            // effect. For a chat, the broadcast is queued first, so the sender gets its own
            // "chatmsg" before the response.
            if (packet.Session is long replySession && protocol.HasResponse)
                session.Send(SprotoPacket.Payload(SprotoPacket.Response(protocol, replySession, reply)));
        }
        catch (Exception e) when (e is SprotoException or ArgumentException)
        {
            Push(session, "error", new Dictionary<string, object?> { ["message"] = e.Message });
        }
    }

    /// <summary>
    /// A missing field or one of another type becomes null through "as", leaving Login and Chat to
    /// refuse it. The last arm is reached by protocols the schema knows but that have no case here.
    /// </summary>
    private Dictionary<string, object?> Answer(GameSession session, SprotoPeer peer, string protocol, Dictionary<string, object?> args) => protocol switch
    {
        "login" => Login(session, peer, args.GetValueOrDefault("name") as string),
        "echo" => new() { ["data"] = args.GetValueOrDefault("data") },
        "time" => new() { ["ms"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() },
        "chat" => Chat(peer, args.GetValueOrDefault("text") as string),
        _ => throw new SprotoException($"{protocol} is sent by the server, not to it"),
    };

    private static Dictionary<string, object?> Login(GameSession session, SprotoPeer peer, string? name)
    {
        // The null check comes first because the later tests read the name. A bar is refused
        // because text clients get "chat|name|text": name "a|b" with text "hi" would read as name
        // "a", text "b|hi".
        string? error = string.IsNullOrWhiteSpace(name) ? "login needs a name"
            : name.Length > MaxNameLength ? $"a name is at most {MaxNameLength} characters"
            : name.Contains('|') ? "a name cannot contain '|'"
            : null;
        if (error is not null) return Failed(error);
        // Set only after the checks pass, so a failed login keeps an earlier name and a later
        // successful one replaces it.
        peer.Name = name;
        return new() { ["ok"] = true, ["id"] = (long)session.Id };
    }

    private Dictionary<string, object?> Chat(SprotoPeer peer, string? text)
    {
        if (peer.Name is not { } name) return Failed("log in before chatting");
        // Only a missing text is refused; an empty one is broadcast.
        if (text is null) return Failed("chat needs a text");
        BroadcastChat(name, text);
        return new() { ["ok"] = true };
    }

    /// <summary>
    /// A refusal is an ordinary response with ok false, not an "error" push, so a request without a
    /// session never hears of it.
    /// </summary>
    private static Dictionary<string, object?> Failed(string error) => new() { ["ok"] = false, ["error"] = error };
}
