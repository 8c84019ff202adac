namespace Vantoro.Benchmarks.Widgets;

/// <summary>The stroke both scratch benchmarks follow, and the plain way of clearing its brush disc in an array.</summary>
internal static class ScratchStroke
{
    public const int Size = 512, Brush = 20;

    /// <summary>Texture pixel under the stroke at a frame: round the centre, 200 pixels out.</summary>
    public static (int X, int Y) At(int frame) =>
        ((int)(Size / 2 + MathF.Cos(frame * 0.05f) * 200), (int)(Size / 2 + MathF.Sin(frame * 0.05f) * 200));

    /// <summary>Alpha 0 for the disc of offsets −r..r−1 within distance r of (x, y) in RGBA rows of <see cref="Size"/>.</summary>
    public static void ClearDisc(byte[] pixels, int x, int y)
    {
        for (int dy = -Brush; dy < Brush; dy++)
        {
            int row = y + dy;
            if (row < 0 || row >= Size) continue;
            for (int dx = -Brush; dx < Brush; dx++)
            {
                int column = x + dx;
                if (column < 0 || column >= Size || dx * dx + dy * dy > Brush * Brush) continue;
                pixels[(row * Size + column) * 4 + 3] = 0;
            }
        }
    }
}
