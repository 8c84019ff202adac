/*
 * Feeds wrong values to the encoder and broken bytes to the decoder, and expects a SprotoException
 * that says what is wrong. The two tables of cases compare the whole message, so a change of
 * wording or field path in the library shows up here. The remaining tests build their input in
 * code for limits that a short literal cannot show: cycles, deep nesting, truncation at each
 * length and long runs of skipped tags.
 */
using static Vantoro.Sproto.Tests.Schemas;

namespace Vantoro.Sproto.Tests;

public class BadInputTests
{
    /// <summary>
    /// Each row sets one bad field. The text after "got" is the .NET runtime type name, hence Int64
    /// for 5L and Dictionary`2 for a map. ulong.MaxValue is refused by its type name because it
    /// does not fit a signed 64-bit integer.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, string> WrongValues => new()
    {
        { "Person", Table(("name", 5L)), "Person.name: string expected, got Int64" },
        { "Person", Table(("age", "old")), "Person.age: integer expected, got String" },
        { "Person", Table(("age", 1.5)), "Person.age: integer expected, got Double" },
        { "Person", Table(("marital", 1L)), "Person.marital: boolean expected, got Int64" },
        { "Person", Table(("children", "x")), "Person.children: array expected, got String" },
        { "Person", Table(("children", new List<object?> { 5L })), "Person.children: Person table expected, got Int64" },
        { "Person", Table(("children", new List<object?> { null })), "Person.children: null array element" },
        { "Data", Table(("numbers", new List<object?> { 1L, "2" })), "Data.numbers: integer expected, got String" },
        { "Data", Table(("bools", new Dictionary<object, object?> { [1L] = true })), "Data.bools: array expected, got Dictionary`2" },
        { "Data", Table(("number", ulong.MaxValue)), "Data.number: integer expected, got UInt64" },
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void AValueOfTheWrongTypeNamesTheField(string type, Dictionary<string, object?> value, string message) =>
        Assert.Equal(message, Assert.Throws<SprotoException>(() => Examples.Encode(type, value)).Message);

    /// <summary>
    /// 1e18 alone is below the 64-bit limit of about 9.22e18; it is the scaled integer stored for a
    /// decimal field that overflows.
    /// </summary>
    [Fact]
    public void ADecimalOutOfRangeIsAnError() =>
        Assert.Contains("All.money: decimal value out of the 64-bit range",
            Assert.Throws<SprotoException>(() => AllTypes.Encode("All", Table(("money", 1e18)))).Message);

    [Fact]
    public void ACyclicTableIsStoppedByTheDepthLimit()
    {
        var person = Table(("name", "loop"));
        // The table becomes its own child, so encoding would recurse without end if depth were not
        // counted.
        person["children"] = new List<object?> { person };
        Assert.Contains("nested deeper than 100", Assert.Throws<SprotoException>(() => Examples.Encode("Person", person)).Message);
    }

    [Fact]
    public void EveryTruncationOfAMessageIsAnError()
    {
        var bytes = Examples.Encode("Person", Table(("name", "Alice"), ("age", 100000L), ("children", new List<object?> { Table(("name", "Bob")) })));
        // Length 0 is included: even an empty message needs its two-byte field count, so no bytes
        // at all is an error.
        for (int length = 0; length < bytes.Length; length++)
            Assert.Throws<SprotoException>(() => Examples.Type("Person").Decode(bytes.AsSpan(0, length)));
    }

    /// <summary>
    /// A message is a 16-bit field count, that many 16-bit words, then the data. An even word v
    /// holds the value v / 2 - 1, 0 points to the data part, and an odd word skips (v + 1) / 2
    /// tags. In "02 00 03 00 06 00" the word 3 skips tags 0 and 1, and 6 gives tag 2, marital, the
    /// value 2, which is no boolean.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "Data", "02 00 03 00", "Data: truncated field part" },
        { "Data", "01 00 00 00 FF FF FF 7F", "Data: data of tag 0 is longer than the message" },
        { "Data", "02 00 03 00 00 00 03 00 00 00 01 02 03", "Data.number: Integer of 3 bytes is not valid" },
        { "Data", "01 00 04 00", "Data.numbers: array expected, got a small value" },
        { "Data", "02 00 01 00 00 00 02 00 00 00 00 02", "Data.bools: boolean expected, got 2" },
        { "Data", "01 00 00 00 05 00 00 00 05 01 00 00 00", "Data.numbers: bad element width 5" },
        { "Data", "01 00 00 00 04 00 00 00 04 01 00 00", "Data.numbers: array size is not a multiple of its element width" },
        { "Person", "01 00 04 00", "Person.name: String expected, got a small value" },
        { "Person", "02 00 03 00 06 00", "Person.marital: boolean expected, got 2" },
        { "Person", "02 00 05 00 00 00 06 00 00 00 09 00 00 00 00 00", "Person.children: array element longer than the array" },
        { "Person", "02 00 05 00 00 00 02 00 00 00 09 00", "Person.children: truncated array element" },
        { "Person", "02 00 03 00 00 00 04 00 00 00 01 00 00 00", "Person.marital: Boolean of 4 bytes is not valid" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedMessagesNameTheirFault(string type, string hex, string message) =>
        Assert.Equal(message, Assert.Throws<SprotoException>(() => Examples.Decode(type, Hex(hex))).Message);

    /// <summary>
    /// Elements of a keyed array are stored under their main index, so an element without one has
    /// no key to go under.
    /// </summary>
    [Fact]
    public void AKeyedElementWithoutItsMainIndexIsAnError()
    {
        // All.byid (tag 13) holding one empty Item
        var bytes = Hex("02 00 19 00 00 00 06 00 00 00 02 00 00 00 00 00");
        Assert.Equal("All.byid: element without its main index id",
            Assert.Throws<SprotoException>(() => AllTypes.Decode("All", bytes)).Message);
    }

    [Fact]
    public void NestingBeyondTheLimitIsAnErrorNotAStackOverflow()
    {
        // The innermost Person has no fields. Wrapping it 200 times goes well past the limit of
        // 100.
        var message = Hex("00 00");
        for (int i = 0; i < 200; i++)
        {
            // Person { children = { message } }: skip tags 0..2, then the array of one element
            var array = BitConverter.GetBytes(message.Length + 4).Concat(BitConverter.GetBytes(message.Length)).Concat(message);
            // The array length counts the element's own four-byte length prefix. On the first pass
            // the 2-byte message gives array length 6 and element length 2, 16 bytes in all; each
            // pass adds 14.
            message = Hex("02 00 05 00 00 00").Concat(array).ToArray();
        }
        Assert.Contains("nested deeper than 100", Assert.Throws<SprotoException>(() => Examples.Decode("Person", message)).Message);
    }

    [Fact]
    public void LongRunsOfSkipsDoNotLoop()
    {
        // 65535 skip words of 32768 tags each: the tag count passes the int range without wrapping into known tags
        var bytes = new byte[2 + 2 * 65535];
        bytes[0] = 0xFF;
        bytes[1] = 0xFF;
        Array.Fill(bytes, (byte)0xFF);
        // The buffer holds all 65535 announced words, so nothing is truncated, and a message made
        // of skips alone decodes to an empty table.
        Assert.Empty(Examples.Decode("Person", bytes));
    }
}
