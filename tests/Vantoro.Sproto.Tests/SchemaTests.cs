/*
 * Tests how schemas are built, both from text and from the binary group message, and how lookups
 * and errors behave. Meta describes that binary format in the schema language itself, so tests can
 * write a schema as plain tables, encode it with Meta and hand the bytes to SprotoSchema.Load.
 * This reaches schemas that the text parser would refuse. Good schemas are checked through their
 * resolved fields and protocols, bad ones through the text of the SprotoException.
 */
using static Vantoro.Sproto.Tests.Schemas;

namespace Vantoro.Sproto.Tests;

public class SchemaTests
{
    /// <summary>
    /// The tags here are the wire contract of binary schemas: Load reads fields by these numbers,
    /// so changing one would make the encoded groups mean something else. A field's type has two
    /// meanings: with buildin 0 it is a decimal scale, and without buildin it is an index into the
    /// group's type list.
    /// </summary>
    private const string MetaText = """
        .type {
            .field {
                name 0 : string
                buildin 1 : integer
                type 2 : integer
                tag 3 : integer
                array 4 : boolean
                key 5 : integer
            }
            name 0 : string
            fields 1 : *field
        }
        .protocol {
            name 0 : string
            tag 1 : integer
            request 2 : integer
            response 3 : integer
            confirm 4 : boolean
        }
        .group {
            type 0 : *type
            protocol 1 : *protocol
        }
        """;

    private static readonly SprotoSchema Meta = SprotoSchema.Parse(MetaText);

    /// <summary>
    /// The lengths nest, which helps when editing the bytes: 0x26 = 38 covers the type array, 0x22
    /// = 34 its single element, 0x13 = 19 the fields array and 0x0F = 15 the one field. In that
    /// field the word 01 00 skips the absent type tag, and each 02 00 is an inline zero.
    /// </summary>
    [Fact]
    public void TextParsesToTheHandBuiltBinary()
    {
        // group { type = { { name = "P", fields = { { name = "a", buildin = 0, tag = 0 } } } } }
        var expected = Hex("01 00 00 00 26 00 00 00 22 00 00 00" +
            "02 00 00 00 00 00 01 00 00 00 50 13 00 00 00 0F 00 00 00" +
            "04 00 00 00 02 00 01 00 02 00 01 00 00 00 61");
        Assert.Equal(expected, SprotoParser.Parse(".P { a 0 : integer }"));
    }

    [Fact]
    public void TheMetaSchemaInTextEncodesSchemasTheCoreLoads()
    {
        // References are positions and tags, not names. Type 0 of children is Person itself, its
        // key 0 is the field with tag 0 (name), and request 0 is again the first type. Type 100 on
        // money is a scale, because buildin is given.
        var group = Table(("type", new List<object?>
        {
            Table(("name", "Person"), ("fields", new List<object?>
            {
                Table(("name", "name"), ("buildin", 2L), ("tag", 0L)),
                Table(("name", "money"), ("buildin", 0L), ("type", 100L), ("tag", 1L)),
                Table(("name", "children"), ("type", 0L), ("tag", 2L), ("array", true), ("key", 0L)),
            })),
        }), ("protocol", new List<object?> { Table(("name", "get"), ("tag", 7L), ("request", 0L), ("confirm", true)) }));
        var schema = SprotoSchema.Load(Meta.Encode("group", group));
        var person = schema.Type("Person");
        Assert.Equal([SprotoFieldKind.String, SprotoFieldKind.Integer, SprotoFieldKind.Struct], person.Fields.Select(f => f.Kind));
        Assert.Equal(100, person.FindField("money")!.DecimalScale);
        // Same, not Equal: the key must be the very field object of the struct type, not a
        // lookalike.
        Assert.Same(person.FindField("name"), person.FindField("children")!.KeyField);
        Assert.Equal(new SprotoProtocol("get", 7, person, null, true), schema.Protocol(7));
        // Types come back ordered by name, and the nested field type carries its parent's name as
        // a prefix.
        Assert.Equal(["group", "protocol", "type", "type.field"], Meta.Types.Select(t => t.Name));
    }

