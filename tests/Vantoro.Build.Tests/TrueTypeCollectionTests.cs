/*
 * Tests taking one face out of a TrueType collection in two ways: ExtractFace returns a standalone
 * font, and PutFaceFirst rewrites the given array so that it reads as the chosen face. Both work
 * on a tiny collection built by hand, whose two faces share one table and differ in the fill byte
 * of the other. Damaged input must raise InvalidDataException, and the in-place variant must then
 * leave the array untouched.
 */
using System.Buffers.Binary;
using Vantoro.Engine;

namespace Vantoro.Build.Tests;

public class TrueTypeCollectionTests
{
    /// <summary>A collection of two faces that share the "glyf" table, each with its own "head".</summary>
    private static byte[] Collection()
    {
        var data = new List<byte>();
        void U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); data.AddRange(b); }
        void U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); data.AddRange(b); }
        // header (20) + two directories of 2 tables (12 + 32 each) = 108, then tables.
        data.AddRange("ttcf"u8.ToArray()); U32(0x00010000); U32(2); U32(20); U32(64);
        // Offsets count from the start of the collection. glyf has 6 bytes and 2 of padding, so
        // head1 is at 108 + 8 = 116; a head has 54 bytes and 2 of padding, so head2 is at 172.
        uint glyf = 108, head1 = 116, head2 = 172;
        foreach (var head in new[] { head1, head2 })
        {
            // Font version, table count and the three search fields. For 2 tables these are 2 * 16
            // = 32, log2(2) = 1 and 32 - 32 = 0.
            U32(0x00010000); U16(2); U16(32); U16(1); U16(0);
            // A table record is tag, checksum, offset and length, 16 bytes in all.
            U32(0x676C7966); U32(0x1234); U32(glyf); U32(6);
            U32(0x68656164); U32(0x5678); U32(head); U32(54);
        }
        data.AddRange(new byte[] { 1, 2, 3, 4, 5, 6, 0, 0 });
        data.AddRange(Enumerable.Repeat((byte)0xA1, 54)); data.AddRange(new byte[2]);
        data.AddRange(Enumerable.Repeat((byte)0xB2, 54)); data.AddRange(new byte[2]);
        return data.ToArray();
    }

    [Fact]
    public void TheFirstFaceBecomesAStandaloneFontWithItsOwnTables()
    {
        var ttf = TrueTypeCollection.ExtractFace(Collection());

        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(ttf));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4)));
        // Records start after the 12-byte font header, at 12 and 28, and the offset field is 8
        // bytes into a record.
        int glyfOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(12 + 8));
        int headOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(28 + 8));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6 }, ttf.AsSpan(glyfOffset, 6).ToArray());
        Assert.Equal(0xA1, ttf[headOffset]);
        Assert.Equal(0xA1, ttf[headOffset + 53]);
        Assert.Equal(0, headOffset % 4);
        // A finished font, summed as big-endian 32-bit words with wraparound, gives 0xB1B0AFBA.
        // The adjustment that achieves this is stored inside head, so only its first and last
        // bytes are compared above.
        uint sum = 0;
        for (int i = 0; i < ttf.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(i));
        Assert.Equal(0xB1B0AFBAu, sum);
    }

    /// <summary>
    /// Keeping 20 bytes leaves the header without directories; 110 leaves both directories but cuts
    /// glyf, which spans 108 to 113.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(110)]
    public void DamagedCollectionsAreRefused(int keep) =>
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(Collection()[..keep]));

    [Theory]
    [InlineData(0, 0xA1)]
    [InlineData(1, 0xB2)]
    public void A_face_put_first_reads_as_that_face_with_the_tables_where_they_were(int face, int headByte)
    {
        var data = Collection();
        TrueTypeCollection.PutFaceFirst(data, face);

        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(data));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4)));
        int glyfOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 8));
        int headOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(28 + 8));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6 }, data.AsSpan(glyfOffset, 6).ToArray());
        Assert.Equal(headByte, data[headOffset]);
        // The directory of a two-table face takes 12 + 32 = 44 bytes at the front. Table offsets
        // are absolute, so they stay valid only if the tables do not move.
        Assert.Equal(Collection()[44..], data[44..]); // nothing past the directory moved
    }

    /// <summary>
    /// The offsets edited belong to the first face's glyf record, at 20 + 12. Offset 30 lies within
    /// the 44 bytes the moved directory would overwrite, and length 4000 exceeds the 228-byte
    /// collection.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Unfit => new()
    {
        { "truncated", data => data[..20] },
        { "a table inside the face's directory", data => { BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(20 + 12 + 8), 30); return data; } },
        { "a table past the end", data => { BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(20 + 12 + 12), 4000); return data; } },
        { "not a collection", _ => "plain text, not a font"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Unfit))]
    public void A_collection_that_cannot_put_its_face_first_is_refused_unchanged(string _, Func<byte[], byte[]> damage)
    {
        var data = damage(Collection());
        // A copy is needed because PutFaceFirst works on the array itself; comparing data with
        // itself would prove nothing.
        var before = (byte[])data.Clone();
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.PutFaceFirst(data));
        Assert.Equal(before, data);
    }
}
