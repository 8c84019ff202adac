using Vantoro.Sproto;

namespace Vantoro.DevServer.Game;

/// <summary>
/// One RPC packet of <see cref="SprotoGameSchema"/>: pack(header .. content), the header a "package" message whose
/// <c>type</c> is the protocol tag of a request (absent in a response) and whose <c>session</c> asks for a response.
/// </summary>
public sealed record SprotoPacket(long? Type, long? Session, byte[] Content)
{
    private static SprotoSchema Schema => SprotoGameSchema.Schema;

    private static SprotoType Header => Schema.Type(SprotoGameSchema.PackageType);

    /// <summary>Unpacks a packet and splits off its header; the content keeps unpacking's padding. Throws <see cref="SprotoException"/>.</summary>
    public static SprotoPacket Read(ReadOnlySpan<byte> packed)
    {
        var plain = SprotoPacking.Unpack(packed);
        var header = Header.Decode(plain, out int size);
        return new SprotoPacket(header.GetValueOrDefault("type") as long?, header.GetValueOrDefault("session") as long?, plain[size..]);
    }

    /// <summary>A request of the protocol <paramref name="name"/>; with a session the peer answers.</summary>
    public static byte[] Request(string name, IReadOnlyDictionary<string, object?>? args = null, long? session = null)
    {
        var protocol = Schema.Protocol(name);
        return Build(protocol.Tag, session, protocol.Request, args);
    }

    /// <summary>The response to a request of <paramref name="protocol"/> that came with <paramref name="session"/>.</summary>
    public static byte[] Response(SprotoProtocol protocol, long session, IReadOnlyDictionary<string, object?>? args = null) =>
        Build(null, session, protocol.Response, args);

    /// <summary>The frame payload that carries a packet: "sproto|" + the packet.</summary>
    public static byte[] Payload(byte[] packet) => GamePayload.Join(SprotoGameSchema.Verb, packet);

    /// <summary>The decoded request of <paramref name="protocol"/> in this packet; null when the protocol has no request type.</summary>
    public Dictionary<string, object?>? DecodeRequest(SprotoProtocol protocol) => protocol.Request?.Decode(Content);

    /// <summary>The decoded response of <paramref name="protocol"/> in this packet; null when the protocol has no response type.</summary>
    public Dictionary<string, object?>? DecodeResponse(SprotoProtocol protocol) => protocol.Response?.Decode(Content);

    private static byte[] Build(long? type, long? session, SprotoType? contentType, IReadOnlyDictionary<string, object?>? args)
    {
        var header = Header.Encode(new Dictionary<string, object?> { ["type"] = type, ["session"] = session });
        var content = contentType?.Encode(args ?? new Dictionary<string, object?>()) ?? [];
        return SprotoPacking.Pack([.. header, .. content]);
    }
}
