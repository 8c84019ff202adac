namespace Vantoro.Engine;

/// <summary>
/// Glyph metrics and atlas coordinates for text layout. The headless default is <see cref="FixedAdvanceFontMetrics"/>;
/// the desktop renderer installs one over real font files with <see cref="FontMetrics.Current"/>. A null font means
/// the renderer's default font. Sizes are in canvas units; the uv rectangles are coordinates in the atlas that the
/// renderer binds for a text draw batch of that font and size.
/// </summary>
public interface IFontMetrics
{
    FontFaceMetrics GetFaceMetrics(Font? font, int fontSize);

    /// <summary>False when the font has no glyph for <paramref name="codePoint"/>; text then draws <see cref="GetReplacementGlyph"/>.</summary>
    bool TryGetGlyph(Font? font, int fontSize, int codePoint, out GlyphMetrics glyph);

    /// <summary>The visible box drawn for a missing glyph.</summary>
    GlyphMetrics GetReplacementGlyph(Font? font, int fontSize);
}
