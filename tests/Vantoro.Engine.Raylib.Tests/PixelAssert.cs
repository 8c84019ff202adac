namespace Vantoro.Engine.Raylib.Tests;

internal static class PixelAssert
{
    /// <summary>Asserts the pixel at (x, y) (bottom-left origin) is within 3/255 of the colour.</summary>
    public static void Is(Color expected, Texture2D shot, int x, int y)
    {
        var actual = shot.GetPixel(x, y);
        bool close = MathF.Abs(actual.r - expected.r) < 0.013f && MathF.Abs(actual.g - expected.g) < 0.013f && MathF.Abs(actual.b - expected.b) < 0.013f;
        Assert.True(close, $"pixel ({x}, {y}) is {actual}, expected {expected}");
    }

    /// <summary>Pixels of the block that differ from the background colour.</summary>
    public static int CountInk(Texture2D shot, int x, int y, int w, int h, Color background)
    {
        int n = 0;
        for (int row = y; row < y + h; row++)
            for (int col = x; col < x + w; col++)
            {
                var p = shot.GetPixel(col, row);
                if (MathF.Abs(p.r - background.r) + MathF.Abs(p.g - background.g) + MathF.Abs(p.b - background.b) > 0.1f) n++;
            }
        return n;
    }
}
