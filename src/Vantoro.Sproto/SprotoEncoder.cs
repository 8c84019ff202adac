/*
 * Writes messages by pulling values from an ISprotoReader in field order. EncodeStruct reserves
 * room for the field words, lets EncodeValue and EncodeArray append data behind it, then closes
 * the unused gap. Sizes and counts are filled in once the bytes they cover are final. All methods
 * share mBuffer and mPos; since Ensure may replace the buffer, positions are kept as offsets, and
 * room must be ensured before each write.
 */
using System.Buffers.Binary;

namespace Vantoro.Sproto;

/// <summary>Encodes messages into a buffer it keeps between calls; one instance per thread.</summary>
public sealed class SprotoEncoder
{
    /// <summary>Deepest nesting of structs accepted, which also stops cyclic tables.</summary>
    public const int MaxDepth = 100;

    /// <summary>Largest integer stored in the field word itself.</summary>
    public const int MaxInlineInteger = 0x3FFE;

    /// <summary>
    /// Largest gap one skip word can express: 0x8000 * 2 - 1 is 65535, the ushort maximum.
    /// </summary>
    internal const int MaxSkip = 0x8000;

    private byte[] mBuffer = new byte[256];
    private int mPos;

    /// <summary>Encodes the reader's current value as a message of <paramref name="type"/>; the result is valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(SprotoType type, ISprotoReader reader)
    {
        // Restarting at zero also discards whatever an earlier failed call left behind.
        mPos = 0;
        reader.BeginStruct(type, null);
        EncodeStruct(type, reader, 0);
        reader.EndStruct();
        return mBuffer.AsSpan(0, mPos);
    }

    private void EncodeStruct(SprotoType type, ISprotoReader reader, int depth)
    {
        // The message itself is depth 0, so 100 levels of structs below it are accepted.
        if (depth > MaxDepth) throw SprotoException.For(type, $"nested deeper than {MaxDepth} (a cycle?)");
        int start = mPos;
        // The number of words is not known yet, so the most the type can need is reserved.
        // MaxWords must cover skip words too, or PutWord would run into the data.
        int dataStart = start + 2 + 2 * type.MaxWords;
        Ensure(dataStart - start);
        mPos = dataStart;
        int words = 0;
        int nextTag = 0;
        foreach (var f in type.FieldArray)
        {
            if (!reader.BeginField(f)) continue;
            int word = f.IsArray ? EncodeArray(f, reader, depth) : EncodeValue(f, reader, depth);
            reader.EndField();
            // Tags 0 and 3 leave a gap of 2, written as skip word 3. A gap above MaxSkip takes
            // several words, and absent fields at the end take none.
            for (int gap = f.Tag - nextTag; gap > 0; gap -= MaxSkip)
                PutWord(start, words++, Math.Min(gap, MaxSkip) * 2 - 1);
            PutWord(start, words++, word);
            nextTag = f.Tag + 1;
        }
        if (words > ushort.MaxValue) throw SprotoException.For(type, "too many fields in one message");
        int dataLength = mPos - dataStart;
        int fieldEnd = start + 2 + 2 * words;
        // With 5 words reserved and 2 used, the data moves down 6 bytes. BlockCopy handles the
        // overlap.
        if (fieldEnd != dataStart) Buffer.BlockCopy(mBuffer, dataStart, mBuffer, fieldEnd, dataLength);
        mPos = fieldEnd + dataLength;
        BinaryPrimitives.WriteUInt16LittleEndian(mBuffer.AsSpan(start), (ushort)words);
    }

    private void PutWord(int structStart, int index, int word) =>
        BinaryPrimitives.WriteUInt16LittleEndian(mBuffer.AsSpan(structStart + 2 + 2 * index), (ushort)word);

    /// <summary>Writes a non-array value; returns its field word (0 when it went to the data part).</summary>
    private int EncodeValue(SprotoField f, ISprotoReader reader, int depth)
    {
        switch (f.Kind)
        {
            case SprotoFieldKind.Integer:
                long v = ReadInteger(f, reader);
                // Adding one keeps 0 free as the "in the data part" mark, and doubling keeps the
                // word even, unlike a skip word. So 0 gives 2, and 0x3FFE gives 0x7FFE.
                if (v >= 0 && v <= MaxInlineInteger) return (int)(v + 1) * 2;
                if (v >= int.MinValue && v <= int.MaxValue)
                {
                    Ensure(8);
                    PutUInt32(4);
                    PutInt32((int)v);
                }
                else
                {
                    Ensure(12);
                    PutUInt32(8);
                    PutInt64(v);
                }
                return 0;
            case SprotoFieldKind.Boolean:
                // The same inline form as integers: true is 1 and gives 4, false is 0 and gives 2.
                return reader.ReadBoolean(f) ? 4 : 2;
            case SprotoFieldKind.Double:
                double d = reader.ReadDouble(f);
                Ensure(12);
                PutUInt32(8);
                PutInt64(BitConverter.DoubleToInt64Bits(d));
                return 0;
            case SprotoFieldKind.String:
                // The reader's span lasts only until its next call, so the bytes are copied at
                // once.
                PutSized(reader.ReadString(f));
                return 0;
            default:
                EncodeSizedStruct(f, reader, depth);
                return 0;
        }
    }

