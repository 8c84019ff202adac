/*
 * Fixes the wire format with literal messages, so a matching mistake in encoder and decoder cannot
 * cancel out. The shared cases run in both directions, and the remaining tests cover decimals,
 * doubles and trailing bytes. A message starts with a field count and one 16-bit word per entry:
 * an even non-zero word holds the value as (n + 1) * 2, zero points to the data part, and an odd
 * word skips tags.
 */
using static Vantoro.Sproto.Tests.Schemas;

namespace Vantoro.Sproto.Tests;

public class WireExampleTests
{
    /// <summary>
    /// In the first case age 13 gives (13 + 1) * 2 = 28 = 0x1C and false gives 2, while the name
    /// goes to the data part after its length. Integer arrays begin with an element size; a single
    /// value beyond 32 bits, such as 0x100000000, widens all elements from four bytes to eight. An
    /// empty struct among the children still takes two bytes, its zero field count.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, string> Cases => new()
    {
        { "Person", Table(("name", "Alice"), ("age", 13L), ("marital", false)), "03 00 00 00 1C 00 02 00 05 00 00 00 41 6C 69 63 65" },
        { "Data", Table(("numbers", new List<object?> { 1L, 2L, 3L, 4L, 5L })),
            "01 00 00 00 15 00 00 00 04 01 00 00 00 02 00 00 00 03 00 00 00 04 00 00 00 05 00 00 00" },
        { "Data", Table(("bools", new List<object?> { false, true, false })), "02 00 01 00 00 00 03 00 00 00 00 01 00" },
        { "Data", Table(("number", 100000L), ("bignumber", -10000000000L)),
            "03 00 03 00 00 00 00 00 04 00 00 00 A0 86 01 00 08 00 00 00 00 1C F4 AB FD FF FF FF" },
        { "Person", Table(("children", new List<object?> { Table(("name", "Bob")), Table() })),
            "02 00 05 00 00 00 15 00 00 00 0B 00 00 00 01 00 00 00 03 00 00 00 42 6F 62 02 00 00 00 00 00" },
        { "Data", Table(("numbers", new List<object?> { 1L, 0x100000000L })),
            "01 00 00 00 11 00 00 00 08 01 00 00 00 00 00 00 00 00 00 00 00 01 00 00 00" },
        { "Data", Table(("numbers", new List<object?>()), ("number", 16382L), ("bignumber", 16383L)),
            "04 00 00 00 01 00 FE 7F 00 00 00 00 00 00 04 00 00 00 FF 3F 00 00" },
        { "Data", Table(("number", -1L)), "02 00 03 00 00 00 04 00 00 00 FF FF FF FF" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EncodesByteForByte(string type, Dictionary<string, object?> value, string hex) =>
        Assert.Equal(Hex(hex), Examples.Encode(type, value));

    [Theory]
    [MemberData(nameof(Cases))]
    public void DecodesBackToTheSameValue(string type, Dictionary<string, object?> value, string hex)
    {
        var bytes = Hex(hex);
        var decoded = Examples.Type(type).Decode(bytes, out int read);
        // The count must match as well, as a decoder could return the right value without
        // consuming the whole message.
        Assert.Equal(bytes.Length, read);
        Assert.Equal(Canonical.Of(value), Canonical.Of(decoded));
    }

    [Fact]
    public void DecimalIntegersTravelScaled()
    {
        var schema = SprotoSchema.Parse(".Price { value 0 : integer(2)  list 1 : *integer(3) }");
        // The list mixes doubles with the integer 2, which is scaled by 1000 like the others and
        // decodes as a double.
        var bytes = schema.Encode("Price", Table(("value", 12.34), ("list", new List<object?> { 1.5, -0.0004, 2L })));
        // 12.34 -> 1234 inline (word 2470); list: 1500, 0 (rounded), 2000 as 32-bit elements
        Assert.Equal(Hex("02 00 A6 09 00 00 0D 00 00 00 04 DC 05 00 00 00 00 00 00 D0 07 00 00"), bytes);
        Assert.Equal("{\"list\"=[1.5d,0d,2d],\"value\"=12.34d}", Canonical.Of(schema.Decode("Price", bytes)));
    }

    [Fact]
    public void DoublesAndDoubleArraysCarryEightBytes()
    {
        var schema = SprotoSchema.Parse(".D { x 0 : double  xs 1 : *double }");
        // The array length is 9: one byte for the element size and eight for the single double.
        var bytes = schema.Encode("D", Table(("x", 1.0), ("xs", new List<object?> { -2.0 })));
        Assert.Equal(Hex("02 00 00 00 00 00 08 00 00 00 00 00 00 00 00 00 F0 3F 09 00 00 00 08 00 00 00 00 00 00 00 C0"), bytes);
    }

    [Fact]
    public void TrailingBytesAfterTheMessageAreNotRead()
    {
        // The message takes 8 bytes of header, 4 of length and 5 of text, 17 in all. The seven
        // zeros after it are what unpacking would add to reach 24.
        var bytes = Hex("03 00 00 00 1C 00 02 00 05 00 00 00 41 6C 69 63 65 00 00 00 00 00 00 00");
        Examples.Type("Person").Decode(bytes, out int read);
        Assert.Equal(17, read);
    }
}
