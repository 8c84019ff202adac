/*
 * Publishes listings whose MD5 differs from the bytes served, and checks what the update and the
 * patch check do with such a download. Publish first puts the files and a matching listing on the
 * server, then PublishVersionText replaces that listing, so the order of the two calls matters. A
 * mismatch in the main list ends the update, while one in the patch list costs that file alone.
 */
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Update;

/// <summary>Downloads are accepted only when their MD5 is the one the signed version file names.</summary>
public class DownloadCheckTests : IDisposable
{
    private static readonly Dictionary<string, byte[]> Base = new()
    {
        ["index.ab"] = "i"u8.ToArray(), ["assetconfig.ab"] = "a"u8.ToArray(), ["luaconfig.ab"] = "l"u8.ToArray(),
    };

    private readonly UpdateScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private static string Listing(string name, byte[] listed, long size) => name + "|" + UpdateScene.Md5(listed) + "|" + size + "\n";

    [Fact]
    public void A_download_with_another_md5_stops_the_update_and_is_not_kept()
    {
        mScene.Install(Base);
        mScene.Publish(new Dictionary<string, byte[]>(Base) { ["x.ab"] = "served"u8.ToArray() });
        // The size 6 is the length of "served", so the body has the listed length and the MD5 is
        // what gives it away.
        mScene.PublishVersionText(UpdateScene.VersionText(Base) + Listing("x.ab", "expected"u8.ToArray(), 6));
        mScene.StartUpdate();

        Assert.True(mScene.StepUntil(() => mScene.Progress.Any(p => p.label == GameManager.LabelUpdateFailed + "x.ab")));
        Assert.Contains(mScene.HostLines, l => l.Contains("x.ab?r=", StringComparison.Ordinal)
            && l.Contains("', update stop.\nMD5 mismatch: expected " + UpdateScene.Md5("expected"u8.ToArray()) + ", got " + UpdateScene.Md5("served"u8.ToArray()), StringComparison.Ordinal));
        Assert.Equal(0f, mScene.Progress[^1].progress);
        Assert.Equal(0, mScene.Startups);
        Assert.False(File.Exists(mScene.CacheFile("x.ab")));
        Assert.False(File.Exists(mScene.CacheFile("x.ab" + GameManager.DownloadSuffix)));
    }

    [Fact]
    public void A_patch_file_with_another_md5_is_skipped_and_its_events_do_not_run()
    {
        mScene.Install(Base);
        mScene.Publish(Base);
        mScene.Publish(new Dictionary<string, byte[]> { ["p.ab"] = "served"u8.ToArray(), ["q.ab"] = "q"u8.ToArray() }, "pversion.txt");
        mScene.PublishVersionText(Listing("p.ab", "expected"u8.ToArray(), 6) + Listing("q.ab", "q"u8.ToArray(), 1), "pversion.txt");
        var game = mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));

        var ran = new List<string>();
        game.CheckPatch();
        // The handlers are added after CheckPatch but before the next step, and q's handler still
        // runs.
        game.AddPatchEvent("p.ab", () => ran.Add("p"));
        game.AddPatchEvent("q.ab", () => ran.Add("q"));
        Assert.True(mScene.StepUntil(() => mScene.HostLines.Contains("Check patch version finish...")));

        Assert.Equal(["q"], ran);
        Assert.Contains(mScene.HostLines, l => l.StartsWith("Failed to load patch file: '", StringComparison.Ordinal) && l.Contains("MD5 mismatch", StringComparison.Ordinal));
        Assert.False(File.Exists(mScene.CacheFile("p.ab")));
        // The cached patch listing names q.ab alone; p.ab is left out because its content was not
        // accepted.
        Assert.Equal(Listing("q.ab", "q"u8.ToArray(), 1), File.ReadAllText(mScene.CacheFile("pversion.txt")));
    }
}
