/*
 * Reverses a number's bytes when the machine's byte order differs from the wanted one. The
 * GetBigEndian and GetLittleEndian overloads test BitConverter.IsLittleEndian and either return
 * the value as it is or pass it to the swapByteOrder overload of its type. Swapping twice restores
 * the value, so the same call converts to and from the wanted order.
 */
using System.Buffers.Binary;

namespace Vantoro.Host.Net;

/// <summary>Host-to-network byte-order conversions.</summary>
public static class Converter
{
    /// <summary>
    /// On a little-endian machine 1 becomes 0x01000000 (16777216); on a big-endian one it stays 1.
    /// </summary>
    public static int GetBigEndian(int value) => BitConverter.IsLittleEndian ? swapByteOrder(value) : value;
    public static ushort GetBigEndian(ushort value) => BitConverter.IsLittleEndian ? swapByteOrder(value) : value;
    public static uint GetBigEndian(uint value) => BitConverter.IsLittleEndian ? swapByteOrder(value) : value;
    public static long GetBigEndian(long value) => BitConverter.IsLittleEndian ? swapByteOrder(value) : value;
    /// <summary>
    /// After a swap the result only carries bytes to store or send; arithmetic on it is
    /// meaningless.
    /// </summary>
    public static double GetBigEndian(double value) => BitConverter.IsLittleEndian ? swapByteOrder(value) : value;
    public static float GetBigEndian(float value) => BitConverter.IsLittleEndian ? swapByteOrder(value) : value;

    public static int GetLittleEndian(int value) => BitConverter.IsLittleEndian ? value : swapByteOrder(value);
    public static uint GetLittleEndian(uint value) => BitConverter.IsLittleEndian ? value : swapByteOrder(value);
    public static ushort GetLittleEndian(ushort value) => BitConverter.IsLittleEndian ? value : swapByteOrder(value);
    public static double GetLittleEndian(double value) => BitConverter.IsLittleEndian ? value : swapByteOrder(value);

    public static int swapByteOrder(int value) => BinaryPrimitives.ReverseEndianness(value);
    public static long swapByteOrder(long value) => BinaryPrimitives.ReverseEndianness(value);
    public static ushort swapByteOrder(ushort value) => BinaryPrimitives.ReverseEndianness(value);
    public static uint swapByteOrder(uint value) => BinaryPrimitives.ReverseEndianness(value);
    /// <summary>
    /// Swaps the raw 64-bit pattern, since ReverseEndianness takes only integers; a numeric cast
    /// would drop the fraction.
    /// </summary>
    public static double swapByteOrder(double value) =>
        BitConverter.Int64BitsToDouble(BinaryPrimitives.ReverseEndianness(BitConverter.DoubleToInt64Bits(value)));

    // Private: the public swap set has no single overload, GetBigEndian(float) needs one.
    private static float swapByteOrder(float value) =>
        BitConverter.Int32BitsToSingle(BinaryPrimitives.ReverseEndianness(BitConverter.SingleToInt32Bits(value)));
}
