/*
 * Drives the update flow against a local resource server and checks how it ends when a response is
 * too long or too slow. Each test lowers a setting or publishes a misleading size, starts the
 * flow, then steps frames until the expected log line, progress label or startup appears. Settings
 * and published files must be in place before StartUpdate, because the flow starts at once.
 */
using Vantoro.DevServer.Resources;
using Vantoro.Host.App;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Update;

/// <summary>A hostile or broken resource server meets the update flow's limits: sizes, the signed size, deadlines.</summary>
public class ServerLimitTests : IDisposable
{
    private static readonly Dictionary<string, byte[]> Base = new()
    {
        ["index.ab"] = "i"u8.ToArray(), ["assetconfig.ab"] = "a"u8.ToArray(), ["luaconfig.ab"] = "l"u8.ToArray(),
    };

    private readonly UpdateScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// Use swaps the whole settings map, so the current public key is read first and carried over;
    /// without it the host could not verify the scene's signed version files.
    /// </summary>
    private static void Settings(string key, string value) => BuildSettings.Use(new Dictionary<string, string>
    {
        [VersionSignature.SettingKey] = BuildSettings.Get(VersionSignature.SettingKey),
        [key] = value,
    });

    [Fact]
    public void A_version_file_over_the_cap_is_a_failed_fetch()
    {
        // Room for the configuration and the signature, not for a version file of 30 more files.
        Settings(UpdateLimits.ListMaxBytesSetting, "400");
        mScene.Install(Base);
        var more = new Dictionary<string, byte[]>(Base);
        // The three base records take 142 bytes and these thirty 1,340, so the version text is
        // 1,482 bytes against the cap of 400.
        for (int i = 0; i < 30; i++) more[$"more{i}.ab"] = [(byte)i];
        mScene.Publish(more);
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.HostLines.Any(l => l.StartsWith("Failed to load version file: ", StringComparison.Ordinal)
            && l.EndsWith("The body is longer than the 400 bytes allowed.", StringComparison.Ordinal))));
        Assert.Equal(0, mScene.Startups);
    }

    [Fact]
    public void A_bundle_longer_than_its_signed_size_is_a_failed_download_and_leaves_nothing()
    {
        mScene.Install(Base);
        var served = new byte[200_000];
        mScene.Publish(new Dictionary<string, byte[]>(Base) { ["big.ab"] = served });
        // Overwrites the version file Publish just wrote. Hash and signature are right, so the
        // size of 1000 against 200,000 served bytes is the only mismatch.
        mScene.PublishVersionText(UpdateScene.VersionText(Base) + "big.ab|" + UpdateScene.Md5(served) + "|1000\n");
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Progress.Any(p => p.label == GameManager.LabelUpdateFailed + "big.ab")));
        Assert.Contains(mScene.HostLines, l => l.Contains("update stop.\nThe body is longer than the 1000 bytes allowed.", StringComparison.Ordinal));
        Assert.False(File.Exists(mScene.CacheFile("big.ab")));
        Assert.DoesNotContain(Directory.EnumerateFiles(mScene.CacheFolder), f => f.Contains("big.ab", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_trickling_the_version_file_meets_the_deadline_and_the_flow_retries()
    {
        Settings(UpdateLimits.DeadlineSetting, "1");
        mScene.Install(Base);
        mScene.Publish(Base);
        // At one byte per 200 ms the 142-byte version file would need about 28 s, far past the 1 s
        // deadline. The fault is used up by one request, so the retry can succeed.
        mScene.Server.SetFault(mScene.RemotePath("version.txt"), new ResourceFault { ChunkSize = 1, ChunkDelay = TimeSpan.FromMilliseconds(200), Times = 1 });
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        Assert.Contains(mScene.HostLines, l => l.StartsWith("Failed to load version file: ", StringComparison.Ordinal)
            && l.EndsWith("Request deadline of 1 s passed", StringComparison.Ordinal));
    }
}
