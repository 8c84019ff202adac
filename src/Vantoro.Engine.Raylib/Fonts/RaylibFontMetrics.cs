namespace Vantoro.Engine.Raylib;

/// <summary>
/// Text layout's glyph metrics from real font files, rasterised into this renderer's atlases (one per font and
/// em size; text layout asks for the size a glyph covers on screen). A null font means the default font file.
/// Atlas pages are told apart by the integer part of u: a glyph on page p of the cache's
/// <see cref="FontAtlasCache.Pages"/> has u in [p, p + 1), which the renderer strips when it binds page p.
/// </summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    /// <summary>Default font files tried in order: a face with Chinese first, as texts shown to players are Chinese.</summary>
    public static readonly string[] DefaultFontFiles =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "C:/Windows/Fonts/msyh.ttc",
        "/System/Library/Fonts/PingFang.ttc",
    ];

    private readonly FontAtlasCache _atlases;

    /// <summary>The pages every glyph's u coordinate refers to.</summary>
    public FontPageTable Pages => _atlases.Pages;
    private readonly Font? _defaultFont;

    /// <param name="defaultFontFile">The file for a null font; null picks the first of <see cref="DefaultFontFiles"/> that exists.</param>
    public RaylibFontMetrics(FontAtlasCache atlases, string? defaultFontFile = null)
    {
        _atlases = atlases;
        var path = defaultFontFile ?? Array.Find(DefaultFontFiles, File.Exists);
        if (path is null)
        {
            EngineLog.LogWarning("Fonts: no default font file found; texts without a font show boxes.");
            return;
        }
        // Only the first face of a collection is ever drawn, from a mapping of the file: the pages glyphs were
        // read from are all that is resident of it.
        if (FontFace.Map(path) is not { } face) return;
        _defaultFont = new Font(face.Name, []);
        _atlases.Use(_defaultFont, face);
    }

    /// <summary>The atlas a text batch of this font and size draws from, or null when neither it nor the default font is readable.</summary>
    public FontAtlas? GetAtlas(Font? font, int fontSize)
    {
        var atlas = font is not null ? _atlases.Get(font, fontSize) : null;
        return atlas ?? (_defaultFont is null ? null : _atlases.Get(_defaultFont, fontSize));
    }

    public FontFaceMetrics GetFaceMetrics(Font? font, int fontSize)
    {
        if (GetAtlas(font, fontSize) is not { } atlas) return new FontFaceMetrics(0.8f * fontSize, 0.2f * fontSize, fontSize);
        float scale = Scale(atlas, fontSize);
        return new FontFaceMetrics(atlas.Ascent * scale, atlas.Descent * scale, atlas.LineHeight * scale);
    }

    public bool TryGetGlyph(Font? font, int fontSize, int codePoint, out GlyphMetrics glyph) => TryGetGlyph(font, fontSize, codePoint, false, out glyph);

    /// <summary>Bold is drawn by emboldening the regular outline (a font file holds one face).</summary>
    public bool TryGetBoldGlyph(Font? font, int fontSize, int codePoint, out GlyphMetrics glyph) => TryGetGlyph(font, fontSize, codePoint, true, out glyph);

    private bool TryGetGlyph(Font? font, int fontSize, int codePoint, bool bold, out GlyphMetrics glyph)
    {
        glyph = default;
        if (codePoint < 32 || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF)) return false;
        if (GetAtlas(font, fontSize) is not { } atlas) return false;
        var g = atlas.GetGlyph(codePoint, bold);
        if (g.IsMissing) return false;
        glyph = ToMetrics(atlas, g, fontSize);
        return true;
    }

    public GlyphMetrics GetReplacementGlyph(Font? font, int fontSize)
    {
        if (GetAtlas(font, fontSize) is { } atlas) return ToMetrics(atlas, atlas.Replacement, fontSize);
        float advance = fontSize * 0.5f;
        return new GlyphMetrics(advance, new Rect(advance * 0.1f, 0, advance * 0.8f, fontSize * 0.7f), new Rect(0, 0, 1, 1));
    }

    // Sizes beyond what an atlas rasterises are drawn scaled up from its largest size.
    private static float Scale(FontAtlas atlas, int fontSize) => (float)Math.Max(1, fontSize) / atlas.PixelSize;

    private static GlyphMetrics ToMetrics(FontAtlas atlas, in AtlasGlyph g, int fontSize)
    {
        float s = Scale(atlas, fontSize);
        if (!g.HasBitmap) return new GlyphMetrics(g.Advance * s, default, default);
        var bounds = new Rect(g.OffsetX * s, (atlas.Ascent - g.OffsetY - g.Height) * s, g.Width * s, g.Height * s);
        return new GlyphMetrics(g.Advance * s, bounds, new Rect(atlas.PageIndex(g.Page) + g.U0, g.V0, g.U1 - g.U0, g.V1 - g.V0));
    }
}
