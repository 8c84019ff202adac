/*
 * Sends generated and hand-made values through encoding and decoding, and in one test through
 * packing too. Values are compared as the text from Canonical.Of, because the decoded dictionaries
 * and lists are new objects. The later tests pin down what a plain round trip can hide: stable
 * bytes, map keys, and the CLR type a field decodes to.
 */
using static Vantoro.Sproto.Tests.Schemas;

namespace Vantoro.Sproto.Tests;

public class RoundTripTests
{
    [Theory]
    [InlineData("All")]
    [InlineData("Person")]
    [InlineData("AddressBook")]
    public void GeneratedValuesSurviveEncodeDecodeAndPacking(string type)
    {
        var schema = type == "All" ? AllTypes : type == "Person" ? Examples : AddressBook;
        // The name's length is the seed (3, 6 or 11), so each schema gets its own repeatable
        // sequence.
        var generator = new ValueGenerator(type.Length);
        for (int i = 0; i < 300; i++)
        {
            var value = generator.Struct(schema.Type(type));
            var bytes = schema.Encode(type, value);
            var decoded = schema.Type(type).Decode(bytes, out int read);
            Assert.Equal(bytes.Length, read);
            Assert.Equal(Canonical.Of(value), Canonical.Of(decoded));
            var unpacked = SprotoPacking.Unpack(SprotoPacking.Pack(bytes));
            Assert.Equal(Canonical.Of(value), Canonical.Of(schema.Type(type).Decode(unpacked, out read)));
            // Unpacking may append up to seven zero bytes, so the decoder has to find the end of
            // the message itself and report the unpadded length.
            Assert.Equal(bytes.Length, read);
        }
    }

    [Fact]
    public void EncodingADecodedMessageGivesTheSameBytes()
    {
        var generator = new ValueGenerator(7);
        var type = AllTypes.Type("All");
        for (int i = 0; i < 100; i++)
        {
            var bytes = type.Encode(generator.Struct(type));
            // Comparing bytes also catches changes that two equal canonical texts would not show,
            // such as a different integer width or field order.
            Assert.Equal(bytes, type.Encode(type.Decode(bytes)));
        }
    }

    [Fact]
    public void KeyedArraysDecodeAsMapsByTheirMainIndex()
    {
        var type = AllTypes.Type("All");
        // The encoder takes a keyed array either as a list (byid) or as a dictionary (byname);
        // both decode to a dictionary keyed by the main index field.
        var bytes = type.Encode(Table(("byid", new List<object?> { Table(("id", 5L), ("name", "five")), Table(("id", 70000L)) }),
            ("byname", new Dictionary<object, object?> { ["x"] = Table(("name", "x"), ("id", 1L)) })));
        var decoded = type.Decode(bytes);
        var byId = Assert.IsType<Dictionary<object, object?>>(decoded["byid"]);
        Assert.Equal([5L, 70000L], byId.Keys);
        Assert.Equal("five", ((Dictionary<string, object?>)byId[5L]!)["name"]);
        Assert.Equal("{\"x\"={\"id\"=1,\"name\"=\"x\"}}", Canonical.Of(decoded["byname"]));
    }

    [Fact]
    public void StringsAndBinariesAcceptEitherRepresentation()
    {
        var type = AllTypes.Type("All");
        // The representations are swapped on purpose: bytes go into the string field and a string
        // into the binary one. Decoding follows the schema, so each comes back in its field's own
        // type.
        var decoded = type.Decode(type.Encode(Table(("s", "é"u8.ToArray()), ("bin", "é"))));
        Assert.Equal("é", decoded["s"]);
        Assert.Equal("é"u8.ToArray(), decoded["bin"]);
    }
}
