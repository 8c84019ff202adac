/*
 * Checks how GameManager.CheckPatch fetches a second file set, listed in pversion.txt, after the
 * host has started. The constructor brings a scene to its first startup, and each test then starts
 * a check, registers events and steps the scene until the log shows the outcome. Events must be
 * registered after CheckPatch, because the call drops those already there. xUnit builds a new
 * instance for each test case, so the scene and mCalls start fresh.
 */
using Vantoro.DevServer.Resources;
using Vantoro.Host.Tests.Update;
using Vantoro.Host.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The background patch set of a running host: per-file events, failures and the recorded patch state.</summary>
public class PatchTests : IDisposable
{
    private readonly UpdateScene mScene = new();
    private readonly GameManager mGame;
    /// <summary>
    /// The prefix gives the patch files names of their own, such as pf0.ab and pf1.ab, so they
    /// can't be mistaken for files of the main update.
    /// </summary>
    private readonly Dictionary<string, byte[]> mPatch = UpdateScene.Files(3000, 5000).ToDictionary(f => "p" + f.Key, f => f.Value);
    private readonly List<string> mCalls = [];

    public PatchTests()
    {
        var base_ = new Dictionary<string, byte[]> { ["index.ab"] = "i"u8.ToArray(), ["assetconfig.ab"] = "a"u8.ToArray(), ["luaconfig.ab"] = "l"u8.ToArray() };
        // The same three files are installed and published, so startup does not depend on new
        // content; the patch files are listed only in pversion.txt.
        mScene.Install(base_);
        mScene.Publish(base_);
        mScene.Publish(mPatch, "pversion.txt");
        mGame = mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
    }

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// Counts over the whole log and is not reset, so a test waits for 1 after its first check and
    /// for 2 after its second.
    /// </summary>
    private int Finished() => mScene.HostLines.Count(l => l == "Check patch version finish...");

    /// <summary>
    /// The file check runs when the event fires, not when it is registered, which proves that the
    /// file is in the cache before its event. Each call returns a new delegate.
    /// </summary>
    private Action Record(string name, string file) => () =>
    {
        Assert.True(File.Exists(mScene.CacheFile(file)));
        mCalls.Add(name);
    };

    [Fact]
    public void Events_run_after_their_file_arrived_last_registered_first()
    {
        mGame.AddPatchEvent("pf0.ab", Record("dropped", "pf0.ab"));
        mGame.CheckPatch();
        mGame.AddPatchEvent("pf0.ab", Record("A", "pf0.ab"));
        mGame.AddPatchEvent("pf0.ab", Record("B", "pf0.ab"));
        // Kept in a variable because removal has to be given the delegate that was added. The
        // order of adding is D, C, D; one removal takes out the earliest D, and running the rest
        // from last to first gives D, C.
        var twice = Record("D", "pf1.ab");
        mGame.AddPatchEvent("pf1.ab", twice);
        mGame.AddPatchEvent("pf1.ab", Record("C", "pf1.ab"));
        mGame.AddPatchEvent("pf1.ab", twice);
        mGame.RemovePatchEvent("pf1.ab", twice);
        Assert.True(mScene.StepUntil(() => Finished() == 1));

        Assert.Equal(["B", "A", "D", "C"], mCalls);
        Assert.Equal(File.ReadAllBytes(Path.Combine(mScene.Remote, "pversion.txt")), File.ReadAllBytes(mScene.CacheFile("pversion.txt")));
        foreach (var (name, data) in mPatch) Assert.Equal(data, File.ReadAllBytes(mScene.CacheFile(name)));

        // With nothing changed, a second check must neither rewrite the recorded list nor request
        // a bundle. Clearing the requests first keeps the downloads of the first check out of the
        // count.
        var written = File.GetLastWriteTimeUtc(mScene.CacheFile("pversion.txt"));
        mScene.Server.ClearRequests();
        mGame.CheckPatch();
        Assert.True(mScene.StepUntil(() => Finished() == 2));
        Assert.Equal(written, File.GetLastWriteTimeUtc(mScene.CacheFile("pversion.txt")));
        Assert.DoesNotContain(mScene.Server.Requests, p => p.EndsWith(".ab", StringComparison.Ordinal));
    }

