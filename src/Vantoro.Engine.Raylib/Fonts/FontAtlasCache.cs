namespace Vantoro.Engine.Raylib;

/// <summary>
/// One <see cref="FontAtlas"/> per engine font and em size in pixels, made on first use over the font's one shared
/// <see cref="FontFace"/>; a font that cannot be read is logged once. All pages are numbered in <see cref="Pages"/>.
/// </summary>
public sealed class FontAtlasCache : IDisposable
{
    private readonly Dictionary<Font, FontFace?> _faces = new();
    private readonly Dictionary<(Font Font, int Size), FontAtlas> _atlases = new();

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
        if (_atlases.TryGetValue((font, pixelSize), out var atlas)) return atlas;
        if (!_faces.TryGetValue(font, out var face)) _faces[font] = face = FontFace.Load(font.name, font.data);
        if (face is null) return null;
        atlas = FontAtlas.Create(face, pixelSize, Pages);
        _atlases[(font, pixelSize)] = atlas;
        return atlas;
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
