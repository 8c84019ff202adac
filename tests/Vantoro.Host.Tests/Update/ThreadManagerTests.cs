/*
 * Tests the background extraction of zip archives by queueing jobs on a ThreadManager and
 * examining the events it reports and the files it leaves. Extract queues a job whose callback
 * puts events into a shared queue, and WaitForEnd polls that queue until a finish or failure event
 * arrives. No server is started, and frames are stepped only once at setup and once to carry out a
 * destroy, so extraction has to progress without the frame loop.
 */
using System.Collections.Concurrent;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Update;

public class ThreadManagerTests : IDisposable
{
    private readonly UpdateScene mScene = new(startServer: false);
    /// <summary>
    /// Concurrent because the worker adds events while the test thread is still polling.
    /// </summary>
    private readonly ConcurrentQueue<NotiData> mEvents = new();
    private readonly ThreadManager mWorker;
    private readonly string mTarget;

    public ThreadManagerTests()
    {
        mWorker = new GameObject("Main").AddComponent<ThreadManager>();
        mScene.Engine.Step(1f / 60f);
        // The trailing slash matters: the tests build file paths by appending names straight to
        // this string. The folder is not created here.
        mTarget = Path.Combine(mScene.Root, "target") + "/";
    }

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// The worker reads its parameters by position: archive first, target folder second. The
    /// archive is typed as object so that a test can also pass something other than bytes.
    /// </summary>
    private void Extract(object? archive, object? target = null)
    {
        var job = new ThreadEvent { Key = NotiConst.EXTRACT_FILE };
        job.evParams.Add(archive);
        job.evParams.Add(target ?? mTarget);
        mWorker.AddEvent(job, mEvents.Enqueue);
    }

    /// <summary>
    /// Returns false if neither event arrives within ten seconds, so callers must assert the result
    /// before they look at events or files.
    /// </summary>
    private bool WaitForEnd() => SpinWait.SpinUntil(
        () => mEvents.Any(e => e.evName is NotiConst.EXTRACT_FINISH or ThreadManager.EXTRACT_FAILED), TimeSpan.FromSeconds(10));

    private float[] ProgressReports() => mEvents.Where(e => e.evName == NotiConst.EXTRACT_UPDATE).Select(e => (float)e.evParam!).ToArray();

