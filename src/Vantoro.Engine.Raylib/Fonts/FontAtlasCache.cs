namespace Vantoro.Engine.Raylib;

/// <summary>
/// One <see cref="FontAtlas"/> per engine font and em size in pixels, made on first use over the font's one shared
/// <see cref="FontFace"/>; a font that cannot be read is logged once. All pages are numbered in <see cref="Pages"/>.
/// Text is rasterised at its size on screen, so a window resized through many sizes leaves atlases behind: beyond
/// <see cref="KeptAtlases"/>, those neither laid out nor drawn for <see cref="IdleFrames"/> frames are released
/// and every text rebuilds once (so none keeps coordinates in a released page).
/// </summary>
public sealed class FontAtlasCache : IDisposable
{
    private readonly Dictionary<Font, FontFace?> _faces = new();
    private readonly Dictionary<(Font Font, int Size), FontAtlas> _atlases = new();

    public const int KeptAtlases = 8, IdleFrames = 600;

    private const int SweepInterval = 60;
    private readonly List<(Font, int)> _idle = new();

    public int Count => _atlases.Count;

    /// <summary>Every page of every atlas of this cache.</summary>
    public FontPageTable Pages { get; } = new();

    /// <summary>The atlas for a font at an em size in pixels (clamped to 4..256), or null when the font is unreadable or destroyed.</summary>
    public FontAtlas? Get(Font font, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, FontAtlas.MinPixelSize, FontAtlas.MaxPixelSize);
        if (font.IsDestroyed)
        {
            Forget(font);
            return null;
        }
        if (_atlases.TryGetValue((font, pixelSize), out var atlas))
        {
            atlas.lastUsed = Pages.Frame;
            return atlas;
        }
        if (!_faces.TryGetValue(font, out var face)) _faces[font] = face = FontFace.Load(font.name, font.data);
        if (face is null) return null;
        atlas = FontAtlas.Create(face, pixelSize, Pages);
        atlas.lastUsed = Pages.Frame;
        _atlases[(font, pixelSize)] = atlas;
        return atlas;
    }

    /// <summary>Counts a frame; now and then releases atlases left idle (see the class summary). Cheap to call every frame.</summary>
    public void EndFrame()
    {
        int frame = ++Pages.Frame;
        if (frame % SweepInterval != 0 || _atlases.Count <= KeptAtlases) return;
        foreach (var (key, atlas) in _atlases)
            if (frame - atlas.lastUsed > IdleFrames) _idle.Add(key);
        if (_idle.Count == 0) return;
        foreach (var key in _idle)
        {
            _atlases[key].Dispose();
            _atlases.Remove(key);
        }
        _idle.Clear();
        // Re-installing the backend makes every text lay out again from the atlases that remain.
        FontMetrics.Current = FontMetrics.Current;
    }

    private void Forget(Font font)
    {
        if (!_faces.Remove(font)) return;
        foreach (var key in _atlases.Keys.Where(k => k.Font == font).ToList())
        {
            _atlases[key].Dispose();
            _atlases.Remove(key);
        }
    }

    /// <summary>Draws <paramref name="font"/> from <paramref name="face"/> instead of a face read from its data.</summary>
    public void Use(Font font, FontFace face) => _faces[font] = face;

    /// <summary>Sends new glyphs of every atlas to the GPU; needs an open window.</summary>
    public void Upload()
    {
        foreach (var atlas in _atlases.Values) atlas.Upload();
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
        _faces.Clear();
    }
}
