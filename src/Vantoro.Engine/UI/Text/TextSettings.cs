namespace Vantoro.Engine;

/// <summary>
/// Everything text layout depends on besides the string. <see cref="pixelScale"/> is how many device pixels one
/// canvas unit covers: glyphs are measured at the size they cover on screen and pens land on whole pixels.
/// </summary>
internal readonly record struct TextSettings(
    Font? font, int fontSize, Rect rect, TextAnchor alignment, HorizontalWrapMode horizontalOverflow,
    VerticalWrapMode verticalOverflow, float lineSpacing, bool richText, Color color, float pixelScale = 1f)
{
    /// <summary>The size in device pixels a glyph of <paramref name="size"/> canvas units is rasterised at.</summary>
    public int RasterSize(int size) => Math.Max(1, (int)MathF.Round(size * pixelScale));

    /// <summary>A canvas coordinate moved to the nearest whole device pixel.</summary>
    public float Snap(float v) => MathF.Floor(v * pixelScale + 0.5f) / pixelScale;
}
