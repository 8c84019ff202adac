/*
 * Follows the download list from the first request to the version file written at its end,
 * including starts from a cache that an interrupted run left behind. The tests set up the server
 * and the cache folder by hand, start the update, and step the scene until startup or a failure
 * label. They then compare three things: the bytes in the cache, the requests the server saw, and
 * the temporary files still present. The rule behind them is that a file gets its real name in
 * list order, and that the version file does not run ahead of the files it names.
 */
using System.Text;
using Vantoro.Engine;
using Vantoro.DevServer.Resources;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Update;

/// <summary>The download list runs in order, stops at the first bad file, and leaves a version file that names only files in place.</summary>
public class DownloadListTests : IDisposable
{
    /// <summary>
    /// Static and so shared by the tests of this class; a test that needs more files copies it into
    /// a new dictionary and leaves this one unchanged.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Base = new()
    {
        ["index.ab"] = "i"u8.ToArray(), ["assetconfig.ab"] = "a"u8.ToArray(), ["luaconfig.ab"] = "l"u8.ToArray(),
    };

    private readonly UpdateScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// Looks at the top level of the cache folder alone and throws if the folder does not exist, so
    /// call it once an update has created it. Unplaced guards against that because it is polled
    /// from the moment the update starts.
    /// </summary>
    private string[] Temporaries() => Directory.EnumerateFiles(mScene.CacheFolder)
        .Where(f => f.EndsWith(GameManager.DownloadSuffix, StringComparison.Ordinal) || f.EndsWith(Engine.WebRequest.PartSuffix, StringComparison.Ordinal)).ToArray();

