/*
 * Checks how a manifest answers dependency queries and that it survives being stored in a bundle.
 * Both tests start from the same sample graph, built in memory by Make; the second also writes it
 * as JSON to an index bundle and reads it back.
 */
namespace Vantoro.Engine.Tests.Bundles;

public class AssetBundleManifestTests : EngineTest
{
    private static AssetBundleManifest Make(params (string Bundle, string[] Deps)[] bundles) =>
        AssetBundleManifest.Create(bundles.ToDictionary(b => b.Bundle, b => (IReadOnlyCollection<string>)b.Deps));

    /// <summary>
    /// For ui.ab, common.ab is reached through both atlas.ab and fonts.ab but is listed once. An
    /// unknown bundle gives an empty list, not an exception.
    /// </summary>
    public static TheoryData<string, string[]> Expected => new()
    {
        { "ui.ab", ["atlas.ab", "common.ab", "fonts.ab"] },
        { "atlas.ab", ["common.ab"] },
        { "common.ab", [] },
        { "fonts.ab", ["common.ab"] },
        { "a.ab", ["b.ab", "c.ab"] },
        { "b.ab", ["a.ab", "c.ab"] },
        { "unknown.ab", [] },
    };

    /// <summary>
    /// Holds a shared dependency (common.ab) and a cycle: a.ab needs b.ab, which needs c.ab and
    /// a.ab, and c.ab needs a.ab. A walk that did not remember visited bundles would not end here.
    /// </summary>
    private static AssetBundleManifest Sample() => Make(
        ("ui.ab", ["atlas.ab", "fonts.ab"]),
        ("atlas.ab", ["common.ab"]),
        ("common.ab", []),
        ("fonts.ab", ["common.ab"]),
        ("a.ab", ["b.ab"]),
        ("b.ab", ["c.ab", "a.ab"]),
        ("c.ab", ["a.ab"]));

    [Theory]
    [MemberData(nameof(Expected))]
    public void AllDependenciesAreTransitiveSortedAndNeverTheBundleItself(string bundle, string[] expected)
    {
        var manifest = Sample();
        Assert.Equal(expected, manifest.GetAllDependencies(bundle));
    }

    [Fact]
    public void SurvivesAnIndexBundleRoundTrip()
    {
        var path = Path.Combine(Folder, "index.ab");
        BundleFile.Write(path, "index.ab", [new BundleAsset(AssetBundleManifest.AssetName, AssetBundleManifest.AssetName, AssetKind.Manifest, Sample().ToJson())]);

        var bundle = AssetBundle.LoadFromFile(path)!;
        var manifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // Unloaded before the queries on purpose: the manifest must stay usable once its bundle is
        // gone.
        bundle.Unload(false);

        Assert.Equal(["a.ab", "atlas.ab", "b.ab", "c.ab", "common.ab", "fonts.ab", "ui.ab"], manifest.GetAllAssetBundles());
        Assert.Equal(["atlas.ab", "common.ab", "fonts.ab"], manifest.GetAllDependencies("ui.ab"));
        Assert.Equal(["atlas.ab", "fonts.ab"], manifest.GetDirectDependencies("ui.ab"));
        Assert.False(manifest.IsDestroyed);
    }
}
