using System.Buffers.Binary;

namespace Vantoro.Engine;

/// <summary>
/// Reads TrueType collections (.ttc), which raylib cannot open: a face is copied out into a standalone .ttf
/// with its tables laid out anew.
/// </summary>
public static class TrueTypeCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 16 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>Number of faces in a collection; 1 for a plain font file.</summary>
    public static int FaceCount(ReadOnlySpan<byte> data) =>
        IsCollection(data) ? (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[8..]), int.MaxValue) : 1;

    /// <summary>
    /// The font file raylib can read: a plain font file is returned as it is, a collection gives its face
    /// <paramref name="faceIndex"/> as a .ttf. Throws <see cref="InvalidDataException"/> for damaged data.
    /// </summary>
    public static byte[] ToSingleFace(byte[] data, int faceIndex = 0) =>
        IsCollection(data) ? ExtractFace(data, faceIndex) : data;

    /// <summary>Face <paramref name="faceIndex"/> of a collection as a .ttf file; throws <see cref="InvalidDataException"/> for a damaged collection.</summary>
    public static byte[] ExtractFace(byte[] ttc, int faceIndex = 0)
    {
        var tables = Directory(ttc, faceIndex, out int face, out int headerLength);
        long total = headerLength;
        foreach (var t in tables) total += Pad4(t.Length);

        var result = new byte[total];
        ttc.AsSpan(face, 12).CopyTo(result);
        int position = headerLength, head = -1;
        for (int i = 0; i < tables.Length; i++)
        {
            var t = tables[i];
            var record = result.AsSpan(12 + i * 16, 16);
            BinaryPrimitives.WriteUInt32BigEndian(record, t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], t.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)position);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)t.Length);
            ttc.AsSpan(t.Offset, t.Length).CopyTo(result.AsSpan(position));
            if (TagText(t.Tag) == "head" && t.Length >= 12) head = position;
            position += (int)Pad4(t.Length);
        }
        if (head >= 0)
        {
            // The font-wide checksum depends on where the tables lie, so it is recomputed for the new layout.
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(head + 8), 0);
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(head + 8), 0xB1B0AFBA - Checksum(result));
        }
        return result;
    }

    /// <summary>
    /// Rewrites a collection in place so that it reads as its face <paramref name="faceIndex"/>: the face's table
    /// directory moves to the start of the data (a collection's table offsets count from the start of the file, so
    /// they stay right), nothing else is copied. Throws <see cref="InvalidDataException"/> for a damaged collection
    /// or one whose directory would overwrite a table.
    /// </summary>
    public static void PutFaceFirst(Span<byte> ttc, int faceIndex = 0)
    {
        var tables = Directory(ttc, faceIndex, out int face, out int headerLength);
        if (tables.Any(t => t.Length > 0 && t.Offset < headerLength))
            throw new InvalidDataException("The face's table directory would overwrite a table.");
        ttc.Slice(face, headerLength).CopyTo(ttc); // overlapping spans copy correctly
    }

    // The table records of face faceIndex, each checked to lie inside the data; the face's directory offset and length.
    private static (uint Tag, uint Checksum, int Offset, int Length)[] Directory(ReadOnlySpan<byte> ttc, int faceIndex, out int face, out int headerLength)
    {
        if (!IsCollection(ttc)) throw new InvalidDataException("Not a TrueType collection (no 'ttcf' header).");
        int faces = FaceCount(ttc);
        if (faceIndex < 0 || faceIndex >= faces)
            throw new InvalidDataException($"Face {faceIndex} does not exist: the collection has {faces} face(s).");
        long directory = 12L + 4L * faceIndex;
        if (directory + 4 > ttc.Length) throw new InvalidDataException("Face offset table lies outside the file.");
        long start = BinaryPrimitives.ReadUInt32BigEndian(ttc[(int)directory..]);
        if (start + 12 > ttc.Length) throw new InvalidDataException("Face header lies outside the file.");
        face = (int)start;
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(ttc[(face + 4)..]);
        headerLength = 12 + tableCount * 16;
        if (face + (long)headerLength > ttc.Length) throw new InvalidDataException("Table directory lies outside the file.");

        var tables = new (uint Tag, uint Checksum, int Offset, int Length)[tableCount];
        for (int i = 0; i < tableCount; i++)
        {
            var record = ttc.Slice(face + 12 + i * 16, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > ttc.Length) throw new InvalidDataException($"Table '{TagText(tag)}' lies outside the file.");
            tables[i] = (tag, BinaryPrimitives.ReadUInt32BigEndian(record[4..]), (int)offset, (int)length);
        }
        return tables;
    }

    private static long Pad4(long n) => (n + 3) & ~3L;

    private static uint Checksum(byte[] data)
    {
        uint sum = 0;
        for (int i = 0; i + 4 <= data.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(i));
        return sum;
    }

    internal static string TagText(uint tag) =>
        new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}