    [Fact]
    public void NestedTypesHaveDottedNamesAndResolveFromTheInside()
    {
        // Phone exists both at the top level and inside Person. A bare name is looked up in the
        // enclosing type first, so phone gets Person.Phone, while Phone2 is only found further
        // out.
        var schema = SprotoSchema.Parse("""
            .Phone { x 0 : integer }
            .Phone2 { x 0 : integer }
            .Person { .Phone { number 0 : string } phone 0 : *Phone  home 1 : Person.Phone  other 2 : Phone2 }
            """);
        var person = schema.Type("Person");
        Assert.Equal("Person.Phone", person.FindField("phone")!.StructType!.Name);
        Assert.Equal("Person.Phone", person.FindField("home")!.StructType!.Name);
        Assert.Equal("Phone2", person.FindField("other")!.StructType!.Name);
    }

    [Fact]
    public void ProtocolsByTagAndByName()
    {
        // The raw string has no final line break, so foo follows the closing brace directly and
        // the parser must not need white space there.
        var schema = SprotoSchema.Parse(ExamplesText + """
            foo 1 { request Person response { ok 0 : boolean } }
            bar 2 { request { id 0 : integer } }
            ping 3 { response nil }
            tell 4 { }
            """);
        var foo = schema.Protocol("foo");
        // An inline body becomes a type named after its protocol and role, here foo.response,
        // while a named request refers to the existing Person.
        Assert.Equal((1, "Person", "foo.response", false), (foo.Tag, foo.Request?.Name, foo.Response?.Name, foo.Confirm));
        Assert.Same(foo, schema.Protocol(1));
        var bar = schema.Protocol(2);
        Assert.Equal(("bar", "bar.request", false), (bar.Name, bar.Request?.Name, bar.HasResponse));
        var ping = schema.Protocol("ping");
        // A nil response still answers the caller: Response is null, yet HasResponse is true
        // because Confirm is set. With no response entry at all, as in tell, HasResponse is false.
        Assert.Equal((null, null, true, true), (ping.Request, ping.Response, ping.Confirm, ping.HasResponse));
        Assert.False(schema.Protocol(4).HasResponse);
        Assert.Contains("unknown protocol", Assert.Throws<SprotoException>(() => schema.Protocol("nope")).Message);
        Assert.Contains("unknown protocol tag 9", Assert.Throws<SprotoException>(() => schema.Protocol(9)).Message);
    }

    [Fact]
    public void DefaultsOfAType()
    {
        Assert.Equal("{\"age\"=0,\"children\"=[],\"marital\"=false,\"name\"=\"\"}", Canonical.Of(Examples.Type("Person").Default()));
        // The default leaves out the single struct field t; filling it would never end, as T
        // contains itself. The decimal field m defaults to a double zero, not an integer one.
        Assert.Equal("{\"d\"=0d,\"i\"=0,\"m\"=0d,\"raw\"=0x}",
            Canonical.Of(SprotoSchema.Parse(".T { i 0 : integer  d 1 : double  m 2 : integer(1)  raw 3 : binary  t 4 : T }").Type("T").Default()));
    }

    [Fact]
    public void UnknownTypeNameIsAnError() =>
        Assert.Equal("unknown type 'Nobody'", Assert.Throws<SprotoException>(() => Examples.Type("Nobody")).Message);

    [Fact]
    public void DumpListsTypesAndProtocols()
    {
        // All is declared in the text before the protocol is appended, so the dump can name it as
        // the request; the dash marks the missing response.
        var dump = SprotoSchema.Parse(AllTypesText + "get 1 { request All }").Dump();
        Assert.Contains("byid 13 : *All.Item(id)", dump);
        Assert.Contains("money 5 : integer(2)", dump);
        Assert.Contains("get 1 { request All response - }", dump);
    }