    private void EncodeSizedStruct(SprotoField f, ISprotoReader reader, int depth)
    {
        var type = f.StructType!;
        reader.BeginStruct(type, f);
        Ensure(4);
        int sizePos = mPos;
        mPos += 4;
        EncodeStruct(type, reader, depth + 1);
        // Written after EncodeStruct, because closing the gap there changes the final length.
        BinaryPrimitives.WriteUInt32LittleEndian(mBuffer.AsSpan(sizePos), (uint)(mPos - sizePos - 4));
        reader.EndStruct();
    }

    private int EncodeArray(SprotoField f, ISprotoReader reader, int depth)
    {
        reader.BeginArray(f);
        // Four bytes for the size and one for the width byte that number arrays put first.
        Ensure(5);
        int sizePos = mPos;
        mPos += 4;
        switch (f.Kind)
        {
            case SprotoFieldKind.Integer:
                EncodeIntegerArray(f, reader);
                break;
            case SprotoFieldKind.Double:
                int widthPos = mPos++;
                while (reader.NextElement(f))
                {
                    Ensure(8);
                    PutInt64(BitConverter.DoubleToInt64Bits(reader.ReadDouble(f)));
                }
                // With no elements the width byte is taken back, so an empty array has size 0.
                if (mPos == widthPos + 1) mPos = widthPos;
                else mBuffer[widthPos] = 8;
                break;
            case SprotoFieldKind.Boolean:
                while (reader.NextElement(f))
                {
                    Ensure(1);
                    mBuffer[mPos++] = reader.ReadBoolean(f) ? (byte)1 : (byte)0;
                }
                break;
            case SprotoFieldKind.String:
                while (reader.NextElement(f)) PutSized(reader.ReadString(f));
                break;
            default:
                while (reader.NextElement(f)) EncodeSizedStruct(f, reader, depth);
                break;
        }
        reader.EndArray(f);
        BinaryPrimitives.WriteUInt32LittleEndian(mBuffer.AsSpan(sizePos), (uint)(mPos - sizePos - 4));
        return 0;
    }

    /// <summary>
    /// Starts with 4-byte elements and switches the whole array to 8 bytes at the first value
    /// outside the int range, since all elements share one width byte.
    /// </summary>
    private void EncodeIntegerArray(SprotoField f, ISprotoReader reader)
    {
        int widthPos = mPos++;
        int first = mPos;
        int count = 0;
        int width = 4;
        while (reader.NextElement(f))
        {
            long v = ReadInteger(f, reader);
            if (width == 4 && (v < int.MinValue || v > int.MaxValue))
            {
                Ensure(4 * count);
                // Runs from the last element down because the wide slots overlap the narrow ones:
                // going upwards, widening element 0 would overwrite element 1 before it was read.
                for (int i = count - 1; i >= 0; i--)
                {
                    int old = BinaryPrimitives.ReadInt32LittleEndian(mBuffer.AsSpan(first + 4 * i));
                    BinaryPrimitives.WriteInt64LittleEndian(mBuffer.AsSpan(first + 8 * i), old);
                }
                mPos = first + 8 * count;
                width = 8;
            }
            Ensure(8);
            if (width == 4) PutInt32((int)v); else PutInt64(v);
            count++;
        }
        if (count == 0) mPos = widthPos;
        else mBuffer[widthPos] = (byte)width;
    }

    private static long ReadInteger(SprotoField f, ISprotoReader reader)
    {
        if (!f.IsDecimal) return reader.ReadInteger(f);
        // Scaling rounds halves away from zero: 0.125 with scale 100 is 12.5 and becomes 13.
        double scaled = Math.Round(reader.ReadDouble(f) * f.DecimalScale, MidpointRounding.AwayFromZero);
        // Written as a negated range test so that NaN, which fails both comparisons, is refused
        // too.
        if (!(scaled >= -9.2233720368547758e18 && scaled < 9.2233720368547758e18))
            throw SprotoException.For(f, "decimal value out of the 64-bit range");
        return (long)scaled;
    }

    private void PutSized(ReadOnlySpan<byte> bytes)
    {
        Ensure(4 + bytes.Length);
        PutUInt32((uint)bytes.Length);
        bytes.CopyTo(mBuffer.AsSpan(mPos));
        mPos += bytes.Length;
    }

    private void PutUInt32(uint v)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(mBuffer.AsSpan(mPos), v);
        mPos += 4;
    }

    private void PutInt32(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(mBuffer.AsSpan(mPos), v);
        mPos += 4;
    }

    private void PutInt64(long v)
    {
        BinaryPrimitives.WriteInt64LittleEndian(mBuffer.AsSpan(mPos), v);
        mPos += 8;
    }

    private void Ensure(int more)
    {
        // Added as long so that a large request cannot overflow int and pass the check.
        long need = (long)mPos + more;
        if (need <= mBuffer.Length) return;
        if (need > Array.MaxLength) throw new SprotoException("encoded message too large");
        // At least doubles, up to the array limit, so repeated small writes rarely copy the
        // buffer.
        Array.Resize(ref mBuffer, (int)Math.Min(Array.MaxLength, Math.Max(need, 2L * mBuffer.Length)));
    }
}
