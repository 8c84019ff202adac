using Vantoro.DevServer.Resources;
using Vantoro.Engine;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Update;

/// <summary>An interrupted download keeps its bytes; the next start asks only for the rest, or starts over when it must.</summary>
public class ResumeFlowTests : IDisposable
{
    private static readonly Dictionary<string, byte[]> Base = new()
    {
        ["index.ab"] = "i"u8.ToArray(), ["assetconfig.ab"] = "a"u8.ToArray(), ["luaconfig.ab"] = "l"u8.ToArray(),
    };

    private const int Size = 400_000;

    private readonly UpdateScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private string[] Partials() => Directory.EnumerateFiles(mScene.CacheFolder).Where(f => DownloadPipeline.IsPartial(Path.GetFileName(f))).ToArray();

    // The "Range" header of each request for the file ("" for none).
    private string[] RangesOf(string name) => mScene.Server.Requests.Zip(mScene.Server.Ranges)
        .Where(r => r.First == mScene.RemotePath(name)).Select(r => r.Second ?? "").ToArray();

    /// <summary>The first start fetches big.ab until the server drops the connection after 300,000 bytes, sent in slow chunks so the host reads them.</summary>
    private void InterruptedFirstStart(byte[] big)
    {
        mScene.Install(Base);
        mScene.Publish(new Dictionary<string, byte[]>(Base) { ["big.ab"] = big });
        mScene.Server.SetFault(mScene.RemotePath("big.ab"), new ResourceFault
        {
            ChunkSize = 50_000, ChunkDelay = TimeSpan.FromMilliseconds(20), DropAfterBytes = 300_000, Times = 1,
        });
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Progress.Any(p => p.label == GameManager.LabelUpdateFailed + "big.ab")));
        Assert.False(File.Exists(mScene.CacheFile("big.ab")));
        Assert.Single(Partials());
    }

    private void NextStart()
    {
        mScene.NewEngine();
        mScene.SetConstants();
        mScene.Server.ClearRequests();
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
    }

    [Fact]
    public void The_next_start_asks_only_for_the_rest_and_checks_the_whole_file()
    {
        var big = UpdateScene.Files(Size)["f0.ab"];
        InterruptedFirstStart(big);
        var kept = new FileInfo(Partials()[0]).Length;
        Assert.InRange(kept, 100_000, 300_000);

        NextStart();

        Assert.Equal(["bytes=" + kept + "-"], RangesOf("big.ab"));
        Assert.Equal(big, File.ReadAllBytes(mScene.CacheFile("big.ab")));
        Assert.Empty(Partials());
    }

    public static TheoryData<string, ResourceFault?, bool> StartOver => new()
    {
        // why, the server's answer to the range request, whether the published file changed
        { "a server that ignores ranges", new ResourceFault { IgnoreRange = true }, false },
        { "a new version file with another hash for the file", null, true },
    };

    [Theory]
    [MemberData(nameof(StartOver))]
    public void The_next_start_fetches_the_file_whole_when_the_rest_cannot_be_used(string why, ResourceFault? fault, bool changed)
    {
        var big = UpdateScene.Files(Size)["f0.ab"];
        InterruptedFirstStart(big);
        var published = big;
        if (changed)
        {
            published = UpdateScene.Files(Size, Size)["f1.ab"];
            mScene.Publish(new Dictionary<string, byte[]>(Base) { ["big.ab"] = published });
        }
        if (fault != null) mScene.Server.SetFault(mScene.RemotePath("big.ab"), fault);

        NextStart();

        Assert.Equal(published, File.ReadAllBytes(mScene.CacheFile("big.ab")));
        Assert.Empty(Partials());
        // A partial of another content is not even offered for a resume.
        if (changed) Assert.Equal([""], RangesOf("big.ab"));
        Assert.True(mScene.Logged(changed ? "Removed a partial download no longer wanted" : "Update file: "), why);
    }
}
