namespace Vantoro.Engine;

/// <summary>
/// A loaded bundle file. Assets are decoded on first load and the same object is returned afterwards.
/// A bundle file (or a bundle of the same name) can be loaded once at a time; unload it before loading it again.
/// </summary>
public sealed class AssetBundle : EngineObject, IAssetResolver
{
    private static readonly List<AssetBundle> Loaded = new();

    private readonly BundleFile _file;
    private readonly string? _path;
    private readonly Dictionary<BundleEntry, EngineObject> _objects = new();
    private readonly Dictionary<BundleEntry, Sprite> _sprites = new();

    private AssetBundle(BundleFile file, string? path)
    {
        _file = file;
        _path = path;
        name = file.Name;
    }

    /// <summary>The file the bundle was read from, or null for one loaded from memory.</summary>
    public string? FilePath => _path;

    /// <summary>Reads and checks a bundle file; null with one engine-log line when it is missing, truncated, corrupt or already loaded.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        string full;
        byte[] data;
        try
        {
            full = Path.GetFullPath(path);
            if (FindLoaded(b => b._path == full) is { } same)
            {
                EngineLog.LogError($"The AssetBundle '{path}' can't be loaded because another AssetBundle with the same files ('{same.name}') is already loaded.");
                return null;
            }
            data = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.LogError($"Unable to open AssetBundle '{path}': {e.Message}");
            return null;
        }
        return Open(data, full, path);
    }

    /// <summary>Reads a bundle from bytes, with the same checks as <see cref="LoadFromFile"/>.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data) => Open(data, null, "<memory>");

    private static AssetBundle? Open(byte[] data, string? full, string shownPath)
    {
        BundleFile file;
        try
        {
            file = BundleFile.Parse(data);
        }
        catch (BundleFormatException e)
        {
            EngineLog.LogError($"Unable to read AssetBundle '{shownPath}': {e.Message}.");
            return null;
        }
        if (FindLoaded(b => b.name == file.Name) is not null)
        {
            EngineLog.LogError($"The AssetBundle '{shownPath}' can't be loaded because another AssetBundle named '{file.Name}' is already loaded.");
            return null;
        }
        var bundle = new AssetBundle(file, full);
        lock (Loaded) Loaded.Add(bundle);
        return bundle;
    }

    /// <summary>The bundles loaded now, in load order.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles()
    {
        lock (Loaded) return Loaded.ToArray();
    }

    /// <summary>Unloads every loaded bundle; with <paramref name="unloadAllObjects"/> their loaded assets are destroyed too.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in GetAllLoadedAssetBundles()) bundle.Unload(unloadAllObjects);
    }

    private static AssetBundle? FindLoaded(Func<AssetBundle, bool> match)
    {
        lock (Loaded) return Loaded.FirstOrDefault(match);
    }

    /// <summary>The names assets are loaded by, in stored order.</summary>
    public string[] GetAllAssetNames() => _file.Entries.Select(e => e.Name).ToArray();

    /// <summary>The source asset paths of the stored assets, in stored order.</summary>
    public string[] GetAllAssetPaths() => _file.Entries.Select(e => e.Path).ToArray();

    /// <summary>True when an asset of that name (or asset path; any case) is stored.</summary>
    public bool Contains(string name) => !IsDestroyed && _file.Entries.Any(e => Matches(e, name));

    /// <summary>The first asset of that name (or asset path; any case), as the type its kind loads as; null when there is none.</summary>
    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset of that name that can load as <paramref name="type"/>; null when there is none or it cannot be decoded (logged).</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        if (IsDestroyed || string.IsNullOrEmpty(name)) return null;
        foreach (var entry in _file.Entries)
            if (Matches(entry, name) && AssetKinds.CanLoadAs(entry.Kind, type)) return Load(entry, type);
        return null;
    }

    /// <summary>Every stored asset, each as the type its kind loads as (those that fail to decode are left out).</summary>
    public EngineObject[] LoadAllAssets()
    {
        if (IsDestroyed) return [];
        return _file.Entries.Select(e => Load(e, typeof(EngineObject))).OfType<EngineObject>().ToArray();
    }

    /// <summary>Unloads the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed) return;
        Release(unloadAllLoadedObjects);
        IsDestroyed = true;
    }

    private void Release(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects)
        {
            foreach (var sprite in _sprites.Values) DestroyAsset(sprite);
            foreach (var obj in _objects.Values) DestroyAsset(obj);
        }
        _objects.Clear();
        _sprites.Clear();
        lock (Loaded) Loaded.Remove(this);
    }

    /// <summary>Forgets a loaded asset (after it was destroyed elsewhere) so the next load decodes it again.</summary>
    internal void Forget(EngineObject asset)
    {
        foreach (var (entry, obj) in _objects.ToArray()) if (ReferenceEquals(obj, asset)) _objects.Remove(entry);
        foreach (var (entry, sprite) in _sprites.ToArray()) if (ReferenceEquals(sprite, asset) || ReferenceEquals(sprite.texture, asset)) _sprites.Remove(entry);
    }

    /// <summary>Asset references of templates and materials: this bundle first, then the other loaded bundles, by asset path.</summary>
    public EngineObject? ResolveAsset(string assetPath, Type type)
    {
        var own = LoadByPath(assetPath, type);
        if (own is not null) return own;
        foreach (var other in GetAllLoadedAssetBundles())
        {
            if (ReferenceEquals(other, this)) continue;
            var found = other.LoadByPath(assetPath, type);
            if (found is not null) return found;
        }
        return null;
    }

    private EngineObject? LoadByPath(string assetPath, Type type)
    {
        if (IsDestroyed) return null;
        foreach (var entry in _file.Entries)
            if (string.Equals(entry.Path, assetPath, StringComparison.OrdinalIgnoreCase) && AssetKinds.CanLoadAs(entry.Kind, type))
                return Load(entry, type);
        return null;
    }

    private EngineObject? Load(BundleEntry entry, Type type)
    {
        if (!_objects.TryGetValue(entry, out var decoded) || decoded.IsDestroyed)
        {
            _sprites.Remove(entry);
            decoded = AssetDecoder.Decode(entry.Name, entry.Path, entry.Kind, _file.ReadMemory(entry), this);
            if (decoded is null) return null;
            _objects[entry] = decoded;
        }
        return AssetDecoder.As(decoded, type, () =>
        {
            if (!_sprites.TryGetValue(entry, out var sprite) || sprite.IsDestroyed)
                _sprites[entry] = sprite = Sprite.Create((Texture2D)decoded);
            return sprite;
        });
    }

    private static bool Matches(BundleEntry e, string name) =>
        string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase) || string.Equals(e.Path, name, StringComparison.OrdinalIgnoreCase);

    private static void DestroyAsset(EngineObject obj) => DestroyImmediate(obj);

    protected internal override void OnObjectDestroyed() => Release(false);
}
