/*
 * Checks how a single face is taken from a TrueType collection, either by ExtractFace on bytes or
 * by FontFace.Map on a file. Extracted and mapped faces go through FontAtlas to prove that they
 * yield real glyphs, while damaged input must raise InvalidDataException and unmappable files must
 * give null.
 */
namespace Vantoro.Engine.Raylib.Tests;

public sealed class TrueTypeCollectionTests
{
    [Fact]
    public void ExtractedCjkFaceGivesRaylibOverAThousandGlyphs()
    {
        var ttc = File.ReadAllBytes(Fonts.Cjk);
        Assert.True(TrueTypeCollection.IsCollection(ttc));
        Assert.True(TrueTypeCollection.FaceCount(ttc) >= 1);

        using var atlas = FontAtlas.Create("wqy", TrueTypeCollection.ExtractFace(ttc), 16)!;
        // 1200 consecutive ideographs from U+4E00; asking for just over 1000 tolerates some that
        // the face lacks.
        var common = Enumerable.Range(0x4E00, 1200).ToArray();
        atlas.AddCodePoints(common);

        Assert.True(common.Count(atlas.HasGlyph) > 1000);
        Assert.False(atlas.GetGlyph(0x4E2D).IsMissing);
    }

    [Fact]
    public void A_mapped_collection_draws_its_first_face_and_leaves_the_file_as_it_was()
    {
        var copy = Path.Combine(Directory.CreateTempSubdirectory("vantoro-font").FullName, "cjk.ttc");
        File.Copy(Fonts.Cjk, copy);
        var before = File.ReadAllBytes(copy);
        try
        {
            // The atlases are disposed when the try block ends, before the finally block deletes
            // the directory holding the mapped file.
            var mapped = FontFace.Map(copy)!;
            using var fromMapping = FontAtlas.Create(mapped, 16);
            using var fromCopy = FontAtlas.Create("wqy", TrueTypeCollection.ExtractFace(before), 16)!;
            int[] sample = [0x4E2D, 0x6587, 'A', 'g', 0x3002];
            fromMapping.AddCodePoints(sample);
            fromCopy.AddCodePoints(sample);

            // Glyphs compare by value, page position included, so both atlases must receive the
            // sample in the same order.
            Assert.Equal(sample.Select(c => fromCopy.GetGlyph(c)), sample.Select(c => fromMapping.GetGlyph(c)));
            Assert.False(fromMapping.GetGlyph(0x4E2D).IsMissing);
            Assert.Equal(before, File.ReadAllBytes(copy));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true);
        }
    }

    [Fact]
    public void A_font_file_that_cannot_be_mapped_gives_no_face()
    {
        Assert.Null(FontFace.Map("/nonexistent/font.ttc"));
        var text = Path.GetTempFileName();
        File.WriteAllText(text, "plain text, not a font at all");
        try { Assert.Null(FontFace.Map(text)); }
        finally { File.Delete(text); }
    }

    [Fact]
    public void APlainFontFileIsKeptAsItIs()
    {
        var ttf = File.ReadAllBytes(Fonts.Latin);
        Assert.False(TrueTypeCollection.IsCollection(ttf));
        // The very same array must come back, so a plain font costs no copy.
        Assert.Same(ttf, TrueTypeCollection.ToSingleFace(ttf));
    }

    /// <summary>
    /// Byte 12 is the high byte of the first face's big-endian offset, not an index: 0x7F there
    /// points about two billion bytes in, far past the end of the file.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "truncated directory", ttc => ttc[..40] },
        { "face index past the end", ttc => { var b = (byte[])ttc.Clone(); b[12] = 0x7F; return b; } },
        { "not a collection", _ => "plain text, not a font"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedCollectionsAreRefused(string _, Func<byte[], byte[]> damage)
    {
        var bytes = damage(File.ReadAllBytes(Fonts.Cjk));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(bytes));
    }

    [Fact]
    public void AFaceThatDoesNotExistIsRefused()
    {
        var ttc = File.ReadAllBytes(Fonts.Cjk);
        // Face indices start at zero, so the count itself is the first index that does not exist.
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(ttc, TrueTypeCollection.FaceCount(ttc)));
        Assert.Contains("does not exist", e.Message);
    }
}
