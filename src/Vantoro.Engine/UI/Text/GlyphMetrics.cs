namespace Vantoro.Engine;

/// <summary>
/// One glyph: how far the pen moves, the glyph's box relative to the pen on the baseline (y up; an empty box for
/// white space) and its texture coordinates in the renderer's atlas.
/// </summary>
public readonly record struct GlyphMetrics(float advance, Rect bounds, Rect uv);
