using System.Diagnostics;
using Vantoro.Engine;
using Vantoro.Host;
using Vantoro.Host.Update;

namespace Vantoro.Benchmarks.Update;

/// <summary>
/// Resource files fetched the way the update flow fetches them: each downloads to the ".download" name with its MD5
/// computed on the way, is checked and moved into place; up to 32 files ahead are queued, each to start as soon as
/// the previous has received its body; at the end the version file is committed with the files flushed to disk in a
/// background pass, as the flow does.
/// </summary>
internal static class HostDownload
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    /// <summary>Polls the request in a tight loop: the flow under a frame loop that never waits.</summary>
    public static void Spin() => Thread.Yield();

    /// <summary>Polls the request once per frame of a loop paced at 60 frames per second, as the desktop host runs.</summary>
    public static void NextFrame()
    {
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        var now = Clock.Elapsed;
        Thread.Sleep(frame - TimeSpan.FromTicks(now.Ticks % frame.Ticks));
    }

    public static void Fetch(string url, string target, string md5, Action wait) => FetchAll([url], [target], [md5], wait, untilFlushed: true);

    public static void FetchAll(string[] urls, string[] targets, string[] md5s, Action wait, bool untilFlushed = false)
    {
        var pending = new Queue<WebRequest>();
        WebRequest? last = null;
        int queued = 0;
        for (int i = 0; i < urls.Length; i++)
        {
            for (; queued < urls.Length && pending.Count < GameManager.DownloadLookahead; queued++)
            {
                var ahead = NewDownload(urls[queued], targets[queued]);
                last = last == null ? ahead.SendWebRequest() : ahead.SendAfter(last, md5s[queued - 1]);
                pending.Enqueue(ahead);
            }
            using var request = pending.Dequeue();
            while (!request.isDone) wait();
            if (request.isNetworkError || request.isHttpError) throw new IOException("download failed: " + urls[i] + ": " + request.error);
            if (request.downloadMd5 != md5s[i]) throw new IOException("MD5 mismatch: " + urls[i]);
            File.Move(targets[i] + GameManager.DownloadSuffix, targets[i], overwrite: true);
        }
        var version = Path.Combine(Path.GetDirectoryName(targets[0])!, "version.txt");
        VersionCommit.Write(version, System.Text.Encoding.ASCII.GetBytes(string.Join('\n', md5s)), targets);
        if (!untilFlushed) return;
        var flushed = VersionCommit.Flushed(version);
        while (!flushed.IsCompleted) wait();
    }

    private static WebRequest NewDownload(string url, string target) =>
        WebRequest.Download(url + "?r=" + Util.GetTime(), target + GameManager.DownloadSuffix);
}
