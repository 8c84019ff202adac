namespace Vantoro.DevServer.Game;

/// <summary>
/// The built-in message set:
/// "" (empty frame) → an empty frame back;
/// "echo|bytes" → the same payload back;
/// "chat|name|text" → "chat|name|text" to every connected client;
/// "time" → "time|" + the server's Unix time in milliseconds;
/// any other verb → "error|unknown command: " + verb.
/// </summary>
public static class GameCommands
{
    private const int MaxQuotedVerb = 64;

    public static void Register(GameServer server)
    {
        server.Handle("", (session, _) => session.Send([]));
        server.Handle("echo", (session, rest) => session.Send(GamePayload.Join("echo", rest)));
        server.Handle("chat", Chat);
        server.Handle("time", (session, _) => session.Send(GamePayload.Text("time|" + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())));
    }

    public static byte[] UnknownCommand(string verb) =>
        GamePayload.Text("error|unknown command: " + (verb.Length > MaxQuotedVerb ? verb[..MaxQuotedVerb] : verb));

    private static void Chat(GameSession session, byte[] rest)
    {
        if (Array.IndexOf(rest, GamePayload.Separator) < 0)
        {
            session.Send(GamePayload.Text("error|chat needs name|text"));
            return;
        }
        session.Server.Broadcast(GamePayload.Join("chat", rest));
    }
}
