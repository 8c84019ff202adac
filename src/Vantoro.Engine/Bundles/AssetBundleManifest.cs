using System.Text.Json;

namespace Vantoro.Engine;

/// <summary>
/// The bundle manifest (asset "AssetBundleManifest" in "index.ab"): every bundle with its direct and full
/// transitive dependencies, each list sorted by name.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, (string[] Direct, string[] All)> _bundles;
    private readonly string[] _names;

    private AssetBundleManifest(Dictionary<string, (string[] Direct, string[] All)> bundles, string[] names)
    {
        _bundles = bundles;
        _names = names;
        name = AssetName;
    }

    /// <summary>Builds a manifest from each bundle's direct dependencies; the transitive lists are worked out here (cycles are allowed, a bundle never lists itself).</summary>
    public static AssetBundleManifest Create(IReadOnlyDictionary<string, IReadOnlyCollection<string>> directDependencies)
    {
        var names = directDependencies.Keys.Order(StringComparer.Ordinal).ToArray();
        var bundles = new Dictionary<string, (string[], string[])>(StringComparer.Ordinal);
        foreach (var bundle in names)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var pending = new Stack<string>(directDependencies[bundle]);
            while (pending.Count > 0)
            {
                var dep = pending.Pop();
                if (dep == bundle || !seen.Add(dep)) continue;
                if (directDependencies.TryGetValue(dep, out var next)) foreach (var n in next) pending.Push(n);
            }
            var direct = directDependencies[bundle].Where(d => d != bundle).Distinct().Order(StringComparer.Ordinal).ToArray();
            bundles[bundle] = (direct, seen.Order(StringComparer.Ordinal).ToArray());
        }
        return new AssetBundleManifest(bundles, names);
    }

    /// <summary>Reads the manifest JSON; throws <see cref="JsonException"/> or <see cref="InvalidDataException"/> when it is not one.</summary>
    public static AssetBundleManifest Parse(ReadOnlySpan<byte> json)
    {
        var data = JsonSerializer.Deserialize(json, BundleJsonContext.Default.ManifestData) ?? throw new InvalidDataException("empty manifest");
        var bundles = new Dictionary<string, (string[], string[])>(StringComparer.Ordinal);
        foreach (var b in data.Bundles ?? [])
        {
            if (string.IsNullOrEmpty(b.Name) || !bundles.TryAdd(b.Name, (b.Dependencies ?? [], b.AllDependencies ?? [])))
                throw new InvalidDataException($"bad or repeated bundle '{b.Name}' in manifest");
        }
        return new AssetBundleManifest(bundles, bundles.Keys.ToArray());
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(new ManifestData
    {
        Bundles = _names.Select(n => new ManifestBundle { Name = n, Dependencies = _bundles[n].Direct, AllDependencies = _bundles[n].All }).ToList(),
    }, BundleJsonContext.Default.ManifestData);

    /// <summary>Every bundle name the build made, sorted.</summary>
    public string[] GetAllAssetBundles() => (string[])_names.Clone();

    /// <summary>The full transitive dependency list of a bundle; empty for a bundle with none or one the manifest does not know.</summary>
    public string[] GetAllDependencies(string assetBundleName) =>
        _bundles.TryGetValue(assetBundleName, out var b) ? (string[])b.All.Clone() : [];

    /// <summary>The bundles whose assets this bundle's assets reference directly.</summary>
    public string[] GetDirectDependencies(string assetBundleName) =>
        _bundles.TryGetValue(assetBundleName, out var b) ? (string[])b.Direct.Clone() : [];

    internal sealed class ManifestData
    {
        public List<ManifestBundle>? Bundles { get; set; }
    }

    internal sealed class ManifestBundle
    {
        public string Name { get; set; } = "";
        public string[]? Dependencies { get; set; }
        public string[]? AllDependencies { get; set; }
    }
}
