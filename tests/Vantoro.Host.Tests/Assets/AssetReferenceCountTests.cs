/*
 * Checks how AssetManager counts references to bundles and their dependencies, and when a bundle
 * really leaves the engine. The constructor sets up a small graph in which a.ab and b.ab both
 * depend on c.ab and solo.ab stands alone. The tests load and unload by bundle name or asset path,
 * then compare the manager's counts with the bundles the engine holds and with the log lines,
 * which show how often a file was opened.
 */
using Vantoro.Engine;
using static Vantoro.Host.Tests.Assets.AssetScene;

namespace Vantoro.Host.Tests.Assets;

public sealed class AssetReferenceCountTests : IDisposable
{
    /// <summary>
    /// With these keys a path under A leads to a.ab, whether it is A/a.txt or A/x/a.txt, and
    /// Solo/solo.txt leads to solo.ab.
    /// </summary>
    private const string Config = "A|1\nB|1\nC|1\nSolo|1";

    private readonly AssetScene mScene = new();

    public AssetReferenceCountTests()
    {
        mScene.Initialize(Config, ("a.ab", ["c.ab"]), ("b.ab", ["c.ab"]), ("c.ab", []), ("solo.ab", []));
        mScene.WriteBundle("a.ab", Text("A/a.txt", "a"));
        mScene.WriteBundle("b.ab", Text("B/b.txt", "b"));
        mScene.WriteBundle("c.ab", Text("C/c.txt", "c"));
        mScene.WriteBundle("solo.ab", Text("Solo/solo.txt", "solo"));
    }

    public void Dispose() => mScene.Dispose();

    private Dictionary<string, int> Counts => mScene.Assets.ReferenceCounts();

    /// <summary>
    /// Order does not matter in the comparison, but a name given twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, int> Expect(params (string Name, int Count)[] counts) => counts.ToDictionary(c => c.Name, c => c.Count);

    [Fact]
    public void A_shared_dependency_is_loaded_once_and_freed_after_its_last_dependant()
    {
        Assert.NotNull(mScene.Assets.LoadAssetBundle("a.ab"));
        Assert.Equal(Expect(("a.ab", 1), ("c.ab", 1)), Counts);

        Assert.NotNull(mScene.Assets.LoadAssetBundle("b.ab"));
        Assert.Equal(Expect(("a.ab", 1), ("b.ab", 1), ("c.ab", 2)), Counts);
        // c.ab now has a count of 2, yet its file was opened once: the second dependant only
        // raised the count.
        Assert.Equal(1, mScene.Count("Load AssetBundle: " + mScene.StreamPath("c.ab")));

        mScene.Assets.UnloadAssetBundle("a.ab");
        Assert.Equal(Expect(("b.ab", 1), ("c.ab", 1)), Counts);
        Assert.Equal(["b.ab", "c.ab"], EngineBundles());

        mScene.Assets.UnloadAssetBundle("b.ab");
        Assert.Empty(Counts);
        Assert.Empty(EngineBundles());
        Assert.Equal(1, mScene.Count("Unload AssetBundle: c.ab"));
    }

    /// <summary>
    /// The bundle goes at the second unload, when its count falls from 1 to 0. The third unload and
    /// the one for a name never loaded must neither log nor push a count below zero.
    /// </summary>
    [Fact]
    public void Two_loads_need_two_unloads_and_extra_unloads_are_ignored()
    {
        var first = mScene.Assets.LoadAssetBundle("solo.ab");
        Assert.Same(first, mScene.Assets.LoadAssetBundle("solo.ab"));
        Assert.Equal(1, mScene.Count("Load AssetBundle: " + mScene.StreamPath("solo.ab")));

        mScene.Assets.UnloadAssetBundle("solo.ab");
        Assert.Equal(Expect(("solo.ab", 1)), Counts);
        Assert.Equal(0, mScene.Count("Unload AssetBundle: solo.ab"));

        mScene.Assets.UnloadAssetBundle("solo.ab");
        mScene.Assets.UnloadAssetBundle("solo.ab");
        mScene.Assets.UnloadAssetBundle("never.ab");
        Assert.Empty(Counts);
        Assert.Equal(1, mScene.Count("Unload AssetBundle: solo.ab"));
        Assert.True(first!.IsDestroyed);
    }

    /// <summary>
    /// Dependencies are counted per recorded dependant, not per load call. After two loads a.ab
    /// stands at 2 while c.ab stays at 1.
    /// </summary>
    [Fact]
    public void A_second_load_of_a_recorded_bundle_leaves_its_dependencies_alone()
    {
        mScene.Assets.LoadAssetBundle("a.ab");
        mScene.Assets.LoadAssetBundle("a.ab");

        Assert.Equal(Expect(("a.ab", 2), ("c.ab", 1)), Counts);
    }

    [Fact]
    public void GetAssetBundle_counts_only_a_bundle_it_has_to_load()
    {
        var a = mScene.Assets.GetAssetBundle("a.ab");
        Assert.Equal(Expect(("a.ab", 1), ("c.ab", 1)), Counts);

        Assert.Same(a, mScene.Assets.GetAssetBundle("a.ab"));
        // c.ab was loaded only as a dependency of a.ab, but it is recorded, so fetching it by name
        // leaves its count at 1. b.ab below is not recorded, so it is loaded and lifts c.ab to 2.
        Assert.NotNull(mScene.Assets.GetAssetBundle("c.ab"));
        Assert.Equal(Expect(("a.ab", 1), ("c.ab", 1)), Counts);

        mScene.Assets.GetAssetBundle("b.ab");
        Assert.Equal(Expect(("a.ab", 1), ("b.ab", 1), ("c.ab", 2)), Counts);
    }

