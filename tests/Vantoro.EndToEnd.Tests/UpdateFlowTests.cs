/*
 * Runs the install and update flow in a simulated scene against a local resource server, and
 * judges it by the cache folder, progress labels, log lines and the requests the server saw. A
 * test typically installs files, publishes a set, calls StartUpdate and steps until Startups shows
 * that the game began or a failure is reported. Tests of a later start call NewEngine and
 * SetConstants first, which keeps the cache of the earlier one. Downloads are named f0.ab, f1.ab
 * and so on, and FileRequests depends on that prefix.
 */
using System.Text;
using Vantoro.DevServer.Resources;
using Vantoro.Engine;
using Vantoro.Host.Tests.Update;
using Vantoro.Host.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The install and update flow of a headless host against the dev resource server.</summary>
public class UpdateFlowTests : IDisposable
{
    // The four files the first-run step copies on Android, besides version.txt.
    private static readonly Dictionary<string, byte[]> Base = new(StringComparer.Ordinal)
    {
        ["assetconfig.ab"] = "assetconfig"u8.ToArray(),
        ["index.ab"] = "index"u8.ToArray(),
        ["luaconfig.ab"] = "luaconfig"u8.ToArray(),
    };

    /// <summary>
    /// Not readonly, because the archive tests dispose this scene and put one for another platform
    /// in its place; Dispose then releases the replacement.
    /// </summary>
    private UpdateScene mScene;

    public UpdateFlowTests() => mScene = new UpdateScene();

    public void Dispose() => mScene.Dispose();

    /// <summary>Installs the base set, publishes it with new files of these sizes, and gives the published set.</summary>
    private Dictionary<string, byte[]> PublishUpdate(params int[] sizes)
    {
        // The base files are installed and published alike, so what is left to download is the new
        // files alone.
        mScene.Install(Base);
        // Works on a copy, as Base is static and shared by the tests.
        var remote = new Dictionary<string, byte[]>(Base, StringComparer.Ordinal);
        foreach (var (name, data) in UpdateScene.Files(sizes)) remote[name] = data;
        mScene.Publish(remote);
        return remote;
    }

    /// <summary>
    /// Relies on names: the generated files start with "f", while the base files, version.txt and
    /// its signature do not, so they are left out of the count.
    /// </summary>
    private string[] FileRequests() => mScene.Server.Requests.Where(p => p.StartsWith(mScene.RemotePath("f"), StringComparison.Ordinal)).ToArray();

    private void AssertCacheHolds(Dictionary<string, byte[]> files)
    {
        foreach (var (name, data) in files) Assert.Equal(data, File.ReadAllBytes(mScene.CacheFile(name)));
        // The cached version file must equal the published one byte for byte, which marks the
        // update as complete.
        Assert.Equal(File.ReadAllBytes(Path.Combine(mScene.Remote, "version.txt")), File.ReadAllBytes(mScene.CacheFile("version.txt")));
        // Temporary download files must have been renamed or removed by the end of an update.
        Assert.DoesNotContain(Directory.EnumerateFiles(mScene.CacheFolder), f => f.EndsWith(GameManager.DownloadSuffix) || f.EndsWith(WebRequest.PartSuffix));
    }

    [Fact]
    public void Fresh_install_asks_then_downloads_and_starts()
    {
        // The sizes are 1 MiB, 1 MiB and 1.5 MiB, which gives the 3.50M in the question; the base
        // files are already installed and add nothing.
        var remote = PublishUpdate(1 << 20, 1 << 20, 3 << 19);
        mScene.WriteConfig(showMessageBox: true, showUpdata: true);
        mScene.StartUpdate();

        Assert.True(mScene.StepUntil(() => UpdateScreens.Pending != null));
        Assert.Equal("更新需要下载3.50M资源，是否继续？", UpdateScreens.Pending);
        // Lets time pass with the question open, to show that no download starts before the
        // answer.
        mScene.StepFor(0.2);
        Assert.Empty(FileRequests());

        UpdateScreens.Answer(1);
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        AssertCacheHolds(remote);
        // One request for each of the three files, so nothing was fetched twice.
        Assert.Equal(3, FileRequests().Length);
        var updating = mScene.Progress.Where(p => p.label == GameManager.LabelUpdating).Select(p => p.progress).ToArray();
        Assert.NotEmpty(updating);
        // Equal to its own sorted copy means that the progress never went backwards.
        Assert.Equal(updating.Order(), updating);
        Assert.All(mScene.Progress, p => Assert.InRange(p.progress, 0f, 1f));
        Assert.Equal((GameManager.LabelUpdated, 1f), (mScene.Progress[^1].label, mScene.Progress[^1].progress));
        Assert.Contains("Check version finish...", mScene.HostLines);
        Assert.Equal(0, mScene.Restarts);
    }

