using System.Globalization;

namespace Vantoro.Engine;

/// <summary>
/// Deterministic headless metrics: every glyph advances half the font size, full-width (CJK) glyphs the whole size;
/// ascent 0.8 × size, descent 0.2 × size, line height = size. Control characters, unpaired surrogates, unassigned
/// and private-use code points have no glyph. Texture coordinates cover the whole atlas.
/// </summary>
public sealed class FixedAdvanceFontMetrics : IFontMetrics
{
    public static readonly FixedAdvanceFontMetrics Instance = new();

    private static readonly Rect FullUv = new(0, 0, 1, 1);

    public FontFaceMetrics GetFaceMetrics(Font? font, int fontSize) => new(0.8f * fontSize, 0.2f * fontSize, fontSize);

    public bool TryGetGlyph(Font? font, int fontSize, int codePoint, out GlyphMetrics glyph)
    {
        glyph = default;
        if (codePoint < 0 || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF)) return false;
        var category = CharUnicodeInfo.GetUnicodeCategory(codePoint);
        if (category is UnicodeCategory.Control or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate)
            return false;
        float advance = IsFullWidth(codePoint) ? fontSize : fontSize * 0.5f;
        bool blank = category is UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Format;
        var bounds = blank ? default : new Rect(0, -0.2f * fontSize, advance, fontSize);
        glyph = new GlyphMetrics(advance, bounds, blank ? default : FullUv);
        return true;
    }

    public GlyphMetrics GetReplacementGlyph(Font? font, int fontSize)
    {
        float advance = fontSize * 0.5f;
        return new GlyphMetrics(advance, new Rect(advance * 0.1f, 0, advance * 0.8f, fontSize * 0.7f), FullUv);
    }

    /// <summary>East Asian wide and full-width ranges: Hangul Jamo, CJK, kana, Hangul syllables, compatibility and full-width forms.</summary>
    public static bool IsFullWidth(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0x303E) || (cp >= 0x3041 && cp <= 0x33FF) ||
        (cp >= 0x3400 && cp <= 0x4DBF) || (cp >= 0x4E00 && cp <= 0x9FFF) || (cp >= 0xA000 && cp <= 0xA4CF) ||
        (cp >= 0xAC00 && cp <= 0xD7A3) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) ||
        (cp >= 0xFF00 && cp <= 0xFF60) || (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);
}