    /// <summary>
    /// Times = 1 limits each fault to one request, so the check after it can get the real file.
    /// </summary>
    public static TheoryData<string, ResourceFault> Faults => new()
    {
        { "wrong bytes", new ResourceFault { WrongBytes = true, Times = 1 } },
        { "not found", new ResourceFault { Status = 404, Times = 1 } },
        { "dropped", new ResourceFault { DropAfterBytes = 100, Times = 1 } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_patch_file_is_skipped_and_fetched_by_the_next_check(string _, ResourceFault fault)
    {
        mScene.Server.SetFault(mScene.RemotePath("pf0.ab"), fault);
        mGame.CheckPatch();
        mGame.AddPatchEvent("pf0.ab", Record("zero", "pf0.ab"));
        mGame.AddPatchEvent("pf1.ab", Record("one", "pf1.ab"));
        Assert.True(mScene.StepUntil(() => Finished() == 1));

        // A failed file does not stop the others: pf1.ab still arrives and the check finishes. The
        // failed one stays out of both the cache and the recorded pversion.txt, and so the next
        // check fetches it again.
        Assert.Equal(["one"], mCalls);
        Assert.Contains(mScene.HostLines, l => l.StartsWith("Failed to load patch file: '", StringComparison.Ordinal) && l.Contains("pf0.ab?r=", StringComparison.Ordinal));
        Assert.False(File.Exists(mScene.CacheFile("pf0.ab")));
        Assert.DoesNotContain("pf0.ab|", File.ReadAllText(mScene.CacheFile("pversion.txt")));

        mGame.CheckPatch();
        // Registered again because the new check dropped the earlier events. "one" is not, so it
        // stays at a single call.
        mGame.AddPatchEvent("pf0.ab", Record("zero", "pf0.ab"));
        Assert.True(mScene.StepUntil(() => Finished() == 2));
        Assert.Equal(["one", "zero"], mCalls);
        Assert.Equal(File.ReadAllBytes(Path.Combine(mScene.Remote, "pversion.txt")), File.ReadAllBytes(mScene.CacheFile("pversion.txt")));
    }

    [Theory]
    [InlineData("/remote/android/pversion.txt")]
    [InlineData("/remote/android/pversion.txt.sig")]
    public void An_unreachable_patch_list_ends_the_check_without_retry(string path)
    {
        mScene.Server.SetFault(path, new ResourceFault { Status = 404 });
        mGame.CheckPatch();
        mGame.AddPatchEvent("pf0.ab", Record("zero", "pf0.ab"));
        Assert.True(mScene.StepUntil(() => mScene.Logged("Failed to load version file: ")));
        // Moves the engine well on and then runs a little longer, so that a delayed retry would
        // show up as a second "Check patch version: " line.
        mScene.Engine.Step(3.5f);
        mScene.StepFor(0.2);
        Assert.Single(mScene.HostLines, l => l.StartsWith("Check patch version: ", StringComparison.Ordinal));
        Assert.Empty(mCalls);
        Assert.Equal(0, Finished());
    }

    [Fact]
    public void A_second_check_replaces_the_events_of_the_first()
    {
        // The delay keeps pf0.ab on its way while the second check starts; without it the "first"
        // event could run before it is replaced.
        mScene.Server.SetFault(mScene.RemotePath("pf0.ab"), new ResourceFault { Delay = TimeSpan.FromMilliseconds(300), Times = 1 });
        mGame.CheckPatch();
        mGame.AddPatchEvent("pf0.ab", Record("first", "pf0.ab"));
        Assert.True(mScene.StepUntil(() => mScene.Logged("Update patch file: ")));
        mGame.CheckPatch();
        // Both checks still log their finish, hence 2, but the second one registered no events and
        // so nothing is recorded.
        Assert.True(mScene.StepUntil(() => Finished() == 2));
        Assert.Empty(mCalls);
    }
}
