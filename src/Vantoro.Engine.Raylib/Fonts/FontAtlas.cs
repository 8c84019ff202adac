using System.Text;
using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// Glyphs of one font face at one em size in pixels, rasterised by raylib on demand and packed into atlas pages.
/// New code points are added as texts need them; placed glyphs never move. Code points the face lacks
/// get a visible replacement box. CPU side works without a window; <see cref="Upload"/> needs one.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const int MinPixelSize = 4;
    public const int MaxPixelSize = 256;

    private readonly FontFace _face;
    private readonly FontPageTable? _table;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private readonly List<FontAtlasPage> _pages = new();
    private readonly List<int> _pageIndices = new();
    private readonly List<int> _pending = new();
    private readonly int _pageSize;
    private AtlasGlyph _box;
    /// <summary>The last frame of its cache in which text was laid out or drawn with this atlas.</summary>
    internal int lastUsed;
    private byte[] _boxBitmap = [];

    private FontAtlas(FontFace face, int pixelSize, FontPageTable? table)
    {
        _face = face;
        _table = table;
        PixelSize = pixelSize;
        var metrics = face.Metrics;
        RasterSize = metrics.RasterSizeForEm(pixelSize);
        float scale = (float)RasterSize / metrics.Height;
        Ascent = (int)(metrics.Ascender * scale);
        Descent = (int)(-metrics.Descender * scale);
        LineHeight = (metrics.Ascender - metrics.Descender + metrics.LineGap) * scale;
        _pageSize = RasterSize <= 48 ? 1024 : 2048;
    }

    public string Name => _face.Name;

    /// <summary>The face this atlas rasterises, shared with the font's other sizes.</summary>
    public FontFace Face => _face;

    /// <summary>The em size in pixels: a glyph designed one em tall is this many pixels tall.</summary>
    public int PixelSize { get; }

    /// <summary>The size raylib rasterises at (it scales ascender to descender, not the em, to its size).</summary>
    public int RasterSize { get; }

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
    /// The atlas of a font file (a collection gives its first face) at an em size of <paramref name="pixelSize"/>,
    /// clamped to 4..256; logs and returns null when the bytes are no font raylib can read.
    /// </summary>
    public static FontAtlas? Create(string name, byte[] fontFile, int pixelSize) =>
        FontFace.Load(name, fontFile) is { } face ? Create(face, pixelSize) : null;

    /// <summary>The atlas of a loaded face at an em size (clamped to 4..256); its pages get indices in <paramref name="table"/> when given.</summary>
    public static FontAtlas Create(FontFace face, int pixelSize, FontPageTable? table = null) =>
        new(face, Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize), table);

    /// <summary>The index of a page of this atlas in its page table (the page's own number without a table).</summary>
    public int PageIndex(int page) => _table is null ? page : _pageIndices[page];

    // Bold glyphs are kept beside the regular ones under the code point with this bit set.
    private const int BoldKey = 1 << 30;

    /// <summary>The glyph of a code point, rasterising it first if it is new; <paramref name="bold"/> gives it emboldened.</summary>
    public AtlasGlyph GetGlyph(int codePoint, bool bold = false)
    {
        int key = bold ? codePoint | BoldKey : codePoint;
        if (_glyphs.TryGetValue(key, out var glyph)) return glyph;
        _pending.Add(key);
        Flush();
        return _glyphs.TryGetValue(key, out glyph) ? glyph : _box;
    }

    /// <summary>How many pixels bold glyphs are widened by.</summary>
    public int BoldWidth => Math.Max(1, (int)MathF.Round(PixelSize / 24f));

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

    /// <summary>The pixels of a page (grey-alpha, bottom row first, <see cref="PageStride"/> pixels a row), for tests and tools.</summary>
    public ReadOnlySpan<byte> PagePixels(int page) => _pages[page].Pixels;

    /// <summary>The side of a page as it is now (pages start small and grow to <see cref="PageSize"/>).</summary>
    public int PageStride(int page) => _pages[page].Size;

    /// <summary>What glyph coordinates are multiplied by to address a page at its present size.</summary>
    public float PageUvScale(int page) => (uint)page < (uint)_pages.Count ? _pages[page].UvScale : 1f;

    /// <summary>The full side of a page: glyph coordinates are fractions of it.</summary>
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
        if (!Rasterise(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending)))
            foreach (int key in _pending) _glyphs[key] = Box(key & ~BoldKey);
        _pending.Clear();
        Version++;
    }

    private bool Rasterise(ReadOnlySpan<int> keys)
    {
        Span<int> codePoints = keys.Length <= 256 ? stackalloc int[keys.Length] : new int[keys.Length];
        for (int i = 0; i < keys.Length; i++) codePoints[i] = keys[i] & ~BoldKey;
        GlyphInfo* infos;
        var ttf = _face.Ttf;
        using (var data = ttf.Pin())
        fixed (int* cps = codePoints)
            infos = RL.LoadFontData((byte*)data.Pointer, ttf.Length, RasterSize, cps, codePoints.Length, FontType.Default);
        if (infos == null) return false;
        try
        {
            for (int i = 0; i < keys.Length; i++) _glyphs[keys[i]] = Place(codePoints[i], infos[i], (keys[i] & BoldKey) != 0);
            return true;
        }
        finally
        {
            RL.UnloadFontData(infos, codePoints.Length);
        }
    }

    private AtlasGlyph Place(int codePoint, in GlyphInfo info, bool bold)
    {
        var image = info.Image;
        if (image.Data == null && info.AdvanceX == 0) return Box(codePoint);
        int extra = bold ? BoldWidth : 0;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale || IsBlank(image))
            return new AtlasGlyph(codePoint, info.AdvanceX + extra, info.OffsetX, info.OffsetY, 0, 0, -1, 0, 0, 0, 0, false);
        var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
        if (!bold) return Store(codePoint, info.AdvanceX, info.OffsetX, info.OffsetY, image.Width, image.Height, coverage, false);
        int w = image.Width + extra;
        var heavy = Embolden(coverage, image.Width, image.Height, extra);
        return Store(codePoint, info.AdvanceX + extra, info.OffsetX, info.OffsetY, w, image.Height, heavy, false);
    }

    /// <summary>Widens strokes by <paramref name="extra"/> pixels to the right: each pixel takes the most ink of itself and the pixels to its left.</summary>
    private static byte[] Embolden(ReadOnlySpan<byte> coverage, int w, int h, int extra)
    {
        int wide = w + extra;
        var heavy = new byte[wide * h];
        for (int y = 0; y < h; y++)
        {
            var src = coverage.Slice(y * w, w);
            for (int x = 0; x < wide; x++)
            {
                byte most = 0;
                for (int j = Math.Max(0, x - extra); j <= Math.Min(w - 1, x); j++) most = Math.Max(most, src[j]);
                heavy[y * wide + x] = most;
            }
        }
        return heavy;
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
            if (_table is not null) _pageIndices.Add(_table.Add(page, this));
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
        foreach (int index in _pageIndices) _table!.Remove(index);
        _pages.Clear();
        _pageIndices.Clear();
        _glyphs.Clear();
    }
}
