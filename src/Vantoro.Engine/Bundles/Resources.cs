namespace Vantoro.Engine;

/// <summary>
/// Built-in resources: templates and assets that ship with the application in folders registered at start
/// (e.g. the app's "Resources/" output folder). Loaded by path relative to the folder, without extension
/// ("SplashView", "UI/Icons/gold") or with it; file names match in any case. The same object is returned until it is unloaded.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly List<string> Folders = new();
    private static readonly Dictionary<string, EngineObject> Objects = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    // Objects let go by UnloadUnusedAssets: still found while something else holds them, so no second copy is made.
    private static readonly Dictionary<string, WeakReference<EngineObject>> Released = new(StringComparer.Ordinal);

    /// <summary>The built-in resources as an asset resolver for templates.</summary>
    public static IAssetResolver Resolver { get; } = new ResourceResolver();

    /// <summary>Adds a folder to search (folders registered earlier are searched first). A missing folder is logged and ignored.</summary>
    public static void RegisterFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
        {
            EngineLog.LogWarning($"Resources folder '{folder}' does not exist.");
            return;
        }
        lock (Gate) if (!Folders.Contains(full)) Folders.Add(full);
    }

    /// <summary>Forgets every folder and every loaded resource (the objects stay alive).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Folders.Clear();
            Objects.Clear();
            Sprites.Clear();
            Released.Clear();
        }
    }

    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    /// <summary>True when a file at <paramref name="path"/> would load as <paramref name="type"/> (it may still fail to decode).</summary>
    public static bool Exists(string path, Type type) =>
        !string.IsNullOrEmpty(path) && Find(path.Replace('\\', '/').TrimStart('/'), type, out _) is not null;

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The resource at <paramref name="path"/> that loads as <paramref name="type"/>; null when there is none (or it cannot be decoded: logged).</summary>
    public static EngineObject? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var file = Find(path.Replace('\\', '/').TrimStart('/'), type, out var kind);
        if (file is null) return null;
        EngineObject? decoded;
        lock (Gate)
            if (!Objects.TryGetValue(file, out decoded) && Released.Remove(file, out var released) && released.TryGetTarget(out decoded))
                Objects[file] = decoded;
        if (decoded is null || decoded.IsDestroyed)
        {
            byte[] data;
            try { data = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.LogError($"Cannot read resource '{path}': {e.Message}");
                return null;
            }
            var relative = Relative(file);
            decoded = AssetDecoder.Decode(Path.GetFileNameWithoutExtension(file), relative, kind, data, Resolver);
            if (decoded is null) return null;
            lock (Gate) Objects[file] = decoded;
        }
        return AssetDecoder.As(decoded, type, () =>
        {
            lock (Gate)
            {
                if (!Sprites.TryGetValue(file, out var sprite) || sprite.IsDestroyed)
                    Sprites[file] = sprite = Sprite.Create((Texture2D)decoded);
                return sprite;
            }
        });
    }

    /// <summary>Destroys one loaded asset and forgets it everywhere, so the next load reads it again. Scene objects and components are refused (logged).</summary>
    public static void UnloadAsset(EngineObject? asset)
    {
        if (asset is null) return;
        if (asset is GameObject or Component or AssetBundle)
        {
            EngineLog.LogError($"UnloadAsset may only be used on individual assets and can not be used on {asset.GetType().Name} '{asset.name}'.");
            return;
        }
        Forget(asset);
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles()) bundle.Forget(asset);
        EngineObject.DestroyImmediate(asset);
    }

    /// <summary>
    /// Drops the built-in resources' hold on loaded objects so those nothing else references are collected; the
    /// collection runs in the background and is not waited for. Objects still in use are found again by later loads.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        lock (Gate)
        {
            foreach (var (file, obj) in Objects) Released[file] = new WeakReference<EngineObject>(obj);
            foreach (var (file, dead) in Released.ToArray()) if (!dead.TryGetTarget(out _)) Released.Remove(file);
            Objects.Clear();
            Sprites.Clear();
        }
        ThreadPool.QueueUserWorkItem(_ => GC.Collect());
    }

    private static void Forget(EngineObject asset)
    {
        lock (Gate)
        {
            foreach (var (key, obj) in Objects.ToArray()) if (ReferenceEquals(obj, asset)) Objects.Remove(key);
            foreach (var (key, weak) in Released.ToArray()) if (!weak.TryGetTarget(out var obj) || ReferenceEquals(obj, asset)) Released.Remove(key);
            foreach (var (key, sprite) in Sprites.ToArray()) if (ReferenceEquals(sprite, asset) || ReferenceEquals(sprite.texture, asset)) Sprites.Remove(key);
        }
    }

    private static string? Find(string path, Type type, out AssetKind kind)
    {
        string[] folders;
        lock (Gate) folders = Folders.ToArray();
        kind = default;
        if (path.Split('/').Any(s => s == ".." || s == ".")) return null;
        foreach (var folder in folders)
        {
            var exact = Path.Combine(folder, path);
            if (File.Exists(exact) && AssetKinds.FromExtension(Path.GetExtension(exact)) is { } k && AssetKinds.CanLoadAs(k, type))
            {
                kind = k;
                return exact;
            }
            var dir = Path.GetDirectoryName(exact)!;
            if (!Directory.Exists(dir)) continue;
            var stem = Path.GetFileName(exact);
            foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
            {
                if (!string.Equals(Path.GetFileNameWithoutExtension(file), stem, StringComparison.OrdinalIgnoreCase)) continue;
                if (AssetKinds.FromExtension(Path.GetExtension(file)) is { } fk && AssetKinds.CanLoadAs(fk, type))
                {
                    kind = fk;
                    return file;
                }
            }
        }
        return null;
    }

    private static string Relative(string file)
    {
        lock (Gate)
            foreach (var folder in Folders)
                if (file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    return Path.GetRelativePath(folder, file).Replace('\\', '/');
        return Path.GetFileName(file);
    }

    private sealed class ResourceResolver : IAssetResolver
    {
        public EngineObject? ResolveAsset(string assetPath, Type type) => Load(assetPath, type);
    }
}
