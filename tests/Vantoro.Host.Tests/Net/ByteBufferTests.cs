/*
 * Pins the byte layout and the rules of ByteBuffer from the outside. A buffer made with no array,
 * or with null, takes writes, and one made over an array takes reads. The tests fill a writing
 * buffer, take its content with ToBytes and either compare it with literal bytes or open a second
 * buffer over it to read the values back in the order they were written. The rest cover the edges:
 * length limits, short input, calls in the wrong mode, closing and null arguments.
 */
using Vantoro.Host.Net;

namespace Vantoro.Host.Tests.Net;

public class ByteBufferTests
{
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    private static byte[] Written(Action<ByteBuffer> write)
    {
        var buffer = new ByteBuffer();
        write(buffer);
        return buffer.ToBytes();
    }

    /// <summary>
    /// Integers and the string length go low byte first, float and double high byte first: 0x0102
    /// becomes 02 01, while 1.0f, whose bits are 3F800000, becomes 3F 80 00 00. The length before a
    /// string counts UTF-8 bytes, not characters, so "é" is stored as 02 00 C3 A9. The casts to
    /// byte and ushort give the expected value the same boxed type that the read returns.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>, Func<ByteBuffer, object>, object, string> Encodings => new()
    {
        { "byte", b => b.WriteByte(0xFE), b => b.ReadByte(), (byte)0xFE, "FE" },
        { "short", b => b.WriteShort(0x0102), b => b.ReadShort(), (ushort)0x0102, "02 01" },
        { "short high bit", b => b.WriteShort(0xFFFE), b => b.ReadShort(), (ushort)0xFFFE, "FE FF" },
        { "int", b => b.WriteInt(1), b => b.ReadInt(), 1, "01 00 00 00" },
        { "negative int", b => b.WriteInt(-2), b => b.ReadInt(), -2, "FE FF FF FF" },
        { "long", b => b.WriteLong(0x0102030405060708), b => b.ReadLong(), 0x0102030405060708L, "08 07 06 05 04 03 02 01" },
        { "float", b => b.WriteFloat(1.0f), b => b.ReadFloat(), 1.0f, "3F 80 00 00" },
        { "double", b => b.WriteDouble(-2.5), b => b.ReadDouble(), -2.5, "C0 04 00 00 00 00 00 00" },
        { "string", b => b.WriteString("ab"), b => b.ReadString(), "ab", "02 00 61 62" },
        { "empty string", b => b.WriteString(""), b => b.ReadString(), "", "00 00" },
        { "utf-8 string", b => b.WriteString("é"), b => b.ReadString(), "é", "02 00 C3 A9" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Values_are_written_in_their_encoding_and_read_back(string _, Action<ByteBuffer> write, Func<ByteBuffer, object> read, object value, string hex)
    {
        var bytes = Written(write);
        // The bytes are compared before they are read back, because a round trip alone would also
        // pass if writing and reading shared the same wrong byte order.
        Assert.Equal(Hex(hex), bytes);

        var reader = new ByteBuffer(bytes);
        Assert.Equal(value, read(reader));
        // Nothing may be left over, which shows that the read consumed exactly as many bytes as
        // the write produced.
        Assert.Empty(reader.ReadBytes());
    }

    [Fact]
    public void Mixed_values_keep_their_order_and_ReadBytes_takes_the_rest()
    {
        var bytes = Written(b =>
        {
            b.WriteInt(7);
            b.WriteString("hi");
            b.WriteBytes([9, 8]);
            b.WriteBuffer([7]);
        });
        var reader = new ByteBuffer(bytes);

        Assert.Equal(7, reader.ReadInt());
        Assert.Equal("hi", reader.ReadString());
        // Neither WriteBytes nor WriteBuffer stores a length, so nothing on the wire separates [9,
        // 8] from [7] and one ReadBuffer takes the three bytes together.
        Assert.Equal(new byte[] { 9, 8, 7 }, reader.ReadBuffer());
        Assert.Empty(reader.ReadBytes());
    }

    [Fact]
    public void A_read_buffer_over_an_int_returns_it_then_an_empty_array()
    {
        var reader = new ByteBuffer(Hex("01 00 00 00"));
        Assert.Equal(1, reader.ReadInt());
        // At the end of the data ReadBytes gives an empty array, where a typed read such as
        // ReadByte throws.
        Assert.Empty(reader.ReadBytes());
    }

    [Fact]
    public void ToBytes_is_a_copy_of_everything_written_so_far()
    {
        var buffer = new ByteBuffer(null);
        buffer.WriteByte(1);
        var first = buffer.ToBytes();
        buffer.WriteByte(2);
        // Changing the returned array must not reach the buffer, and taking it must not end the
        // writing: the second ToBytes still gives 1, 2.
        first[0] = 99;

        Assert.Equal(new byte[] { 1, 2 }, buffer.ToBytes());
    }

    /// <summary>
    /// 32768 is the first length with the top bit set (00 80 on the wire), so a length read as a
    /// signed 16-bit number would turn negative there. 65535 is the largest the field can hold.
    /// </summary>
    [Theory]
    [InlineData(32767)]
    [InlineData(32768)]
    [InlineData(65535)]
    public void Long_strings_up_to_the_16_bit_limit_read_back(int length)
    {
        var text = new string('x', length);
        var bytes = Written(b => b.WriteString(text));

        Assert.Equal(text, new ByteBuffer(bytes).ReadString());
    }

    [Fact]
    public void A_string_too_long_for_its_length_field_is_refused_and_nothing_is_written()
    {
        var buffer = new ByteBuffer();
        // 65536 needs a 17th bit and would wrap to 0 in the length field. The check has to come
        // before the length is written, or the buffer would not stay empty.
        Assert.Throws<ArgumentException>(() => buffer.WriteString(new string('x', 65536)));
        Assert.Empty(buffer.ToBytes());
    }

    /// <summary>
    /// Each row holds fewer bytes than its read needs. In "03 00 61 62" the length promises three
    /// bytes and two follow, so ReadString must fail instead of returning "ab".
    /// </summary>
    public static TheoryData<string, Func<ByteBuffer, object>> ReadsPastTheEnd => new()
    {
        { "00", b => b.ReadShort() },
        { "01 00 00", b => b.ReadInt() },
        { "01 00 00 00", b => b.ReadLong() },
        { "3F 80 00", b => b.ReadFloat() },
        { "00 00 00 00", b => b.ReadDouble() },
        { "03 00 61 62", b => b.ReadString() },
        { "", b => b.ReadByte() },
    };

    [Theory]
    [MemberData(nameof(ReadsPastTheEnd))]
    public void Reading_past_the_end_fails_with_end_of_stream(string hex, Func<ByteBuffer, object> read)
    {
        Assert.Throws<EndOfStreamException>(() => read(new ByteBuffer(Hex(hex))));
    }

    [Fact]
    public void Each_mode_refuses_the_other_modes_operations()
    {
        var writer = new ByteBuffer();
        var reader = new ByteBuffer([1, 2, 3, 4]);

        Assert.Throws<InvalidOperationException>(() => writer.ReadInt());
        Assert.Throws<InvalidOperationException>(() => writer.ReadBytes());
        Assert.Throws<InvalidOperationException>(() => reader.WriteInt(1));
        Assert.Throws<InvalidOperationException>(() => reader.ToBytes());
        // The refused calls must not have moved the read position, so the first byte is still the
        // next one.
        Assert.Equal(1, reader.ReadByte());
    }

    [Fact]
    public void A_closed_buffer_is_unusable()
    {
        var buffer = new ByteBuffer();
        buffer.WriteInt(1);
        buffer.Close();
        // Closing twice must do no harm.
        buffer.Close();

        var error = Assert.Throws<InvalidOperationException>(() => buffer.WriteInt(2));
        // A call in the wrong mode throws the same exception type, so the message is what tells
        // the two cases apart.
        Assert.Contains("closed", error.Message);
        Assert.Throws<InvalidOperationException>(() => buffer.ToBytes());
    }

    [Fact]
    public void Null_values_are_refused()
    {
        var buffer = new ByteBuffer();
        Assert.Throws<ArgumentNullException>(() => buffer.WriteString(null!));
        Assert.Throws<ArgumentNullException>(() => buffer.WriteBytes(null!));
        // Refusing null after a length had already been written would leave stray bytes here.
        Assert.Empty(buffer.ToBytes());
    }
}