    // Downloads that finished but were not checked and moved into place (partial bytes kept for a resume are not among them).
    private string[] Unplaced() => !Directory.Exists(mScene.CacheFolder) ? [] : Directory.EnumerateFiles(mScene.CacheFolder).Where(f => f.EndsWith(GameManager.DownloadSuffix, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Every_listed_file_arrives_in_order_and_the_version_file_is_the_remote_one()
    {
        var files = UpdateScene.Files(70_000, 1, 300_000, 5, 20_000);
        mScene.Install(Base);
        var text = mScene.Publish(new Dictionary<string, byte[]>(Base).Concat(files).ToDictionary());
        mScene.StartUpdate();

        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));

        foreach (var (name, data) in files) Assert.Equal(data, File.ReadAllBytes(mScene.CacheFile(name)));
        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(mScene.CacheFile("version.txt")));
        Assert.Empty(Temporaries());
        // Several are fetched at once, so they reach the server in any order, each once.
        var fetched = mScene.Server.Requests.Where(p => p.StartsWith(mScene.RemotePath("f"), StringComparison.Ordinal));
        // Sorting the requests removes the arrival order but keeps duplicates, so a file fetched
        // twice would fail here. The keys f0.ab to f4.ab are already in ordinal order.
        Assert.Equal(files.Keys.Select(mScene.RemotePath), fetched.Order(StringComparer.Ordinal));
        // Unlike the requests, the log lines must come in list order. The slice takes what lies
        // between the last slash and the question mark, so a line ending in "/f0.ab?r=1" yields
        // "f0.ab".
        Assert.Equal(files.Keys.Select(n => "Update file: " + n), mScene.HostLines.Where(l => l.StartsWith("Update file: ", StringComparison.Ordinal))
            .Select(l => "Update file: " + l[(l.LastIndexOf('/') + 1)..l.IndexOf('?')]));
        // Comparing the values with their sorted copy shows that progress never goes back; equal
        // neighbours are allowed.
        var updating = mScene.Progress.Where(p => p.label == GameManager.LabelUpdating).Select(p => p.progress).ToArray();
        Assert.Equal(updating.Order(), updating);
    }

    [Fact]
    public void A_file_that_arrives_early_waits_for_those_before_it_to_be_placed()
    {
        var files = UpdateScene.Files(1000, 1000, 1000);
        mScene.Install(Base);
        mScene.Publish(new Dictionary<string, byte[]>(Base).Concat(files).ToDictionary());
        // One second holds f0.ab back long enough for f1.ab and f2.ab to finish and be seen
        // waiting.
        mScene.Server.SetFault(mScene.RemotePath("f0.ab"), new ResourceFault { Delay = TimeSpan.FromSeconds(1) });
        mScene.StartUpdate();

        // The two are f1.ab and f2.ab, complete but still under their download suffix because
        // f0.ab has not been placed.
        Assert.True(mScene.StepUntil(() => Unplaced().Length == 2));

        Assert.False(File.Exists(mScene.CacheFile("f0.ab")));
        Assert.False(File.Exists(mScene.CacheFile("f1.ab")));
        Assert.False(File.Exists(mScene.CacheFile("f2.ab")));
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        foreach (var (name, data) in files) Assert.Equal(data, File.ReadAllBytes(mScene.CacheFile(name)));
        Assert.Empty(Temporaries());
    }

    [Theory]
    [InlineData("wrong content")]
    [InlineData("HTTP error")]
    public void A_bad_file_in_the_middle_stops_the_list_there_and_leaves_no_temporary_file(string fault)
    {
        var files = UpdateScene.Files(1000, 1000, 1000, 1000, 1000, 1000);
        mScene.Install(Base);
        mScene.Publish(new Dictionary<string, byte[]>(Base).Concat(files).ToDictionary());
        // The 404 fails in the request itself, while wrong bytes arrive as a normal answer and
        // fail at the content check; both must end the same way.
        if (fault == "HTTP error") mScene.Server.SetFault(mScene.RemotePath("f1.ab"), new ResourceFault { Status = 404 });
        else mScene.Server.SetFault(mScene.RemotePath("f1.ab"), new ResourceFault { WrongBytes = true });
        mScene.StartUpdate();

        Assert.True(mScene.StepUntil(() => mScene.Progress.Any(p => p.label == GameManager.LabelUpdateFailed + "f1.ab")));
        // Requests behind f1.ab may still be running when the label appears, so a few more steps
        // let a wrong placement or a late startup show itself.
        mScene.StepFor(0.3);

        Assert.Equal(0, mScene.Startups);
        Assert.Equal(files["f0.ab"], File.ReadAllBytes(mScene.CacheFile("f0.ab")));
        // Files behind it were fetched at the same time; none of them reaches its real name.
        foreach (var name in files.Keys.Skip(1)) Assert.False(File.Exists(mScene.CacheFile(name)), name);
        Assert.Empty(Unplaced());
        // f0.ab is in place by now, yet the version file still lists the base set, because the
        // remote one is written when the whole list has succeeded.
        Assert.Equal(Encoding.UTF8.GetBytes(UpdateScene.VersionText(Base)), File.ReadAllBytes(mScene.CacheFile("version.txt")));
    }

    [Fact]
    public void Nothing_to_download_under_an_old_version_file_writes_the_remote_one()
    {
        // The state a host killed after its last file went into place, before it wrote the version file, leaves.
        var remote = new Dictionary<string, byte[]>(Base) { ["x.ab"] = "new"u8.ToArray() };
        mScene.Install(Base);
        var text = mScene.Publish(remote);
        Directory.CreateDirectory(mScene.CacheFolder);
        // x.ab already has the remote content although no cached version file names it, so
        // comparing hashes is what makes the download unnecessary.
        File.WriteAllBytes(mScene.CacheFile("x.ab"), remote["x.ab"]);
        mScene.StartUpdate();

        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));

        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(mScene.CacheFile("version.txt")));
        Assert.DoesNotContain(mScene.RemotePath("x.ab"), mScene.Server.Requests);
        Assert.Equal(remote["x.ab"], File.ReadAllBytes(mScene.CacheFile("x.ab")));
    }

    [Fact]
    public void A_commit_flushes_its_files_in_the_background_and_then_removes_its_marker()
    {
        var remote = new Dictionary<string, byte[]>(Base) { ["x.ab"] = "content"u8.ToArray() };
        mScene.Install(Base);
        mScene.Publish(remote);
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        var cachedVersion = mScene.CacheFile("version.txt");

        // The flush runs in the background after startup, so its task is polled while the scene
        // keeps stepping. The checks below rely on this wait: a zero timeout succeeds only if no
        // pass is still running.
        Assert.True(mScene.StepUntil(() => VersionCommit.Flushed(cachedVersion).IsCompleted));
        Assert.False(VersionCommit.IsFlushPending(cachedVersion));
        Assert.True(VersionCommit.WaitForPasses(TimeSpan.Zero));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_start_after_an_unflushed_commit_of_another_run_checks_the_cached_files_by_hash(bool unflushed)
    {
        var remote = new Dictionary<string, byte[]>(Base) { ["x.ab"] = "content"u8.ToArray() };
        mScene.Install(Base);
        var text = mScene.Publish(remote);
        // What a power cut before an earlier run's flush ended can leave: the version file in place, the data of a
        // file it names lost, and (unless the flush ended) the marker.
        Directory.CreateDirectory(mScene.CacheFolder);
        foreach (var (name, data) in Base) File.WriteAllBytes(mScene.CacheFile(name), data);
        // Zero bytes of the same length as "content", 7, so the size agrees with the listing and
        // only a hash can tell that the data is lost.
        File.WriteAllBytes(mScene.CacheFile("x.ab"), new byte[remote["x.ab"].Length]);
        var cachedVersion = mScene.CacheFile("version.txt");
        File.WriteAllText(cachedVersion, text);
        // The marker is the one difference between the two cases: with it the listing is doubted,
        // without it the listing is believed.
        if (unflushed) DurableFiles.CreateEmpty(cachedVersion + VersionCommit.MarkerSuffix);
        Preferences.SetString(GameManager.VersionPreference, UpdateScene.Version);

        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        Assert.True(mScene.StepUntil(() => VersionCommit.Flushed(cachedVersion).IsCompleted));

        var fetched = mScene.Server.Requests.Any(p => p.StartsWith(mScene.RemotePath("x.ab"), StringComparison.Ordinal));
        // A trusted version file is believed without looking at the files.
        Assert.Equal(unflushed, fetched);
        // Without the marker the zero bytes stay in place, so the content is compared in the other
        // case alone.
        if (unflushed) Assert.Equal(remote["x.ab"], File.ReadAllBytes(mScene.CacheFile("x.ab")));
        Assert.False(VersionCommit.IsFlushPending(cachedVersion));
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void Temporary_files_a_killed_run_left_are_removed_at_the_next_start()
    {
        mScene.Install(Base);
        mScene.Publish(Base);
        Directory.CreateDirectory(Path.Combine(mScene.CacheFolder, "sub"));
        // One leftover of each kind: a finished download, a partial one, an extraction in a
        // subfolder and a half-written version file. The kept names are close to them: "notes.tmp"
        // shares the ending and ".hidden" the leading dot, so neither is enough on its own to have
        // a file removed.
        string[] leftovers = ["x.ab.download", "x.ab.download.part", "sub/y.ab.extract", ".version.txt.0123abcd.tmp"];
        string[] kept = ["notes.tmp", ".hidden", "sub/z.ab"];
        foreach (var name in leftovers.Concat(kept)) File.WriteAllText(mScene.CacheFile(name), "x");
        Preferences.SetString(GameManager.VersionPreference, UpdateScene.Version);

        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));

        Assert.All(leftovers, name => Assert.False(File.Exists(mScene.CacheFile(name)), name));
        Assert.All(kept, name => Assert.True(File.Exists(mScene.CacheFile(name)), name));
    }
}