    /// <summary>
    /// The bundle is unloaded without destroying the asset, so the text stays usable after the
    /// call. The path has an extra folder that the written asset lacks; the load succeeds because
    /// the asset is looked up as "a".
    /// </summary>
    [Fact]
    public void LoadUncachedAsset_of_a_bundle_not_loaded_loads_and_unloads_it_again()
    {
        var asset = Assert.IsType<TextAsset>(mScene.Assets.LoadUncachedAsset("A/x/a.txt"), exactMatch: false);

        Assert.Equal("a", asset.text);
        Assert.False(asset.IsDestroyed);
        Assert.Empty(Counts);
        Assert.Empty(EngineBundles());
        Assert.Equal(1, mScene.Count("Load 'a' in the AssetBundle 'a.ab'."));
    }

    /// <summary>
    /// The counts beforehand are a.ab 2, b.ab 1 and c.ab 2. They must come back the same even when
    /// the asset is missing, and that miss gives null without the failure line other loads write.
    /// </summary>
    [Fact]
    public void LoadUncachedAsset_of_a_loaded_bundle_puts_every_count_back()
    {
        mScene.Assets.LoadAssetBundle("a.ab");
        mScene.Assets.LoadAssetBundle("a.ab");
        mScene.Assets.LoadAssetBundle("b.ab");
        var before = Counts;

        Assert.NotNull(mScene.Assets.LoadUncachedAsset("A/x/a.txt"));
        Assert.Null(mScene.Assets.LoadUncachedAsset("A/x/missing.txt"));

        Assert.Equal(before, Counts);
        Assert.Equal(0, mScene.Count("Load Asset 'A/x/missing.txt' Failed!!"));
    }

    [Fact]
    public void UnloadAllAssetBundle_forgets_every_bundle_and_a_later_load_reads_the_file_again()
    {
        mScene.Assets.UnloadAllAssetBundle(true);

        mScene.Assets.LoadAssetBundle("a.ab");
        mScene.Assets.LoadAssetBundle("a.ab");
        mScene.Assets.LoadAssetBundle("b.ab");
        mScene.Assets.UnloadAllAssetBundle(false);
        Assert.Empty(Counts);
        Assert.Empty(EngineBundles());
        // Unloading everything at once does not write the line a single unload writes. It also
        // ignores the counts: a.ab goes although it was loaded twice.
        Assert.Equal(0, mScene.Count("Unload AssetBundle: a.ab"));

        Assert.NotNull(mScene.Assets.LoadAssetBundle("a.ab"));
        Assert.Equal(Expect(("a.ab", 1), ("c.ab", 1)), Counts);
        Assert.Equal(2, mScene.Count("Load AssetBundle: " + mScene.StreamPath("a.ab")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnloadAllAssetBundle_destroys_loaded_assets_only_when_disposing(bool dispose)
    {
        var text = mScene.Assets.LoadText("Solo/solo.txt")!;

        mScene.Assets.UnloadAllAssetBundle(dispose);

        Assert.Equal(dispose, text.IsDestroyed);
        Assert.Empty(Counts);
    }

    [Fact]
    public void A_missing_dependency_is_logged_and_skipped()
    {
        // gone.ab is listed first and has no file, so c.ab is loaded only if the manager carries
        // on after the failed dependency. The failed one gets no count.
        mScene.Initialize(Config, ("a.ab", ["gone.ab", "c.ab"]), ("c.ab", []));

        Assert.NotNull(mScene.Assets.LoadAssetBundle("a.ab"));

        Assert.Equal(Expect(("a.ab", 1), ("c.ab", 1)), Counts);
        Assert.Equal(1, mScene.Count("Load AssetBundle failed: " + mScene.StreamPath("gone.ab")));
    }

    /// <summary>
    /// Dependencies are loaded before the bundle itself. When a.ab then fails, c.ab is already
    /// recorded with a count of 1 and stays so.
    /// </summary>
    [Fact]
    public void A_bundle_that_fails_keeps_the_dependencies_loaded_for_it()
    {
        File.Delete(mScene.StreamPath("a.ab"));

        Assert.Null(mScene.Assets.LoadAssetBundle("a.ab"));

        Assert.Equal(Expect(("c.ab", 1)), Counts);
    }

    [Fact]
    public void Initialize_again_lets_the_recorded_bundles_go_so_their_files_load_again()
    {
        var text = mScene.Assets.LoadText("Solo/solo.txt")!;

        // Calls the manager directly, so the manifest and config written by the constructor are
        // read again. The old bundles are released without destroying assets already handed out.
        mScene.Assets.Initialize();

        Assert.Empty(Counts);
        Assert.False(text.IsDestroyed);
        Assert.NotNull(mScene.Assets.LoadAssetBundle("solo.ab"));
        Assert.Equal(Expect(("solo.ab", 1)), Counts);
    }

    [Fact]
    public void Destroying_the_manager_unloads_its_bundles_and_keeps_the_loaded_assets()
    {
        var text = mScene.Assets.LoadText("Solo/solo.txt")!;
        mScene.Assets.LoadAssetBundle("a.ab");

        EngineObject.Destroy(mScene.Assets);
        // Runs one frame after the Destroy call, so the manager's teardown is done before the
        // engine's bundles are checked.
        mScene.Engine.Step(1f / 60f);

        Assert.Empty(EngineBundles());
        Assert.False(text.IsDestroyed);
        Assert.Equal("solo", text.text);
    }
}
