using System.Text;
using System.Text.Json;
using Vantoro.Engine;
using Vantoro.Host.Assets;

namespace Vantoro.Host.Dev;

/// <summary>
/// The development bundle source: bundles made in memory from a game folder's asset sources, named by the same
/// asset-path rule and encoded the same way as the resource build's, so the asset service cannot tell them apart.
/// Every open reads the files afresh, so a saved template or picture is in the next bundle opened.
/// </summary>
public sealed class SourceBundles(string gameFolder) : IBundleSource
{
    private readonly string mAssets = Path.Combine(gameFolder, GameAssetFiles.AssetsFolder);
    private readonly string mConfigFile = Path.Combine(gameFolder, GameAssetFiles.AssetConfigFile);

    public string Locate(string abname) => $"{mAssets}/ ({abname} from source)";

    public AssetBundle? Open(string abname) => abname switch
    {
        AssetManager.ConfigBundle => TextBundle(abname, AssetManager.ConfigAsset, ReadConfigText()),
        AssetManager.ManifestBundle => ManifestBundle(),
        _ => Pack(abname),
    };

    /// <summary>The bundle an asset path belongs to by the game's asset config, or null when no key covers it.</summary>
    public string? BundleOf(string assetPath) => AssetBundleNames.Resolve(ReadConfig(), assetPath);

    private AssetBundle? Pack(string abname)
    {
        var modes = ReadConfig();
        var assets = new List<BundleAsset>();
        foreach (var (path, kind, file) in Sources())
        {
            if (AssetBundleNames.Resolve(modes, path) != abname) continue;
            if (Read(file, path, kind) is { } data) assets.Add(new BundleAsset(Path.GetFileNameWithoutExtension(path), path, kind, data.Data));
        }
        return assets.Count == 0 ? null : AssetBundle.LoadFromMemory(BundleFile.Encode(abname, assets));
    }

    // The dependencies templates and materials imply, as the build records them: a bundle depends on the bundles of the assets it refers to.
    private AssetBundle? ManifestBundle()
    {
        var modes = ReadConfig();
        var direct = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (path, kind, file) in Sources())
        {
            if (AssetBundleNames.Resolve(modes, path) is not { } bundle) continue;
            if (!direct.TryGetValue(bundle, out var set)) direct[bundle] = set = new HashSet<string>(StringComparer.Ordinal);
            if (kind is not (AssetKind.Template or AssetKind.Material) || Read(file, path, kind) is not { } data) continue;
            foreach (var reference in data.References)
                if (AssetBundleNames.Resolve(modes, reference) is { } other && other != bundle) set.Add(other);
        }
        var manifest = AssetBundleManifest.Create(direct.ToDictionary(e => e.Key, e => (IReadOnlyCollection<string>)e.Value, StringComparer.Ordinal));
        return AssetBundle.LoadFromMemory(BundleFile.Encode(AssetManager.ManifestBundle,
            [new BundleAsset(AssetBundleManifest.AssetName, AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson())]));
    }

    private IEnumerable<(string Path, AssetKind Kind, string File)> Sources()
    {
        foreach (var file in GameAssetFiles.Enumerate(mAssets))
            if (AssetKinds.FromExtension(Path.GetExtension(file)) is { } kind) yield return (GameAssetFiles.PathOf(mAssets, file), kind, file);
    }

    private static (byte[] Data, IReadOnlyList<string> References)? Read(string file, string path, AssetKind kind)
    {
        try { return GameAssetFiles.Read(file, kind); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            // A file mid-save or damaged is left out of its bundle; the next open reads it again.
            Util.LogError($"{GameAssetFiles.AssetsFolder}/{path}: {e.Message}");
            return null;
        }
    }

    private string ReadConfigText()
    {
        try { return File.Exists(mConfigFile) ? File.ReadAllText(mConfigFile).Replace("\r", "") : ""; }
        catch (IOException) { return ""; }
    }

    private Dictionary<string, int> ReadConfig() => AssetManager.ParseAssetConfig(ReadConfigText());

    private static AssetBundle? TextBundle(string bundle, string asset, string text) =>
        AssetBundle.LoadFromMemory(BundleFile.Encode(bundle, [new BundleAsset(asset, asset, AssetKind.Text, Encoding.UTF8.GetBytes(text))]));
}
