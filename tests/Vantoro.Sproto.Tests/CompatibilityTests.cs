/*
 * Encodes with one version of a type and decodes with the other, in both directions. The two
 * schemas share a, b and c under the same tags, and the newer one adds fields between and after
 * them; results are compared as canonical text.
 */
namespace Vantoro.Sproto.Tests;

public class CompatibilityTests
{
    private static readonly SprotoSchema Old = SprotoSchema.Parse(".P { a 0 : integer  b 1 : string  c 4 : P }");

    private static readonly SprotoSchema New = SprotoSchema.Parse("""
        .P {
            a 0 : integer
            b 1 : string
            x 2 : *integer
            y 3 : double
            c 4 : P
            z 5 : boolean
            w 900 : *P
        }
        """);

    /// <summary>
    /// Nests an added field inside c as well, so skipping is also tested below the top level.
    /// </summary>
    private static readonly Dictionary<string, object?> NewValue = Schemas.Table(
        ("a", 100000L), ("b", "hi"), ("x", new List<object?> { 1L, -1L }), ("y", 0.5), ("z", true),
        ("c", Schemas.Table(("a", 1L), ("x", new List<object?> { 3L }))), ("w", new List<object?> { Schemas.Table(("b", "deep")) }));

    [Fact]
    public void AnOldSchemaSkipsTagsItDoesNotKnow()
    {
        var bytes = New.Encode("P", NewValue);
        var decoded = Old.Type("P").Decode(bytes, out int read);
        // The whole message must be consumed, including data of unknown fields.
        Assert.Equal(bytes.Length, read);
        Assert.Equal("{\"a\"=100000,\"b\"=\"hi\",\"c\"={\"a\"=1}}", Canonical.Of(decoded));
    }

    [Fact]
    public void ANewSchemaReadsOldMessagesWithTheNewFieldsAbsent()
    {
        var bytes = Old.Encode("P", Schemas.Table(("a", 7L), ("c", Schemas.Table(("b", "x")))));
        Assert.Equal("{\"a\"=7,\"c\"={\"b\"=\"x\"}}", Canonical.Of(New.Decode("P", bytes)));
    }
}
