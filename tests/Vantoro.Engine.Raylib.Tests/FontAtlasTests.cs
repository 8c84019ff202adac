/*
 * Checks how FontAtlas rasterises glyphs into pages and how FontAtlasCache shares and releases
 * atlases. The atlas tests add text or code points, then compare glyph metrics, the page pixels
 * and the version counter; the cache tests drive frames by hand through Get and EndFrame. No
 * window is opened, since the page pixels are read from memory. The font files come from Fonts and
 * must exist on the machine.
 */
namespace Vantoro.Engine.Raylib.Tests;

public sealed class FontAtlasTests
{
    private static FontAtlas Latin(int size = 32) => FontAtlas.Create("dejavu", File.ReadAllBytes(Fonts.Latin), size)!;

    [Fact]
    public void GlyphsCarryTheFacesRealMetrics()
    {
        using var atlas = Latin();
        var a = atlas.GetGlyph('A');
        var i = atlas.GetGlyph('i');
        var g = atlas.GetGlyph('g');

        Assert.True(a.HasBitmap && !a.IsMissing);
        Assert.True(a.Advance > i.Advance, "a proportional face: 'A' is wider than 'i'");
        // Offsets run downwards from the top of the line, so OffsetY + Height is the glyph's
        // bottom edge and Ascent is the baseline. The extra 1 leaves room for rounding.
        Assert.True(a.OffsetY + a.Height <= atlas.Ascent + 1, "a capital sits on the baseline");
        Assert.True(g.OffsetY + g.Height > atlas.Ascent, "'g' descends below the baseline");
        Assert.InRange(atlas.Ascent + atlas.Descent, 28, 36);
        Assert.True(atlas.LineHeight >= 32);
    }

    [Fact]
    public void ASpaceAdvancesWithoutInk()
    {
        using var atlas = Latin();
        var space = atlas.GetGlyph(' ');
        Assert.False(space.HasBitmap);
        Assert.False(space.IsMissing);
        Assert.True(space.Advance > 0);
    }

    [Fact]
    public void ACodePointTheFaceLacksGetsAVisibleBox()
    {
        using var atlas = Latin();
        var missing = atlas.GetGlyph(0x4E2D);

        Assert.True(missing.IsMissing);
        Assert.True(missing.HasBitmap && missing.Advance > missing.Width);
        // A pixel takes two bytes, the second of which holds the coverage. UVs are fractions of
        // the full PageSize, but rows are PageStride pixels long, so both are needed to find a
        // pixel. Full coverage at the corner and none in the centre prove a hollow box.
        var pixels = atlas.PagePixels(missing.Page);
        int x = (int)(missing.U0 * atlas.PageSize), y = (int)(missing.V0 * atlas.PageSize), stride = atlas.PageStride(missing.Page);
        Assert.Equal(255, pixels[(y * stride + x) * 2 + 1]);
        int cx = x + missing.Width / 2, cy = y + missing.Height / 2;
        Assert.Equal(0, pixels[(cy * stride + cx) * 2 + 1]);
    }

    [Fact]
    public void PlacedGlyphsKeepTheirPlaceAsNewCodePointsArrive()
    {
        using var atlas = Latin();
        atlas.AddText("Hello");
        var h = atlas.GetGlyph('H');
        int version = atlas.Version;

        atlas.AddText("Hello, world! 0123456789");

        Assert.Equal(h, atlas.GetGlyph('H'));
        Assert.True(atlas.Version > version);
        // The letters of "world" are already placed, so adding them again must leave the version
        // alone; a change would signal new glyphs where there are none.
        int settled = atlas.Version;
        atlas.AddText("world");
        Assert.Equal(settled, atlas.Version);
    }

    [Fact]
    public void APageStartsSmallAndGrowsWithoutMovingItsGlyphs()
    {
        using var atlas = Latin(24);
        atlas.AddText("H");
        var h = atlas.GetGlyph('H');
        int ink = Ink(atlas, h), small = atlas.PageStride(0);
        Assert.True(small < atlas.PageSize, $"a page of one glyph is {small} px");

        // These ranges hold 94 code points from 0x21 to 0x7E and 64 from 0xC0 to 0xFF, enough to
        // outgrow the first size yet still fit on one page.
        atlas.AddCodePoints(Enumerable.Range(0x21, 0x5E).Concat(Enumerable.Range(0xC0, 0x40)).ToArray());

        Assert.Equal(1, atlas.PageCount);
        Assert.True(atlas.PageStride(0) > small, "the page grew");
        Assert.Equal(h, atlas.GetGlyph('H'));
        Assert.Equal(ink, Ink(atlas, h));
        // Glyph UVs stay relative to the full PageSize while the page is smaller, so they must be
        // scaled up for drawing: a 256 px page with a PageSize of 1024 would need a factor of 4.
        Assert.Equal((float)atlas.PageSize / atlas.PageStride(0), atlas.PageUvScale(0));
    }

