using System.Diagnostics;
using Vantoro.Engine;
using Vantoro.Host;
using Vantoro.Host.Update;

namespace Vantoro.Benchmarks.Update;

/// <summary>One resource file fetched the way the update flow fetches it: a download to the ".download" name, its MD5 checked, then moved into place.</summary>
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

    public static void Fetch(string url, string target, string md5, Action wait)
    {
        var temp = target + GameManager.DownloadSuffix;
        using var request = WebRequest.Download(url + "?r=" + Util.GetTime(), temp).SendWebRequest();
        while (!request.isDone) wait();
        if (request.isNetworkError || request.isHttpError) throw new IOException("download failed: " + url + ": " + request.error);
        if (Util.md5file(temp) != md5) throw new IOException("MD5 mismatch: " + url);
        File.Move(temp, target, overwrite: true);
    }
}