    [Fact]
    public void Extraction_reports_progress_per_entry_then_finish()
    {
        var data = new byte[10_000];
        new Random(3).NextBytes(data);
        // Covers a directory entry (null data), a backslash as separator, a plain file and an
        // empty file.
        Extract(UpdateScene.Zip([("dir/", null), ("dir\\a.ab", data), ("b.ab", "bb"u8.ToArray()), ("empty.ab", [])]));
        Assert.True(WaitForEnd());

        Assert.Equal(NotiConst.EXTRACT_FINISH, mEvents.Last().evName);
        var progress = ProgressReports();
        // The directory entry counts for progress too, giving four reports, while only three files
        // are expected on disk below; a leftover temporary file would break that second count.
        Assert.Equal(4, progress.Length);
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1], 3);
        Assert.Equal(data, File.ReadAllBytes(mTarget + "dir/a.ab"));
        Assert.Equal("bb", File.ReadAllText(mTarget + "b.ab"));
        Assert.Empty(File.ReadAllBytes(mTarget + "empty.ab"));
        Assert.Equal(3, Directory.EnumerateFiles(mTarget, "*", SearchOption.AllDirectories).Count());
    }

    [Fact]
    public void Extraction_replaces_existing_files()
    {
        Directory.CreateDirectory(mTarget);
        // The old text is 27 characters and the new one 3, so writing over it without truncating
        // would leave a visible tail.
        File.WriteAllText(mTarget + "a.ab", "an older and longer content");
        Extract(UpdateScene.Zip([("a.ab", "new"u8.ToArray())]));
        Assert.True(WaitForEnd());
        Assert.Equal("new", File.ReadAllText(mTarget + "a.ab"));
    }

    /// <summary>
    /// The third value is text the failure message must contain; an empty one matches any message.
    /// The escaping entry comes after a good one, which shows that a bad name must stop the job
    /// before the good file is left behind. The drive entry is reported with its backslash turned
    /// into a slash.
    /// </summary>
    public static TheoryData<string, object?, string> Failures => new()
    {
        { "not an archive", new byte[] { 1, 2, 3, 4 }, "" },
        { "not bytes", "abfile.zip", "ExtractFile needs the archive's bytes" },
        { "escaping entry", UpdateScene.Zip([("good.ab", "g"u8.ToArray()), ("../escaped.ab", "x"u8.ToArray())]), "../escaped.ab" },
        { "absolute entry", UpdateScene.Zip([("/tmp/vantoro-absolute.ab", "x"u8.ToArray())]), "/tmp/vantoro-absolute.ab" },
        { "drive entry", UpdateScene.Zip([("C:\\evil.ab", "x"u8.ToArray())]), "C:/evil.ab" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_job_is_logged_reported_and_writes_nothing(string _, object? archive, string message)
    {
        Extract(archive);
        Assert.True(WaitForEnd());
        var failure = Assert.Single(mEvents, e => e.evName == ThreadManager.EXTRACT_FAILED);
        Assert.Contains(message, (string)failure.evParam!);
        Assert.DoesNotContain(mEvents, e => e.evName == NotiConst.EXTRACT_FINISH);
        Assert.True(mScene.Log.Contains(LogLevel.Error, (string)failure.evParam!));
        // The target folder may be missing or empty; either counts as nothing written.
        Assert.False(Directory.Exists(mTarget) && Directory.EnumerateFileSystemEntries(mTarget).Any());
        // The target lies directly below Root, so "../escaped.ab" would land here.
        Assert.False(File.Exists(Path.Combine(mScene.Root, "escaped.ab")));
        Assert.False(File.Exists("/tmp/vantoro-absolute.ab"));
    }

    [Fact]
    public void The_worker_goes_on_after_a_failed_job_and_drops_other_kinds()
    {
        mWorker.AddEvent(new ThreadEvent { Key = "Unknown" }, mEvents.Enqueue);
        Extract(new byte[] { 9 });
        Extract(UpdateScene.Zip([("a.ab", "a"u8.ToArray())]));
        Assert.True(SpinWait.SpinUntil(() => mEvents.Any(e => e.evName == NotiConst.EXTRACT_FINISH), TimeSpan.FromSeconds(10)));
        // The exact list also proves that the unknown kind raised no event, and that the one-entry
        // archive gave a single progress report after the failure.
        Assert.Equal([ThreadManager.EXTRACT_FAILED, NotiConst.EXTRACT_UPDATE, NotiConst.EXTRACT_FINISH], mEvents.Select(e => e.evName));
    }

    [Fact]
    public void A_destroyed_worker_abandons_its_job_without_events()
    {
        // 64 MiB keeps the worker busy long enough for the destroy to arrive in the middle of this
        // entry.
        var big = new byte[64 << 20];
        Extract(UpdateScene.Zip([("big.ab", big), ("after.ab", "a"u8.ToArray())]));
        // The temporary file shows that the entry has been started; destroying earlier would only
        // test a job that never began.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(mTarget + "big.ab" + ZipExtractor.TempSuffix), TimeSpan.FromSeconds(10)));
        EngineObject.Destroy(mWorker);
        mScene.Engine.Step(1f / 60f);
        // Leaves time for a late event or file to show up before the absence checks.
        Thread.Sleep(200);
        Assert.DoesNotContain(mEvents, e => e.evName is NotiConst.EXTRACT_FINISH or ThreadManager.EXTRACT_FAILED);
        Assert.False(File.Exists(mTarget + "after.ab"));
        Assert.False(File.Exists(mTarget + "big.ab"));
    }
}
