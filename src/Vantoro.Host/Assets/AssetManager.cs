using System.Globalization;
using Vantoro.Engine;
using Vantoro.Host.App;

namespace Vantoro.Host.Assets;

/// <summary>
/// Gets assets out of the game's asset bundles: finds an asset's bundle from its path by the asset config,
/// loads bundles with their dependencies from the manifest, counts references per loaded bundle, and reads
/// each bundle through its bundle source: from the cache folder or the installed folder as the path config says,
/// or from a game folder's sources while developing.
/// </summary>
public class AssetManager : Manager
{
    public const string ManifestBundle = "index.ab";
    public const string ConfigBundle = "assetconfig.ab";
    public const string ConfigAsset = "AssetConfig";

    private const int StackPathLimit = 256;

    private AssetBundleManifest? mManifest;
    private Dictionary<string, int>? mAssetConfig;
    private Dictionary<string, string>? mAssetIndex;
    private Dictionary<string, AssetData>? mAssetCache;
    private Dictionary<string, bool>? mPathConfig;
    private Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> mAssetIndexBySpan;
    private IBundleSource? mSource;

    /// <summary>A loaded bundle and its number of holders: explicit loads plus the loaded bundles that depend on it.</summary>
    public sealed class AssetData
    {
        public AssetBundle assetbundle;
        public int reference;

        public AssetData(AssetBundle assetbundle, int reference)
        {
            this.assetbundle = assetbundle;
            this.reference = reference;
        }
    }

    /// <summary>Reads the manifest and the asset config from the cache folder and starts with no bundle loaded.</summary>
    public override void Initialize()
    {
        // Bundles still recorded would otherwise stay loaded in the engine and block loading their files again.
        UnloadRecorded(false);
        mAssetCache = new Dictionary<string, AssetData>(StringComparer.Ordinal);
        mAssetIndex = new Dictionary<string, string>(StringComparer.Ordinal);
        mAssetIndexBySpan = mAssetIndex.GetAlternateLookup<ReadOnlySpan<char>>();
        mSource = (IBundleSource?)facade.Development?.Bundles ?? new InstalledBundles(() => mPathConfig);
        mManifest = LoadAssetManifest(mSource);
        mAssetConfig = LoadAssetConfig(mSource);
        mPathConfig ??= new Dictionary<string, bool>(StringComparer.Ordinal);
    }

    /// <summary>The names of the bundles to read from the cache folder (only the keys count); kept by reference.</summary>
    public void InitPathConfig(Dictionary<string, bool> dict) => mPathConfig = dict;

    /// <summary>
    /// Reads the bundle from the cache folder from now on: the patch set puts bundles there that the version
    /// comparison never listed, as they are in neither version file.
    /// </summary>
    public void UseCacheFor(string abname) => (mPathConfig ??= new Dictionary<string, bool>(StringComparer.Ordinal))[abname] = true;

    /// <summary>The bundle that holds the asset at <paramref name="path"/> (lower case, with ".ab"), or null with a log line when no config key covers it.</summary>
    public string? GetAssetBundleName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        RequireInitialized();
        if (FindResolvedName(path) is { } known) return known;

