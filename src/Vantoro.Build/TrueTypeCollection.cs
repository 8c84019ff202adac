/*
 * Turns one font of a collection into a file that stands alone. IsCollection tests the signature,
 * and ExtractFirstFace repeats that test before it reads an offset. It then works in two passes:
 * the first reads and bounds-checks the face's table directory, the second packs the tables behind
 * a new directory. The checksum adjustment comes last, because it covers the finished bytes.
 */
using System.Buffers.Binary;

namespace Vantoro.Build;

/// <summary>Splits a TrueType collection (.ttc): the first face becomes a standalone .ttf with its tables copied and offsets rewritten.</summary>
public static class TrueTypeCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>The first face as a .ttf file; throws <see cref="InvalidDataException"/> for a damaged collection.</summary>
    public static byte[] ExtractFirstFace(byte[] ttc)
    {
        if (!IsCollection(ttc)) throw new InvalidDataException("not a TrueType collection");
        uint numFonts = BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(8));
        if (numFonts == 0 || ttc.Length < 16) throw new InvalidDataException("collection has no faces");
        // The first entry of the face offset list, which follows the 12-byte collection header.
        int face = checked((int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12)));
        if (face < 0 || face + 12 > ttc.Length) throw new InvalidDataException("face offset outside the file");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(face + 4));
        if (face + 12 + numTables * 16 > ttc.Length) throw new InvalidDataException("table directory outside the file");

        var tables = new List<(uint Tag, uint Checksum, int Offset, int Length)>();
        for (int i = 0; i < numTables; i++)
        {
            var rec = ttc.AsSpan(face + 12 + i * 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // The sum is taken in long, so two large 32-bit values cannot wrap past the check, and
            // the casts to int below it are in range.
            if (offset + length > ttc.Length) throw new InvalidDataException($"table {TagText(tag)} lies outside the file");
            tables.Add((tag, checksum, (int)offset, (int)length));
        }

        // With 10 tables the directory ends at 12 + 160 = 172, where the first table goes.
        int headerLength = 12 + numTables * 16;
        int total = headerLength + tables.Sum(t => Pad4(t.Length));
        var result = new byte[total];
        // The face's 12-byte header can be copied unchanged because the table count stays the
        // same.
        ttc.AsSpan(face, 12).CopyTo(result);
        int pos = headerLength, headOffset = -1;
        for (int i = 0; i < tables.Count; i++)
        {
            var t = tables[i];
            var rec = result.AsSpan(12 + i * 16);
            BinaryPrimitives.WriteUInt32BigEndian(rec, t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], t.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)pos);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)t.Length);
            ttc.AsSpan(t.Offset, t.Length).CopyTo(result.AsSpan(pos));
            // The adjustment occupies bytes 8 to 11 of "head", so a shorter table has no room for
            // it.
            if (TagText(t.Tag) == "head" && t.Length >= 12) headOffset = pos;
            pos += Pad4(t.Length);
        }
        if (headOffset >= 0)
        {
            // The font-wide checksum adjustment depends on where tables lie, so it is recomputed for the new layout.
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(headOffset + 8), 0);
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(headOffset + 8), 0xB1B0AFBA - Checksum(result));
        }
        return result;
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 5 gives 8, and 8 stays 8. The gap keeps the new array's zeros.
    /// </summary>
    private static int Pad4(int n) => (n + 3) & ~3;

    /// <summary>
    /// Sums big-endian words, wrapping at 32 bits. The header and padded tables are multiples of 4
    /// long, so no bytes are left over.
    /// </summary>
    private static uint Checksum(byte[] data)
    {
        uint sum = 0;
        for (int i = 0; i + 4 <= data.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(i));
        return sum;
    }

    private static string TagText(uint tag) => new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}