    [Fact]
    public void AFullPageOpensAnother()
    {
        using var atlas = FontAtlas.Create("wqy", Fonts.CjkFace(), 250)!;
        // At 250 px an ideograph takes close to 250 × 250 pixels, so 200 of them need about 12
        // million, more than one page holds.
        atlas.AddCodePoints(Enumerable.Range(0x4E00, 200).ToArray());

        Assert.True(atlas.PageCount >= 2);
        var last = atlas.GetGlyph(0x4E00 + 199);
        Assert.True(last.Page >= 1 && last.V1 <= 1f && last.U1 <= 1f);
    }

    [Fact]
    public void TheSizeIsTheEm()
    {
        // An ideograph fills nearly its whole em square: at 100 px it is close to 100 px tall.
        using var atlas = FontAtlas.Create("wqy", Fonts.CjkFace(), 100)!;
        var zhong = atlas.GetGlyph(0x4E2D);
        Assert.InRange(zhong.Height, 92, 100);
        Assert.InRange(zhong.Advance, 98, 102);
        Assert.True(atlas.LineHeight > 100, "line height stays the face's own");
    }

    [Fact]
    public void BoldGlyphsAreWiderAndCarryMoreInk()
    {
        using var atlas = Latin();
        var regular = atlas.GetGlyph('l');
        var bold = atlas.GetGlyph('l', bold: true);

        Assert.Equal(regular.Width + atlas.BoldWidth, bold.Width);
        Assert.Equal(regular.Advance + atlas.BoldWidth, bold.Advance);
        Assert.True(Ink(atlas, bold) > Ink(atlas, regular) * 1.2, "the stroke is heavier");
        Assert.Equal(regular, atlas.GetGlyph('l'));
    }

    /// <summary>
    /// Sums the coverage bytes in the glyph's rectangle. The UVs are rounded because a float
    /// product just under a whole number would otherwise truncate to the pixel before. Reading the
    /// stride on each call keeps the result comparable after a page has grown.
    /// </summary>
    private static int Ink(FontAtlas atlas, AtlasGlyph g)
    {
        var pixels = atlas.PagePixels(g.Page);
        int x0 = (int)MathF.Round(g.U0 * atlas.PageSize), y0 = (int)MathF.Round(g.V0 * atlas.PageSize), sum = 0;
        int stride = atlas.PageStride(g.Page);
        for (int y = y0; y < y0 + g.Height; y++)
            for (int x = x0; x < x0 + g.Width; x++) sum += pixels[(y * stride + x) * 2 + 1];
        return sum;
    }

    [Fact]
    public void AtlasesOfOneFontShareItsFaceAndNumberTheirPagesTogether()
    {
        using var cache = new FontAtlasCache();
        var font = new Font("dejavu", File.ReadAllBytes(Fonts.Latin));
        var small = cache.Get(font, 20)!;
        var large = cache.Get(font, 40)!;
        small.AddText("a");
        large.AddText("a");

        Assert.Same(small, cache.Get(font, 20));
        Assert.Same(small.Face, large.Face);
        // Both atlases use their own page 0, but PageIndex counts across the cache, so the two
        // numbers must differ.
        Assert.NotEqual(small.PageIndex(0), large.PageIndex(0));
        Assert.Equal(2, cache.Pages.Count);
        Assert.True(large.GetGlyph('a').Height > small.GetGlyph('a').Height * 1.8);
    }

    [Fact]
    public void AtlasesLeftIdleBeyondTheKeptNumberAreReleasedAndTextsRebuild()
    {
        using var cache = new FontAtlasCache();
        var font = new Font("dejavu", File.ReadAllBytes(Fonts.Latin));
        // Creates two atlases more than the cache keeps, at sizes from 10 upwards, each with a
        // page of its own.
        for (int size = 10; size < 10 + FontAtlasCache.KeptAtlases + 2; size++) cache.Get(font, size)!.AddText("a");
        int pages = cache.Pages.Count, version = FontMetrics.Version;

        // Size 10 is fetched in every frame and so never goes idle, while the others pass the idle
        // limit. The 120 further frames leave room for the release to happen.
        for (int frame = 0; frame < FontAtlasCache.IdleFrames + 2 * 60; frame++)
        {
            cache.Get(font, 10);
            cache.EndFrame();
        }

        Assert.Equal(1, cache.Count);
        Assert.Equal(1, cache.Pages.Count);
        Assert.True(FontMetrics.Version > version, "texts lay out again");
        var again = cache.Get(font, 30)!;
        again.AddText("a");
        // An index below the earlier page count shows that a released number is used again instead
        // of the numbering growing on.
        Assert.InRange(again.PageIndex(0), 0, pages - 1);
    }

    [Fact]
    public void BytesThatAreNoFontAreLoggedAndGiveNoAtlas()
    {
        using var log = EngineLog.Capture();
        Assert.Null(FontAtlas.Create("broken", "definitely not a font file"u8.ToArray(), 20));
        Assert.True(log.Contains(LogLevel.Error, "broken"));
    }
}
