using System.Text;
using Vantoro.DevServer.Game;
using Vantoro.Host.Tests.Net;

namespace Vantoro.Host.Tests.LuaNet;

/// <summary>A plain framed TCP client that speaks the game server's sproto protocols through the C# sproto core.</summary>
internal sealed class SprotoGameClient : IDisposable
{
    private static readonly byte[] Prefix = Encoding.UTF8.GetBytes(SprotoGameSchema.Verb + "|");

    public SprotoGameClient(int port) => Raw = new RawGameClient(port);

    public RawGameClient Raw { get; }

    public void Request(string name, Dictionary<string, object?>? args = null, long? session = null) =>
        SendPacket(SprotoPacket.Request(name, args, session));

    public void SendPacket(byte[] packet) => Raw.Send(SprotoPacket.Payload(packet));

    /// <summary>The next frame, which must be a sproto one.</summary>
    public SprotoPacket Receive()
    {
        var payload = Raw.Receive();
        Assert.True(payload.AsSpan().StartsWith(Prefix), "not a sproto frame: " + Encoding.UTF8.GetString(payload));
        return SprotoPacket.Read(payload.AsSpan(Prefix.Length));
    }

    /// <summary>The next frame, which must be the response of <paramref name="session"/>, decoded.</summary>
    public Dictionary<string, object?> Response(string protocol, long session)
    {
        var packet = Receive();
        Assert.Null(packet.Type);
        Assert.Equal(session, packet.Session);
        return packet.DecodeResponse(SprotoGameSchema.Schema.Protocol(protocol)) ?? [];
    }

    /// <summary>The next frame, which must be a push of <paramref name="protocol"/>, decoded.</summary>
    public Dictionary<string, object?> Push(string protocol)
    {
        var packet = Receive();
        var expected = SprotoGameSchema.Schema.Protocol(protocol);
        Assert.Equal(expected.Tag, packet.Type);
        Assert.Null(packet.Session);
        return packet.DecodeRequest(expected)!;
    }

    /// <summary>Logs in and checks the server agreed.</summary>
    public void Login(string name, long session = 1)
    {
        Request("login", new() { ["name"] = name }, session);
        Assert.Equal(true, Response("login", session)["ok"]);
    }

    public void Dispose() => Raw.Dispose();
}
