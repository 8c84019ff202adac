using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures, uploaded on first use and again when the texture's <see cref="Texture2D.Version"/>
/// moves (pixels applied, image reloaded); destroyed textures are unloaded. Needs an open window.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private const int SweepInterval = 120;

    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _dead = new();
    private int _frames;

    private struct Entry
    {
        public uint Id;
        public int Version, Width, Height;
        public bool Repeat;
    }

    /// <summary>Textures on the GPU.</summary>
    public int Count => _entries.Count;

    /// <summary>Uploads done since creation (first uploads and re-uploads).</summary>
    public int UploadCount { get; private set; }

    /// <summary>The GPU texture for an engine texture, uploading it if new or changed; 0 for a destroyed texture.</summary>
    public uint Get(Texture2D texture)
    {
        if (texture.IsDestroyed || texture.width <= 0 || texture.height <= 0)
        {
            Release(texture);
            return 0;
        }
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture, out bool exists);
        if (exists && entry.Version == texture.Version) return entry.Id;
        var pixels = texture.GetRawTextureData();
        if (pixels.Length < texture.width * texture.height * 4) return entry.Id;
        fixed (byte* p = pixels)
        {
            if (exists && entry.Id != 0 && entry.Width == texture.width && entry.Height == texture.height)
            {
                Rlgl.UpdateTexture(entry.Id, 0, 0, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                if (entry.Id != 0) Rlgl.UnloadTexture(entry.Id);
                entry.Id = Rlgl.LoadTexture(p, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
                entry.Repeat = false;
                if (entry.Id != 0)
                {
                    Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                    Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                    Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
                    Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
                }
                else
                {
                    EngineLog.LogError($"Texture '{texture.name}': the {texture.width}x{texture.height} upload failed.");
                }
            }
        }
        entry.Version = texture.Version;
        entry.Width = texture.width;
        entry.Height = texture.height;
        UploadCount++;
        return entry.Id;
    }

    /// <summary>Whether the texture's wrapping differs from <paramref name="repeat"/> (the caller flushes pending drawing before <see cref="SetWrap"/>).</summary>
    public bool WrapDiffers(Texture2D texture, bool repeat) => _entries.TryGetValue(texture, out var e) && e.Id != 0 && e.Repeat != repeat;

    /// <summary>Samples the texture repeated beyond its edges, or clamped to them (the default).</summary>
    public void SetWrap(Texture2D texture, bool repeat)
    {
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_entries, texture);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry) || entry.Id == 0 || entry.Repeat == repeat) return;
        int wrap = repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_WRAP_T, wrap);
        entry.Repeat = repeat;
    }

    /// <summary>Unloads textures that were destroyed since; cheap to call every frame.</summary>
    public void EndFrame()
    {
        if (++_frames % SweepInterval != 0) return;
        foreach (var texture in _entries.Keys)
            if (texture.IsDestroyed) _dead.Add(texture);
        foreach (var texture in _dead) Release(texture);
        _dead.Clear();
    }

    private void Release(Texture2D texture)
    {
        if (_entries.Remove(texture, out var entry) && entry.Id != 0) Rlgl.UnloadTexture(entry.Id);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            if (entry.Id != 0) Rlgl.UnloadTexture(entry.Id);
        _entries.Clear();
    }
}
