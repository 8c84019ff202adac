namespace Vantoro.Engine.Raylib;

/// <summary>
/// Numbers the atlas pages of every font and size with one index, so a text mesh can mix sizes and fonts in one
/// draw batch: a glyph's u coordinate is its page's index plus its place on the page (0..1).
/// </summary>
public sealed class FontPageTable
{
    private readonly List<FontAtlasPage?> _pages = new();

    internal int Add(FontAtlasPage page)
    {
        _pages.Add(page);
        return _pages.Count - 1;
    }

    internal void Remove(int index) => _pages[index] = null;

    /// <summary>The GPU texture of a page after uploading what changed on it; 0 for an unknown page or without a window.</summary>
    public uint Texture(int index)
    {
        if ((uint)index >= (uint)_pages.Count || _pages[index] is not { } page) return 0;
        if (page.TextureId == 0 || page.IsDirty) page.Upload();
        return page.TextureId;
    }

    public int Count => _pages.Count;
}
