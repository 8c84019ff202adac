/*
 * Runs the update against version files whose text does not decode, once as a file already in the
 * cache and once as the one the server publishes. Each test installs a base set, publishes a
 * remote one, starts the update and steps the scene until the outcome shows in the startup count,
 * the progress labels or the host log. The {0} in the test data becomes a real MD5, so the size,
 * the name or the repetition is what spoils the line.
 */
using Vantoro.Engine;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Update;

/// <summary>Version files that do not decode: a damaged cached one is untrusted, a signed remote one stops the boot and says why.</summary>
public class BrokenVersionFileTests : IDisposable
{
    private static readonly Dictionary<string, byte[]> Base = new()
    {
        ["index.ab"] = "i"u8.ToArray(), ["assetconfig.ab"] = "a"u8.ToArray(), ["luaconfig.ab"] = "l"u8.ToArray(),
    };

    private readonly UpdateScene mScene = new();

    public void Dispose() => mScene.Dispose();

    [Theory]
    [InlineData("size", "index.ab|{0}|1x")]
    [InlineData("repeated", "index.ab|{0}|1\nindex.ab|{0}|1")]
    [InlineData("name", "../index.ab|{0}|1")]
    public void A_damaged_cached_version_file_is_untrusted_and_every_cached_file_is_checked_by_hash(string _, string damaged)
    {
        mScene.Install(Base);
        var remote = new Dictionary<string, byte[]>(Base) { ["x.ab"] = "x"u8.ToArray() };
        mScene.Publish(remote);
        Directory.CreateDirectory(mScene.CacheFolder);
        foreach (var (name, data) in Base) File.WriteAllBytes(mScene.CacheFile(name), data);
        File.WriteAllBytes(mScene.CacheFile("x.ab"), "stale"u8.ToArray());
        // The x.ab line carries the MD5 of the remote content while the disk holds "stale".
        // Believing the listing would leave the stale bytes, so ending with "x" shows that the
        // file itself was checked.
        File.WriteAllText(mScene.CacheFile("version.txt"), string.Format(damaged, UpdateScene.Md5(Base["index.ab"])) + "\nx.ab|" + UpdateScene.Md5(remote["x.ab"]) + "|1\n");
        Preferences.SetString(GameManager.VersionPreference, UpdateScene.Version);

        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        Assert.Contains(mScene.HostLines, l => l.StartsWith("The cached version file does not decode (version.txt line ", StringComparison.Ordinal));
        Assert.Equal(remote["x.ab"], File.ReadAllBytes(mScene.CacheFile("x.ab")));
    }

    [Theory]
    [InlineData("a.ab|{0}|1\na.ab|{0}|1\n", "version.txt line 2: a repeated name (a.ab|{0}|1)")]
    [InlineData("a.ab|{0}|-1\n", "version.txt line 1: a bad size (a.ab|{0}|-1)")]
    [InlineData("a.ab|{0}|1\n../b.ab|{0}|1\n", "version.txt line 2: a refused name (../b.ab|{0}|1)")]
    public void A_signed_version_file_that_does_not_decode_stops_the_boot_and_tells_the_player(string text, string refusal)
    {
        var md5 = UpdateScene.Md5("a"u8.ToArray());
        mScene.Install(Base);
        mScene.Publish(Base);
        mScene.PublishVersionText(string.Format(text, md5));
        mScene.StartUpdate();
        var expected = string.Format(refusal, md5);
        Assert.True(mScene.StepUntil(() => mScene.Progress.Any(p => p.label == GameManager.LabelCheckFailed + expected)));
        Assert.Contains("Refused version file: " + expected, mScene.HostLines);
        // Steps on after the refusal appears, so that a startup that came late would still be
        // counted.
        mScene.StepFor(0.3);
        Assert.Equal(0, mScene.Startups);
    }
}