    [Fact]
    public void A_replayed_older_signed_set_is_refused_and_a_newer_one_is_taken()
    {
        mScene.Install(Base);
        string[] published = ["version.txt", "version.txt" + VersionSignature.Suffix, "f0.ab"];
        Dictionary<string, byte[]> Publish(long sequence, int size)
        {
            // Has to be set before Publish, so that the version file goes out with this sequence.
            mScene.Sequence = sequence;
            var remote = new Dictionary<string, byte[]>(Base, StringComparer.Ordinal) { ["f0.ab"] = UpdateScene.Files(size)["f0.ab"] };
            mScene.Publish(remote);
            return remote;
        }
        // Startups counts over every start of the test.
        void NextStart()
        {
            // A new start on the same cache. The requests are cleared so that FileRequests covers
            // this start alone.
            mScene.NewEngine();
            mScene.SetConstants();
            mScene.Server.ClearRequests();
            mScene.StartUpdate();
        }
        Publish(1_700_000_010, 1000);
        // What a cache or a proxy kept of the first release: its files and its signature, byte for byte.
        var replay = published.ToDictionary(n => n, n => File.ReadAllBytes(Path.Combine(mScene.Remote, n)));
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        var second = Publish(1_700_000_020, 2000);
        NextStart();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 2));
        Assert.Single(FileRequests());

        // The old files return together with their own signature, so the signature still matches
        // and the refusal has to come from the sequence number.
        foreach (var (name, data) in replay) File.WriteAllBytes(Path.Combine(mScene.Remote, name), data);
        NextStart();
        var refusal = "Replayed version file: version.txt has sequence 1700000010, older than 1700000020 already accepted";
        Assert.True(mScene.StepUntil(() => mScene.Progress.Any(p => p.label == GameManager.LabelCheckFailed + refusal)));
        mScene.StepFor(0.3);
        // The refused set must change nothing: no further startup, no download, and the cache
        // keeps the 2000-byte file of the second release.
        Assert.Equal(2, mScene.Startups);
        Assert.Empty(FileRequests());
        Assert.Equal(second["f0.ab"], File.ReadAllBytes(mScene.CacheFile("f0.ab")));

        // The retry of the version check takes the next release once it is published.
        var third = Publish(1_700_000_030, 3000);
        // No new start is made here; the running version check finds the third release on its own
        // retry.
        Assert.True(mScene.StepUntil(() => mScene.Startups == 3));
        AssertCacheHolds(third);
    }

    [Fact]
    public void Cancelling_the_prompt_quits_without_downloading()
    {
        PublishUpdate(1000);
        mScene.WriteConfig(showMessageBox: true, showUpdata: true);
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => UpdateScreens.Pending != null));
        // Answer 2 declines the download, where answer 1 accepts it.
        UpdateScreens.Answer(2);
        mScene.StepFor(0.3);
        Assert.True(Application.IsQuitRequested);
        Assert.Empty(FileRequests());
        Assert.Equal(0, mScene.Startups);
        Assert.Contains("The player declined the update download; quitting.", mScene.HostLines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_the_prompt_setting_it_downloads_at_once(bool showUpdata)
    {
        var remote = PublishUpdate(5000, 7000);
        mScene.WriteConfig(showMessageBox: false, showUpdata: showUpdata);
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        Assert.Equal(0, UpdateScreens.Asked);
        AssertCacheHolds(remote);
        // The second setting decides whether the updating label is reported; the download itself
        // happens with either value.
        Assert.Equal(showUpdata, mScene.Progress.Any(p => p.label == GameManager.LabelUpdating));
    }

    [Fact]
    public void An_up_to_date_cache_starts_without_prompt_or_rewrite()
    {
        PublishUpdate(3000);
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        var versionFile = mScene.CacheFile("version.txt");
        // Remembered to detect a rewrite, which equal content alone would not reveal.
        var written = File.GetLastWriteTimeUtc(versionFile);
        // The first run ends as the desktop host does: after the update's background flush.
        Assert.True(VersionCommit.WaitForPasses(TimeSpan.FromSeconds(10)));
        Assert.False(VersionCommit.IsFlushPending(versionFile));

        mScene.NewEngine();
        mScene.SetConstants();
        // The question is switched on for the second start, so a count of 0 cannot come from the
        // setting being off.
        mScene.WriteConfig(showMessageBox: true, showUpdata: true);
        mScene.Server.ClearRequests();
        // The log keeps growing over both starts, so this count marks where the lines of the
        // second one begin.
        var firstRun = mScene.HostLines.Count();
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        Assert.Equal(0, UpdateScreens.Asked);
        Assert.Empty(FileRequests());
        Assert.Equal(written, File.GetLastWriteTimeUtc(versionFile));
        Assert.DoesNotContain(mScene.HostLines.Skip(firstRun), l => l.StartsWith("Extract Config: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each fault hits one request, so the next start meets a healthy server. The last value is the
    /// beginning of the error expected after "update stop."; for the dropped connection no
    /// particular wording is asked.
    /// </summary>
    public static TheoryData<string, ResourceFault, string> DownloadFaults => new()
    {
        { "connection dropped mid-body", new ResourceFault { DropAfterBytes = 1000, Times = 1 }, "" },
        { "wrong bytes", new ResourceFault { WrongBytes = true, Times = 1 }, "MD5 mismatch: expected " },
        { "server error", new ResourceFault { Status = 500, Times = 1 }, "HTTP/1.1 500" },
    };

    [Theory]
    [MemberData(nameof(DownloadFaults))]
    public void A_failed_download_stops_and_the_next_start_fetches_only_what_is_missing(string _, ResourceFault fault, string error)
    {
        var remote = PublishUpdate(4000, 4000, 4000, 4000, 4000);
        // The fault sits on the third of five files, so there are finished files before it and
        // missing ones after it.
        mScene.Server.SetFault(mScene.RemotePath("f2.ab"), fault);
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Progress.Any(p => p.label == GameManager.LabelUpdateFailed + "f2.ab")));
        mScene.StepFor(0.2);
        Assert.Equal(0, mScene.Startups);
        Assert.Contains(mScene.HostLines, l => l.StartsWith("Failed to load '", StringComparison.Ordinal) && l.Contains("f2.ab?r=", StringComparison.Ordinal)
            && l.Contains("', update stop.\n" + error, StringComparison.Ordinal));
        Assert.False(File.Exists(mScene.CacheFile("f2.ab")));
        Assert.True(File.Exists(mScene.CacheFile("f1.ab")));
        // The cache still holds the version file of the base set. It must not be replaced before
        // the files it lists are there, or the next start would take the broken update for a
        // complete one.
        Assert.Equal(Encoding.UTF8.GetBytes(UpdateScene.VersionText(Base)), File.ReadAllBytes(mScene.CacheFile("version.txt")));

        mScene.NewEngine();
        mScene.SetConstants();
        mScene.Server.ClearRequests();
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        // f0.ab and f1.ab are not fetched again, although the cached version file does not list
        // them yet. The requests are sorted, so their order is not tested.
        Assert.Equal([mScene.RemotePath("f2.ab"), mScene.RemotePath("f3.ab"), mScene.RemotePath("f4.ab")], FileRequests().Order(StringComparer.Ordinal));
        AssertCacheHolds(remote);
    }

    /// <summary>
    /// Each fault lasts for two requests, so the first two attempts fail and the third succeeds.
    /// </summary>
    public static TheoryData<string, string, ResourceFault> VersionFaults => new()
    {
        { "config unreachable", "/config/1.0.0/config.txt", new ResourceFault { Status = 503, Times = 2 } },
        { "version file unreachable", "/remote/android/version.txt", new ResourceFault { Status = 404, Times = 2 } },
        { "signature missing", "/remote/android/version.txt.sig", new ResourceFault { Status = 404, Times = 2 } },
        { "signature wrong", "/remote/android/version.txt.sig", new ResourceFault { WrongBytes = true, Times = 2 } },
        { "version file altered", "/remote/android/version.txt", new ResourceFault { WrongBytes = true, Times = 2 } },
    };

    [Theory]
    [MemberData(nameof(VersionFaults))]
    public void Unreachable_or_unverified_files_are_retried_every_three_seconds(string _, string path, ResourceFault fault)
    {
        var remote = PublishUpdate(2000);
        mScene.Server.SetFault(path, fault);
        // The config file is loaded in a step of its own with its own log line, so the line that
        // marks an attempt depends on which path is broken.
        var attempt = path.EndsWith("config.txt", StringComparison.Ordinal) ? "Load config file: " : "check game version: ";
        int Attempts() => mScene.HostLines.Count(l => l.StartsWith(attempt, StringComparison.Ordinal));
        mScene.StartUpdate();

        Assert.True(mScene.StepUntil(() => mScene.HostLines.Any(l => l.StartsWith("Failed to load ", StringComparison.Ordinal))));
        Assert.Equal(1, Attempts());
        if (attempt == "check game version: ") Assert.StartsWith(GameManager.LabelCheckFailed, mScene.Progress[^1].label);
        // Brackets the delay of three seconds: no second attempt at 2.9 s, and one at 2.9 + 0.2 =
        // 3.1 s.
        mScene.Engine.Step(2.9f);
        Assert.Equal(1, Attempts());
        mScene.Engine.Step(0.2f);
        Assert.Equal(2, Attempts());
        // The answer takes real time to arrive, so the second failure is awaited before the clock
        // is moved on for the third attempt.
        Assert.True(mScene.StepUntil(() => mScene.HostLines.Count(l => l.StartsWith("Failed to load ", StringComparison.Ordinal)) == 2));
        Assert.Equal(0, mScene.Startups);
        Assert.False(File.Exists(mScene.CacheFile("f0.ab")));

        mScene.Engine.Step(3.1f);
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        Assert.Equal(3, Attempts());
        AssertCacheHolds(remote);
    }

    [Fact]
    public void A_server_down_at_start_is_retried_until_it_comes_up()
    {
        var remote = PublishUpdate(1500);
        mScene.StopServer();
        mScene.StartUpdate();
        // Waits for three failures, with 3 seconds of engine time before the second and the third.
        // After the third the clock is left alone, so the next attempt falls due only once the
        // server is up.
        for (int i = 1; i <= 3; i++)
        {
            Assert.True(mScene.StepUntil(() => mScene.HostLines.Count(l => l.StartsWith("Failed to load config file: ", StringComparison.Ordinal)) == i));
            if (i < 3) mScene.Engine.Step(3f);
        }
        Assert.Equal(0, mScene.Startups);
        mScene.StartServer();
        // Brings on the fourth attempt, the first one to find a server.
        mScene.Engine.Step(3f);
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1), string.Join("\n", mScene.HostLines));
        AssertCacheHolds(remote);
    }

    /// <summary>
    /// The names try parent folders, a subfolder that climbs back out, an absolute path, a drive
    /// letter and backslashes, since a check on "../" alone would let several of them through.
    /// </summary>
    [Theory]
    [InlineData("../escaped.ab")]
    [InlineData("../../../escaped.ab")]
    [InlineData("sub/../../escaped.ab")]
    [InlineData("/tmp/vantoro-escaped.ab")]
    [InlineData("C:/escaped.ab")]
    [InlineData("..\\escaped.ab")]
    public void A_malicious_version_file_writes_nothing_outside_the_cache(string name)
    {
        mScene.Install(Base);
        // The added entry has a correct checksum and size for the one byte "x", so the name is the
        // one thing wrong with it.
        var text = UpdateScene.VersionText(Base) + name + "|" + UpdateScene.Md5("x"u8.ToArray()) + "|1\n";
        mScene.PublishVersionText(text);
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Logged("Refused file name in version file: " + name)));
        // Runs on for a while after the refusal, so that a late write or startup would still be
        // caught.
        mScene.StepFor(0.2);
        Assert.Equal(0, mScene.Startups);
        Assert.Empty(mScene.FilesOutsideCache());
        Assert.False(File.Exists("/tmp/vantoro-escaped.ab"));
        // The refusal comes before the download, so the server must not even be asked for the
        // file.
        Assert.DoesNotContain(mScene.Server.Requests, p => p.Contains("escaped", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../escaped.ab")]
    [InlineData("..\\..\\escaped.ab")]
    [InlineData("/tmp/vantoro-escaped.ab")]
    public void A_malicious_first_run_archive_writes_nothing_outside_the_cache_and_the_update_goes_on(string entry)
    {
        // The scene made by the constructor is replaced by a Windows one, where the first-run
        // files come in an archive.
        mScene.Dispose();
        mScene = new UpdateScene(os: "windows");
        var remote = new Dictionary<string, byte[]>(Base, StringComparer.Ordinal) { ["f0.ab"] = "payload"u8.ToArray() };
        mScene.Install(remote, archive: true);
        mScene.Publish(remote);
        // Overwrites the archive that Install made with one that holds a proper version file and a
        // single bad entry.
        File.WriteAllBytes(Path.Combine(mScene.StreamingPath, "abfile.zip"),
            UpdateScene.Zip([("version.txt", Encoding.UTF8.GetBytes(UpdateScene.VersionText(remote))), (entry, "x"u8.ToArray())]));
        mScene.StartUpdate();
        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        Assert.True(mScene.Logged("Extract zip file failed: Archive entry outside the target folder refused: "));
        Assert.Empty(mScene.FilesOutsideCache());
        Assert.False(File.Exists("/tmp/vantoro-escaped.ab"));
        Assert.Equal("", Preferences.GetString(GameManager.VersionPreference));
        // With the archive refused, the files had to come from the server, so a bad package does
        // not keep the game from starting.
        AssertCacheHolds(remote);
    }

    [Fact]
    public void The_first_run_archive_is_extracted_with_progress_on_other_platforms()
    {
        mScene.Dispose();
        mScene = new UpdateScene(os: "windows");
        var files = new Dictionary<string, byte[]>(Base, StringComparer.Ordinal);
        foreach (var (name, data) in UpdateScene.Files(300_000, 200_000, 100_000)) files[name] = data;
        // The same set is installed and published, so once the archive is unpacked there is
        // nothing to download; the empty request list below checks that.
        mScene.Install(files, archive: true);
        mScene.Publish(files);
        mScene.StartUpdate();

        Assert.True(mScene.StepUntil(() => mScene.Startups == 1));
        var labels = mScene.Progress.Select(p => p.label).ToArray();
        Assert.Contains(GameManager.LabelExtracting, labels);
        var done = mScene.Progress.First(p => p.label == GameManager.LabelExtracted);
        Assert.Equal(1f, done.progress);
        // IndexOf finds the first occurrence, so extraction must have been reported before it was
        // reported as finished.
        Assert.True(Array.IndexOf(labels, GameManager.LabelExtracting) < Array.IndexOf(labels, GameManager.LabelExtracted));
        Assert.Contains("Extract zip file finish.", mScene.HostLines);
        // A successful extraction records the version in the preferences.
        Assert.Equal(UpdateScene.Version, Preferences.GetString(GameManager.VersionPreference));
        Assert.Empty(FileRequests());
        AssertCacheHolds(files);
    }
}
