using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// One texture of a font atlas: white grey-alpha pixels packed in shelves, rows stored bottom first like engine
/// textures (v up). Glyphs never move once placed, so their UVs stay valid; only the rows written since the last
/// upload go to the GPU.
/// </summary>
internal sealed unsafe class FontAtlasPage : IDisposable
{
    private const int Padding = 2;
    private int _shelfX = Padding, _shelfY = Padding, _shelfHeight;
    private int _dirtyTop = int.MaxValue, _dirtyBottom = -1;

    public FontAtlasPage(int size)
    {
        Size = size;
        Pixels = new byte[size * size * 2];
        for (int i = 0; i < Pixels.Length; i += 2) Pixels[i] = 255;
    }

    public int Size { get; }

    /// <summary>Grey-alpha bytes, bottom row first (v = 0).</summary>
    public byte[] Pixels { get; }

    /// <summary>GPU texture id, 0 until <see cref="Upload"/> ran with a graphics context.</summary>
    public uint TextureId { get; private set; }

    public bool IsDirty => _dirtyBottom >= _dirtyTop;

    /// <summary>Finds room for a w×h bitmap; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + 2 * Padding > Size || h + 2 * Padding > Size) return false;
        if (_shelfX + w + Padding > Size)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = Padding;
            _shelfHeight = 0;
        }
        if (_shelfY + h + Padding > Size) return false;
        x = _shelfX;
        y = _shelfY;
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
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
            if (TextureId == 0)
            {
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
