namespace Vantoro.Engine.Raylib;

/// <summary>
/// One glyph of a <see cref="FontAtlas"/>, in pixels at the atlas's size. The bitmap's top-left corner lies
/// <see cref="OffsetX"/> right of the pen and <see cref="OffsetY"/> below the line top (the baseline is
/// <see cref="FontAtlas.Ascent"/> below the line top). UVs address the glyph's page, v up: (U0, V0) is the bitmap's
/// bottom-left corner, as for engine textures.
/// </summary>
public readonly record struct AtlasGlyph(
    int CodePoint, float Advance, int OffsetX, int OffsetY, int Width, int Height,
    int Page, float U0, float V0, float U1, float V1, bool IsMissing)
{
    /// <summary>True when the glyph leaves ink (a space does not).</summary>
    public bool HasBitmap => Width > 0 && Height > 0;
}
