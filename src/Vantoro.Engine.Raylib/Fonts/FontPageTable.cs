namespace Vantoro.Engine.Raylib;

/// <summary>
/// Numbers the atlas pages of every font and size with one index, so a text mesh can mix sizes and fonts in one
/// draw batch: a glyph's u coordinate is its page's index plus its place on the page (0..1). Indices of removed
/// pages are given out again (u keeps its precision); texts rebuild before they could use a reused one.
/// </summary>
public sealed class FontPageTable
{
    private readonly List<(FontAtlasPage Page, FontAtlas Atlas)?> _pages = new();
    private readonly Stack<int> _free = new();

    /// <summary>Frames counted by the cache; drawing a page marks its atlas used in this frame.</summary>
    internal int Frame { get; set; }

    internal int Add(FontAtlasPage page, FontAtlas atlas)
    {
        if (_free.TryPop(out int index))
        {
            _pages[index] = (page, atlas);
            return index;
        }
        _pages.Add((page, atlas));
        return _pages.Count - 1;
    }

    internal void Remove(int index)
    {
        _pages[index] = null;
        _free.Push(index);
    }

    /// <summary>
    /// The GPU texture of a page after uploading what changed on it, and what glyph coordinates on it are scaled by
    /// (a page still smaller than its full size); 0 for an unknown page or without a window.
    /// </summary>
    public uint Texture(int index, out float uvScale)
    {
        uvScale = 1f;
        if ((uint)index >= (uint)_pages.Count || _pages[index] is not { } entry) return 0;
        entry.Atlas.lastUsed = Frame;
        var page = entry.Page;
        if (page.TextureId == 0 || page.IsDirty) page.Upload();
        uvScale = page.UvScale;
        return page.TextureId;
    }

    /// <summary>Pages in use.</summary>
    public int Count => _pages.Count - _free.Count;
}