        var name = AssetBundleNames.Resolve(mAssetConfig!, path);
        if (name is null)
        {
            Util.Log("Failed to get AssetBundle name: " + path);
            return null;
        }
        mAssetIndex![path.ToLowerInvariant()] = name;
        return name;
    }

    /// <summary>A counted load: a recorded bundle gets one more holder, any other is loaded with its dependencies.</summary>
    public AssetBundle? LoadAssetBundle(string abname)
    {
        ArgumentNullException.ThrowIfNull(abname);
        RequireInitialized();
        if (mAssetCache!.TryGetValue(abname, out var data))
        {
            data.reference++;
            return data.assetbundle;
        }
        LoadDependencies(abname);
        return LoadRawAssetBundle(abname);
    }

    /// <summary>Drops one holder; the last one unloads the bundle (keeping its loaded objects) and lets go of its dependencies.</summary>
    public void UnloadAssetBundle(string abname)
    {
        ArgumentNullException.ThrowIfNull(abname);
        if (mAssetCache is null || !mAssetCache.TryGetValue(abname, out var data)) return;
        if (--data.reference > 0) return;
        UnloadDependencies(abname);
        UnloadRawAssetBundle(abname);
    }

    /// <summary>Unloads every recorded bundle whatever its count; <paramref name="dispose"/> also destroys the objects loaded from them.</summary>
    public void UnloadAllAssetBundle(bool dispose)
    {
        if (mAssetCache is null || mAssetCache.Count == 0) return;
        UnloadRecorded(dispose);
        mAssetCache.Clear();
    }

    /// <summary>The recorded bundle without touching any count, or else a counted load of it.</summary>
    public AssetBundle? GetAssetBundle(string abname)
    {
        ArgumentNullException.ThrowIfNull(abname);
        RequireInitialized();
        return mAssetCache!.TryGetValue(abname, out var data) ? data.assetbundle : LoadAssetBundle(abname);
    }

    /// <summary>The bundle when it is loaded and recorded, else null; never loads.</summary>
    public AssetBundle? FindLoadedBundle(string abname) => mAssetCache?.GetValueOrDefault(abname)?.assetbundle;

    /// <summary>An object template for a ".prefab" path (exact case), any engine object otherwise.</summary>
    public EngineObject? LoadAsset(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.EndsWith(".prefab", StringComparison.Ordinal) ? LoadAsset<GameObject>(path) : LoadAsset<EngineObject>(path);
    }

    /// <summary>The asset named after the path's file (no folders, no extension) from the path's bundle, which stays loaded.</summary>
    public T? LoadAsset<T>(string path) where T : EngineObject
    {
        var abname = GetAssetBundleName(path);
        if (abname is null) return null;
        var bundle = GetAssetBundle(abname);
        if (bundle is null)
        {
            Util.Log("Load '" + path + "' failed! Please load the AssetBundle '" + abname + "' first.");
            return null;
        }
        var asset = bundle.LoadAsset<T>(AssetName(path));
        if (asset is null) Util.Log("Load Asset '" + path + "' Failed!!");
        return asset;
    }

    /// <summary>The asset called <paramref name="name"/> from the bundle <paramref name="abname"/>, which stays loaded.</summary>
    public T? LoadAsset<T>(string abname, string name) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(name);
        var bundle = GetAssetBundle(abname);
        if (bundle is null)
        {
            Util.Log("Load '" + name + "' failed! AssetBundle: " + abname);
            return null;
        }
        var asset = bundle.LoadAsset<T>(name);
        if (asset is null) Util.Log("Load Asset '" + name + "' in '" + abname + "' Failed!!");
        return asset;
    }

    /// <summary>The sprite at the asset path (see LoadAsset), or nil.</summary>
    public Sprite? LoadSprite(string path) => LoadAsset<Sprite>(path);

    /// <summary>The texture at the asset path (see LoadAsset), or nil.</summary>
    public Texture2D? LoadTexture(string path) => LoadAsset<Texture2D>(path);

    /// <summary>The text asset at the asset path (see LoadAsset), or nil.</summary>
    public TextAsset? LoadText(string path) => LoadAsset<TextAsset>(path);

    /// <summary>The material at the asset path (see LoadAsset), or nil.</summary>
    public Material? LoadMaterial(string path) => LoadAsset<Material>(path);

    /// <summary>The audio clip at the asset path (see LoadAsset), or nil.</summary>
    public AudioClip? LoadAudioClip(string path) => LoadAsset<AudioClip>(path);

    /// <summary>Loads one asset and lets its bundle go again, leaving every bundle and count as it was.</summary>
    public EngineObject? LoadUncachedAsset(string path)
    {
        var abname = GetAssetBundleName(path);
        if (abname is null) return null;
        var name = AssetName(path);
        var bundle = LoadAssetBundle(abname);
        if (bundle is null) return null;
        Util.Log("Load '" + name + "' in the AssetBundle '" + abname + "'.");
        var asset = bundle.LoadAsset(name);
        UnloadAssetBundle(abname);
        return asset;
    }

    /// <summary>Destroys one loaded asset so the next load reads it again; scene objects and components are refused (logged).</summary>
    public void UnloadAsset(EngineObject asset) => Resources.UnloadAsset(asset);

    /// <summary>Lets the loaded assets nothing refers to any more be collected.</summary>
    public void UnloadUnusedAssets() => Resources.UnloadUnusedAssets();

    /// <summary>The holders of each recorded bundle, for checks.</summary>
    internal Dictionary<string, int> ReferenceCounts() =>
        mAssetCache?.ToDictionary(e => e.Key, e => e.Value.reference, StringComparer.Ordinal) ?? new Dictionary<string, int>();

    protected override void OnDestroy()
    {
        mManifest = null;
        if (mAssetCache is null || mAssetCache.Count == 0) return;
        UnloadRecorded(false);
        mAssetCache.Clear();
        mAssetCache = null;
    }

    private static AssetBundleManifest? LoadAssetManifest(IBundleSource source)
    {
        var path = source.Locate(ManifestBundle);
        var bundle = source.Open(ManifestBundle);
        if (bundle is null)
        {
            Util.Log("Load AssetBundle failed: " + path);
            return null;
        }
        var manifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        bundle.Unload(false);
        if (manifest is null) Util.Log("Load Asset '" + AssetBundleManifest.AssetName + "' in '" + path + "' Failed!!");
        return manifest;
    }

    private static Dictionary<string, int> LoadAssetConfig(IBundleSource source)
    {
        var config = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = source.Locate(ConfigBundle);
        var bundle = source.Open(ConfigBundle);
        if (bundle is null)
        {
            Util.Log("Load AssetBundle failed: " + path);
            return config;
        }
        var text = bundle.LoadAsset<TextAsset>(ConfigAsset)?.text;
        bundle.Unload(true);
        if (text is null)
        {
            Util.Log("Load Asset '" + ConfigAsset + "' in '" + path + "' Failed!!");
            return config;
        }
        return ParseAssetConfig(text);
    }

    /// <summary>The asset config's key|mode lines (modes 1 to 3); each line that is not one is skipped with a log line.</summary>
    public static Dictionary<string, int> ParseAssetConfig(string text)
    {
        var config = new Dictionary<string, int>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (string.IsNullOrWhiteSpace(line)) continue;
            var parts = line.Split('|');
            if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode) || mode is < 1 or > 3 || !config.TryAdd(parts[0], mode))
                Util.Log("Skipped asset config line " + (i + 1) + ": " + line.TrimEnd('\r'));
        }
        return config;
    }

    private AssetBundle? LoadRawAssetBundle(string abname)
    {
        var path = mSource!.Locate(abname);
        var bundle = mSource.Open(abname);
        if (bundle is null)
        {
            Util.Log("Load AssetBundle failed: " + path);
            return null;
        }
        Util.Log("Load AssetBundle: " + path);
        mAssetCache![abname] = new AssetData(bundle, 1);
        return bundle;
    }

    private void UnloadRawAssetBundle(string abname)
    {
        Util.Log("Unload AssetBundle: " + abname);
        if (mAssetCache!.Remove(abname, out var data)) data.assetbundle.Unload(false);
    }

    private void LoadDependencies(string abname)
    {
        if (mManifest is null) return;
        foreach (var dependency in mManifest.GetAllDependencies(abname))
        {
            if (mAssetCache!.TryGetValue(dependency, out var data))
                data.reference++;
            else
                LoadRawAssetBundle(dependency);
        }
    }

    private void UnloadDependencies(string abname)
    {
        if (mManifest is null) return;
        foreach (var dependency in mManifest.GetAllDependencies(abname))
        {
            if (mAssetCache!.TryGetValue(dependency, out var data) && --data.reference == 0)
                UnloadRawAssetBundle(dependency);
        }
    }

    private void UnloadRecorded(bool dispose)
    {
        if (mAssetCache is null) return;
        foreach (var data in mAssetCache.Values) data.assetbundle.Unload(dispose);
    }

    /// <summary>The memoised bundle name of the lower-cased path: one map lookup, no allocation for paths of usual length.</summary>
    private string? FindResolvedName(string path)
    {
        if (path.Length > StackPathLimit) return mAssetIndex!.GetValueOrDefault(path.ToLowerInvariant());
        Span<char> lower = stackalloc char[path.Length];
        path.AsSpan().ToLowerInvariant(lower);
        return mAssetIndexBySpan.TryGetValue(lower, out var name) ? name : null;
    }

    private void RequireInitialized()
    {
        if (mAssetCache is null || mAssetIndex is null || mAssetConfig is null)
            throw new InvalidOperationException("AssetManager is not initialised: call Initialize first.");
    }

    private static string AssetName(string path)
    {
        var file = path[(path.LastIndexOf('/') + 1)..];
        int dot = file.LastIndexOf('.');
        return dot < 0 ? file : file[..dot];
    }
}
