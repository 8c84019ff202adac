namespace Vantoro.Engine.Raylib;

/// <summary>One <see cref="FontAtlas"/> per engine font and pixel size, made on first use; a font that cannot be read is logged once.</summary>
public sealed class FontAtlasCache : IDisposable
{
    private readonly Dictionary<(Font Font, int Size), FontAtlas?> _atlases = new();

    public int Count => _atlases.Count;

    /// <summary>The atlas for a font at a pixel size (clamped to 4..256), or null when the font is unreadable or destroyed.</summary>
    public FontAtlas? Get(Font font, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, FontAtlas.MinPixelSize, FontAtlas.MaxPixelSize);
        if (_atlases.TryGetValue((font, pixelSize), out var atlas))
        {
            if (!font.IsDestroyed) return atlas;
            atlas?.Dispose();
            _atlases.Remove((font, pixelSize));
            return null;
        }
        if (font.IsDestroyed) return null;
        atlas = FontAtlas.Create(font.name, font.data, pixelSize);
        _atlases[(font, pixelSize)] = atlas;
        return atlas;
    }

    /// <summary>Sends new glyphs of every atlas to the GPU; needs an open window.</summary>
    public void Upload()
    {
        foreach (var atlas in _atlases.Values) atlas?.Upload();
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas?.Dispose();
        _atlases.Clear();
    }
}
