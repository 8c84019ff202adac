/*
 * Describes the binary schema format in the same type model as user messages, so that a schema can
 * be handled as an ordinary message. Build runs once, when Group is initialised, and works from
 * the inside out: field, then type and protocol, then the group that holds arrays of both.
 */
namespace Vantoro.Sproto;

/// <summary>The fixed schema that binary schemas are messages of.</summary>
internal static class MetaSchema
{
    public static readonly SprotoType Group = Build();

    private static SprotoType Build()
    {
        // Each type is created empty and filled afterwards, because a SprotoField needs its owner
        // in the constructor. The decoder matches wire data by tag alone, so changing a tag here
        // changes which data is read.
        var field = new SprotoType("type.field");
        field.SetFields([
            new SprotoField(field, "name", 0, SprotoFieldKind.String, false),
            new SprotoField(field, "buildin", 1, SprotoFieldKind.Integer, false),
            new SprotoField(field, "type", 2, SprotoFieldKind.Integer, false),
            new SprotoField(field, "tag", 3, SprotoFieldKind.Integer, false),
            new SprotoField(field, "array", 4, SprotoFieldKind.Boolean, false),
            new SprotoField(field, "key", 5, SprotoFieldKind.Integer, false),
        ]);
        var type = new SprotoType("type");
        type.SetFields([
            new SprotoField(type, "name", 0, SprotoFieldKind.String, false),
            new SprotoField(type, "fields", 1, SprotoFieldKind.Struct, true, structType: field),
        ]);
        var protocol = new SprotoType("protocol");
        protocol.SetFields([
            new SprotoField(protocol, "name", 0, SprotoFieldKind.String, false),
            new SprotoField(protocol, "tag", 1, SprotoFieldKind.Integer, false),
            new SprotoField(protocol, "request", 2, SprotoFieldKind.Integer, false),
            new SprotoField(protocol, "response", 3, SprotoFieldKind.Integer, false),
            new SprotoField(protocol, "confirm", 4, SprotoFieldKind.Boolean, false),
        ]);
        // Comes last because its fields refer to the finished type and protocol.
        var group = new SprotoType("group");
        group.SetFields([
            new SprotoField(group, "type", 0, SprotoFieldKind.Struct, true, structType: type),
            new SprotoField(group, "protocol", 1, SprotoFieldKind.Struct, true, structType: protocol),
        ]);
        return group;
    }
}
