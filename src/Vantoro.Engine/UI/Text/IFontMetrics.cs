namespace Vantoro.Engine;

/// <summary>
/// Glyph metrics and atlas coordinates for text layout. The headless default is <see cref="FixedAdvanceFontMetrics"/>;
/// the desktop renderer installs one over real font files with <see cref="FontMetrics.Current"/>. A null font means
/// the renderer's default font. Sizes are em sizes in device pixels (text layout asks for the size a glyph covers
/// on screen and scales the answers back to canvas units); the uv rectangles are coordinates in the atlas the
/// renderer binds for text.
/// </summary>
public interface IFontMetrics
{
    FontFaceMetrics GetFaceMetrics(Font? font, int fontSize);

    /// <summary>False when the font has no glyph for <paramref name="codePoint"/>; text then draws <see cref="GetReplacementGlyph"/>.</summary>
    bool TryGetGlyph(Font? font, int fontSize, int codePoint, out GlyphMetrics glyph);

    /// <summary>The glyph drawn heavier (&lt;b&gt;); a backend without bold glyphs gives the regular one.</summary>
    bool TryGetBoldGlyph(Font? font, int fontSize, int codePoint, out GlyphMetrics glyph) => TryGetGlyph(font, fontSize, codePoint, out glyph);

    /// <summary>The visible box drawn for a missing glyph.</summary>
    GlyphMetrics GetReplacementGlyph(Font? font, int fontSize);
}
