using System.Text;
using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// Glyphs of one font face at one pixel size, rasterised by raylib on demand and packed into atlas pages.
/// New code points are added as texts need them; placed glyphs never move. Code points the face lacks
/// get a visible replacement box. CPU side works without a window; <see cref="Upload"/> needs one.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const int MinPixelSize = 4;
    public const int MaxPixelSize = 256;

    private readonly byte[] _ttf;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private readonly List<FontAtlasPage> _pages = new();
    private readonly List<int> _pending = new();
    private readonly int _pageSize;
    private AtlasGlyph _box;
    private byte[] _boxBitmap = [];

    private FontAtlas(string name, byte[] ttf, int pixelSize, FontVerticalMetrics metrics)
    {
        Name = name;
        _ttf = ttf;
        PixelSize = pixelSize;
        float scale = (float)pixelSize / metrics.Height;
        Ascent = (int)(metrics.Ascender * scale);
        Descent = (int)(-metrics.Descender * scale);
        LineHeight = (metrics.Ascender - metrics.Descender + metrics.LineGap) * scale;
        _pageSize = pixelSize <= 40 ? 1024 : 2048;
    }

    public string Name { get; }
    public int PixelSize { get; }

    /// <summary>Baseline distance below the line top, in pixels.</summary>
    public int Ascent { get; }

    /// <summary>Distance from the baseline down to the lowest descender, in pixels (positive).</summary>
    public int Descent { get; }

    /// <summary>Baseline-to-baseline distance the face recommends, in pixels.</summary>
    public float LineHeight { get; }

    /// <summary>Glyphs known so far.</summary>
    public int GlyphCount => _glyphs.Count;

    public int PageCount => _pages.Count;

    /// <summary>Raised whenever glyphs were added (pages then hold new pixels).</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The atlas of a font file (a collection gives its first face) at <paramref name="pixelSize"/>, clamped to
    /// 4..256; logs and returns null when the bytes are no font raylib can read.
    /// </summary>
    public static FontAtlas? Create(string name, byte[] fontFile, int pixelSize)
    {
        try
        {
            var ttf = TrueTypeCollection.ToSingleFace(fontFile);
            var metrics = FontVerticalMetrics.Read(ttf);
            var atlas = new FontAtlas(name, ttf, Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize), metrics);
            if (!atlas.Rasterise([' '], probeOnly: true))
                throw new InvalidDataException("raylib cannot read the font");
            return atlas;
        }
        catch (InvalidDataException e)
        {
            EngineLog.LogError($"Font '{name}': {e.Message}.");
            return null;
        }
    }

    /// <summary>The glyph of a code point, rasterising it first if it is new.</summary>
    public AtlasGlyph GetGlyph(int codePoint)
    {
        if (_glyphs.TryGetValue(codePoint, out var glyph)) return glyph;
        _pending.Add(codePoint);
        Flush();
        return _glyphs.TryGetValue(codePoint, out glyph) ? glyph : _box;
    }

    /// <summary>The visible box drawn for code points the face lacks.</summary>
    public AtlasGlyph Replacement => Box(-1);

    /// <summary>True when the glyph is already in the atlas (no rasterising).</summary>
    public bool TryGetGlyph(int codePoint, out AtlasGlyph glyph) => _glyphs.TryGetValue(codePoint, out glyph);

    /// <summary>Adds every code point of <paramref name="text"/> that is new, in one rasterising pass.</summary>
    public void AddText(ReadOnlySpan<char> text)
    {
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out int used);
            text = text[used..];
            if (rune.Value >= 32 && !_glyphs.ContainsKey(rune.Value) && !_pending.Contains(rune.Value)) _pending.Add(rune.Value);
        }
        Flush();
    }

    /// <summary>Adds the given code points that are new, in one rasterising pass.</summary>
    public void AddCodePoints(ReadOnlySpan<int> codePoints)
    {
        foreach (int cp in codePoints)
            if (!_glyphs.ContainsKey(cp) && !_pending.Contains(cp)) _pending.Add(cp);
        Flush();
    }

    /// <summary>True when the face has an outline or advance for the code point (rasterises it if new).</summary>
    public bool HasGlyph(int codePoint) => !GetGlyph(codePoint).IsMissing;

    /// <summary>GPU texture of a page, 0 before <see cref="Upload"/>.</summary>
    public uint PageTexture(int page) => (uint)page < (uint)_pages.Count ? _pages[page].TextureId : 0;

    /// <summary>The pixels of a page (grey-alpha, top row first), for tests and tools.</summary>
    public ReadOnlySpan<byte> PagePixels(int page) => _pages[page].Pixels;

    public int PageSize => _pageSize;

    /// <summary>Sends new glyph pixels to the GPU; needs an open window.</summary>
    public void Upload()
    {
        foreach (var page in _pages)
            if (page.TextureId == 0 || page.IsDirty) page.Upload();
    }

    private void Flush()
    {
        if (_pending.Count == 0) return;
        if (!Rasterise(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending), probeOnly: false))
            foreach (int cp in _pending) _glyphs[cp] = Box(cp);
        _pending.Clear();
        Version++;
    }

    private bool Rasterise(ReadOnlySpan<int> codePoints, bool probeOnly)
    {
        GlyphInfo* infos;
        fixed (byte* data = _ttf)
        fixed (int* cps = codePoints)
            infos = RL.LoadFontData(data, _ttf.Length, PixelSize, cps, codePoints.Length, FontType.Default);
        if (infos == null) return false;
        try
        {
            if (probeOnly) return true;
            for (int i = 0; i < codePoints.Length; i++) _glyphs[codePoints[i]] = Place(codePoints[i], infos[i]);
            return true;
        }
        finally
        {
            RL.UnloadFontData(infos, codePoints.Length);
        }
    }

    private AtlasGlyph Place(int codePoint, in GlyphInfo info)
    {
        var image = info.Image;
        if (image.Data == null && info.AdvanceX == 0) return Box(codePoint);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale || IsBlank(image))
            return new AtlasGlyph(codePoint, info.AdvanceX, info.OffsetX, info.OffsetY, 0, 0, -1, 0, 0, 0, 0, false);
        var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
        return Store(codePoint, info.AdvanceX, info.OffsetX, info.OffsetY, image.Width, image.Height, coverage, false);
    }

    private AtlasGlyph Store(int codePoint, float advance, int offsetX, int offsetY, int w, int h, ReadOnlySpan<byte> coverage, bool missing)
    {
        w = Math.Min(w, _pageSize - 4);
        h = Math.Min(h, _pageSize - 4);
        var page = _pages.Count > 0 ? _pages[^1] : null;
        int x = 0, y = 0;
        if (page is null || !page.TryPlace(w, h, out x, out y))
        {
            page = new FontAtlasPage(_pageSize);
            _pages.Add(page);
            page.TryPlace(w, h, out x, out y);
        }
        page.Write(x, y, w, h, coverage);
        float s = 1f / _pageSize;
        return new AtlasGlyph(codePoint, advance, offsetX, offsetY, w, h, _pages.Count - 1, x * s, y * s, (x + w) * s, (y + h) * s, missing);
    }

    private AtlasGlyph Box(int codePoint)
    {
        if (_boxBitmap.Length == 0)
        {
            int w = Math.Max(3, PixelSize / 2), h = Math.Max(4, PixelSize * 7 / 10), line = Math.Max(1, PixelSize / 16);
            _boxBitmap = new byte[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    if (x < line || y < line || x >= w - line || y >= h - line) _boxBitmap[y * w + x] = 255;
            _box = Store(-1, w + Math.Max(1, PixelSize / 8), Math.Max(1, PixelSize / 16), Ascent - h, w, h, _boxBitmap, true);
        }
        return _box with { CodePoint = codePoint };
    }

    private static bool IsBlank(Raylib_cs.Image image)
    {
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
        return !bytes.ContainsAnyExcept((byte)0);
    }

    public void Dispose()
    {
        foreach (var page in _pages) page.Dispose();
        _pages.Clear();
        _glyphs.Clear();
    }
}
