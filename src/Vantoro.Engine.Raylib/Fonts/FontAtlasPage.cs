using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// One texture of a font atlas: white grey-alpha pixels packed in shelves, rows stored bottom first like engine
/// textures (v up). A page starts small and doubles while it fills, up to <see cref="MaxSize"/>, so a size with a
/// few glyphs costs a few kilobytes. Glyph coordinates are fractions of the full size and glyphs never move: a
/// page drawn while smaller has its UVs scaled by <see cref="UvScale"/>. Only the rows written since the last
/// upload go to the GPU (all of them after a growth).
/// </summary>
internal sealed unsafe class FontAtlasPage : IDisposable
{
    private const int Padding = 2;
    private int _shelfX = Padding, _shelfY = Padding, _shelfHeight;
    private int _dirtyTop = int.MaxValue, _dirtyBottom = -1;
    private int _textureSize;

    public const int StartSize = 128;

    public FontAtlasPage(int maxSize)
    {
        MaxSize = maxSize;
        Size = Math.Min(StartSize, maxSize);
        Pixels = NewPixels(Size);
    }

    /// <summary>The side the page may grow to; glyph coordinates are fractions of it.</summary>
    public int MaxSize { get; }

    /// <summary>The side of the pixels held now.</summary>
    public int Size { get; private set; }

    /// <summary>What a glyph coordinate is multiplied by to address the page at its present size.</summary>
    public float UvScale => (float)MaxSize / Size;

    /// <summary>Grey-alpha bytes, bottom row first (v = 0), <see cref="Size"/> pixels a row.</summary>
    public byte[] Pixels { get; private set; }

    private static byte[] NewPixels(int size)
    {
        var pixels = new byte[size * size * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        return pixels;
    }

    /// <summary>GPU texture id, 0 until <see cref="Upload"/> ran with a graphics context.</summary>
    public uint TextureId { get; private set; }

    public bool IsDirty => _dirtyBottom >= _dirtyTop;

    /// <summary>Finds room for a w×h bitmap; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + 2 * Padding > MaxSize || h + 2 * Padding > MaxSize) return false;
        while (w + 2 * Padding > Size || h + 2 * Padding > Size) Grow();
        if (_shelfX + w + Padding > Size)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = Padding;
            _shelfHeight = 0;
        }
        while (_shelfY + h + Padding > Size)
        {
            if (Size == MaxSize) return false;
            Grow();
        }
        x = _shelfX;
        y = _shelfY;
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    /// <summary>Doubles the side, keeping every pixel where it was (rows bottom first, so from the bottom-left corner).</summary>
    private void Grow()
    {
        int size = Size * 2;
        var pixels = NewPixels(size);
        for (int row = 0; row < Size; row++) Array.Copy(Pixels, row * Size * 2, pixels, row * size * 2, Size * 2);
        Pixels = pixels;
        Size = size;
        _dirtyTop = 0;
        _dirtyBottom = size - 1;
    }

    /// <summary>Copies a coverage bitmap (one byte per pixel, top row first) with its bottom-left corner at (x, y) as alpha.</summary>
    public void Write(int x, int y, int w, int h, ReadOnlySpan<byte> coverage)
    {
        for (int row = 0; row < h; row++)
        {
            int dst = ((y + h - 1 - row) * Size + x) * 2 + 1;
            var src = coverage.Slice(row * w, w);
            for (int col = 0; col < w; col++) Pixels[dst + col * 2] = src[col];
        }
        _dirtyTop = Math.Min(_dirtyTop, y);
        _dirtyBottom = Math.Max(_dirtyBottom, y + h - 1);
    }

    /// <summary>Creates the texture or sends the changed rows; needs a graphics context.</summary>
    public void Upload()
    {
        fixed (byte* p = Pixels)
        {
            if (TextureId != 0 && _textureSize != Size)
            {
                Rlgl.UnloadTexture(TextureId);
                TextureId = 0;
            }
            if (TextureId == 0)
            {
                _textureSize = Size;
                TextureId = Rlgl.LoadTexture(p, Size, Size, PixelFormat.UncompressedGrayAlpha, 1);
                if (TextureId == 0) return;
                Rlgl.TextureParameters(TextureId, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                Rlgl.TextureParameters(TextureId, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            }
            else if (IsDirty)
            {
                int rows = _dirtyBottom - _dirtyTop + 1;
                Rlgl.UpdateTexture(TextureId, 0, _dirtyTop, Size, rows, PixelFormat.UncompressedGrayAlpha, p + _dirtyTop * Size * 2);
            }
        }
        _dirtyTop = int.MaxValue;
        _dirtyBottom = -1;
    }

    public void Dispose()
    {
        if (TextureId != 0 && RL.IsWindowReady()) Rlgl.UnloadTexture(TextureId);
        TextureId = 0;
    }
}
