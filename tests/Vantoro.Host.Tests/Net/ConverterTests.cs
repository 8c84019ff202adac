/*
 * Checks the byte-order functions of Converter against literal values. On a little-endian machine
 * GetBigEndian reverses the bytes and GetLittleEndian returns its argument unchanged, while
 * swapByteOrder is expected to reverse on its own account.
 */
using Vantoro.Host.Net;

namespace Vantoro.Host.Tests.Net;

public class ConverterTests
{
    [Fact]
    public void Big_endian_reverses_on_this_little_endian_machine_and_little_endian_keeps()
    {
        // The values below hold on little-endian hardware; elsewhere this line fails first and
        // shows why.
        Assert.True(BitConverter.IsLittleEndian);
        Assert.Equal((ushort)0x0201, Converter.GetBigEndian((ushort)0x0102));
        Assert.Equal(0x04030201, Converter.GetBigEndian(0x01020304));
        Assert.Equal(0x04030201u, Converter.GetBigEndian(0x01020304u));
        Assert.Equal(0x0807060504030201L, Converter.GetBigEndian(0x0102030405060708L));
        // Reversed floating-point values are compared as raw bits: 1.0f is 3F800000, which turns
        // into 0000803F, a tiny number that would be hard to recognise as a float.
        Assert.Equal(0x0000803F, BitConverter.SingleToInt32Bits(Converter.GetBigEndian(1.0f)));
        Assert.Equal(0x40L, BitConverter.DoubleToInt64Bits(Converter.GetBigEndian(2.0)));

        Assert.Equal((ushort)0x0102, Converter.GetLittleEndian((ushort)0x0102));
        Assert.Equal(0x01020304, Converter.GetLittleEndian(0x01020304));
        Assert.Equal(0x01020304u, Converter.GetLittleEndian(0x01020304u));
        Assert.Equal(2.5, Converter.GetLittleEndian(2.5));
    }

    [Fact]
    public void Swapping_always_reverses_and_twice_restores()
    {
        Assert.Equal((ushort)0x0201, Converter.swapByteOrder((ushort)0x0102));
        Assert.Equal(0x04030201u, Converter.swapByteOrder(0x01020304u));
        // 0x000000FF reversed sets the sign bit, so the expected int is negative and its literal
        // needs unchecked.
        Assert.Equal(unchecked((int)0xFF000000), Converter.swapByteOrder(0xFF));
        Assert.Equal(0x0807060504030201L, Converter.swapByteOrder(0x0102030405060708L));
        Assert.Equal(-2.5, Converter.swapByteOrder(Converter.swapByteOrder(-2.5)));
    }
}