    /// <summary>
    /// The three main index cases fail for different reasons: P has no field b, P(a) is not an
    /// array, and in Q the key field a is itself an array. Cases with a line number check that the
    /// error points at the second, clashing declaration.
    /// </summary>
    [Theory]
    [InlineData(".P { a 0 integer }", "line 1: ':' expected")]
    [InlineData(".P { a 0 : integer\n b 0 : string }", "line 2: P.b: repeated field name or tag 0")]
    [InlineData(".P { a 0 : integer  a 1 : string }", "repeated field name")]
    [InlineData(".P { a 0 : Q }", "P.a: unknown type Q")]
    [InlineData(".P { a 0 : string(2) }", "only integer takes decimals")]
    [InlineData(".P { a 0 : *P(b) }", "main index b must be")]
    [InlineData(".P { a 0 : P(a) }", "main index a must be")]
    [InlineData(".P { a 0 : *integer }\n.Q { q 0 : *P(a) }", "main index a must be")]
    [InlineData(".P { }\n.P { }", "line 2: type P is defined twice")]
    [InlineData(".P { a 0 : integer", "type P is not closed")]
    [InlineData(".P { a 0 : integer } $", "unexpected character '$'")]
    [InlineData(".P { a 70000 : integer }", "tag above 65535")]
    [InlineData("foo 1 { request Q }", "protocol foo: unknown request type Q")]
    [InlineData("foo 1 { }\nbar 1 { }", "line 2: protocol bar: repeated name or tag 1")]
    [InlineData("foo 1 { request { } request { } }", "request given twice")]
    [InlineData("foo 1 { answer P }", "request or response expected")]
    [InlineData(".P { a x : integer }", "tag of P.a expected")]
    public void BadTextSchemasNameTheirFault(string text, string message) =>
        Assert.Contains(message, Assert.Throws<SprotoException>(() => SprotoSchema.Parse(text)).Message);

    /// <summary>
    /// Each group is well formed on the wire and breaks one rule of meaning, so the error has to
    /// come from Load's checks rather than from decoding. The messages count from zero: type index
    /// 5 of 1 means that only index 0 exists.
    /// </summary>
    public static TheoryData<Dictionary<string, object?>, string> BadBinaries => new()
    {
        { Group(Type("P", Table(("name", "a"), ("tag", 0L), ("type", 5L)))), "P.a refers to type index 5 of 1" },
        { Group(Type("P", Table(("name", "a"), ("tag", 0L), ("buildin", 9L)))), "unknown built-in type 9" },
        { Group(Type("P", Table(("name", "a"), ("tag", 0L), ("buildin", 0L), ("type", 3L)))), "decimal scale 3 is not a power of ten" },
        { Group(Type("P", Table(("name", "a"), ("buildin", 0L)))), "P.a has no tag" },
        { Group(Type("P", Table(("name", "a"), ("tag", -1L), ("buildin", 0L)))), "tag -1 outside" },
        { Group(Type("P", Table(("name", "a"), ("tag", 0L), ("buildin", 0L)), Table(("name", "b"), ("tag", 0L), ("buildin", 2L)))), "repeated field" },
        { Group(Type("P", Table(("name", "a"), ("tag", 0L), ("type", 0L), ("array", true), ("key", 3L)))), "main index tag 3" },
        { Group(Type("P", Table(("name", "a"), ("tag", 0L), ("buildin", 0L), ("key", 0L)))), "a main index needs an array of structs" },
        { Group(Type("P"), Type("P")), "type name 'P' is empty or repeated" },
        { Table(("type", new List<object?> { Table() })), "type 0 has no name" },
        { Table(("protocol", new List<object?> { Table(("name", "p"), ("tag", 1L), ("request", 0L)) })), "protocol p: request type index 0 of 0" },
    };

    [Theory]
    [MemberData(nameof(BadBinaries))]
    public void BadBinarySchemasNameTheirFault(Dictionary<string, object?> group, string message) =>
        Assert.Contains(message, Assert.Throws<SprotoException>(() => SprotoSchema.Load(Meta.Encode("group", group))).Message);

    [Fact]
    public void ABinarySchemaThatIsNotAGroupMessageIsRejected()
    {
        // The header announces five fields, which need ten bytes, but only two follow. The
        // decoder's own message must come through behind the schema prefix.
        var e = Assert.Throws<SprotoException>(() => SprotoSchema.Load(Hex("05 00 00 00")));
        Assert.StartsWith("invalid binary schema: group: truncated field part", e.Message);
    }

    /// <summary>
    /// Builds a group without protocols. The cast produces the List&lt;object?&gt; in which the
    /// value model holds arrays.
    /// </summary>
    private static Dictionary<string, object?> Group(params Dictionary<string, object?>[] types) => Table(("type", types.Cast<object?>().ToList()));

    /// <summary>
    /// Called without fields, this still writes an empty fields list, which is enough for the
    /// repeated name case.
    /// </summary>
    private static Dictionary<string, object?> Type(string name, params Dictionary<string, object?>[] fields) =>
        Table(("name", name), ("fields", fields.Cast<object?>().ToList()));
}
