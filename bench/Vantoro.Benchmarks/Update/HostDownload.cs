using System.Diagnostics;
using System.Security.Cryptography;
using Vantoro.Host.Update;

namespace Vantoro.Benchmarks.Update;

/// <summary>
/// Resource files fetched the way the update flow fetches them: the download pipeline keeps up to four requests in
/// flight (each resumable, its MD5 computed on the way), the files are taken in list order, checked and moved into
/// place, and at the end the version file is committed with the files flushed to disk in a background pass.
/// </summary>
internal static class HostDownload
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    /// <summary>
    /// Writes <paramref name="size"/> bytes of seeded random data (a whole number of 1 MB chunks) and returns their
    /// MD5; written in chunks so that no buffer of the file's size is left behind in the measuring process.
    /// </summary>
    public static string WriteRandomFile(string path, int size)
    {
        var chunk = new byte[1 << 20];
        var random = new Random(1);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using var file = File.Create(path);
        for (int i = 0; i < size / chunk.Length; i++)
        {
            random.NextBytes(chunk);
            file.Write(chunk);
            hash.AppendData(chunk);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Polls the request in a tight loop: the flow under a frame loop that never waits.</summary>
    public static void Spin() => Thread.Yield();

    /// <summary>Polls the request once per frame of a loop paced at 60 frames per second, as the desktop host runs.</summary>
    public static void NextFrame()
    {
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        var now = Clock.Elapsed;
        Thread.Sleep(frame - TimeSpan.FromTicks(now.Ticks % frame.Ticks));
    }

    /// <summary>The list items of files served at <paramref name="baseUrl"/> + name, to be placed in <paramref name="folder"/>.</summary>
    public static DownloadItem[] Items(string baseUrl, string folder, IEnumerable<(string Name, string Md5, long Size)> files) =>
        files.Select(f => new DownloadItem(f.Name, baseUrl + f.Name + "?r=" + Vantoro.Host.Util.GetTime(), Path.Combine(folder, f.Name), f.Md5, (ulong)f.Size)).ToArray();

    /// <summary>Fetches and places every item, commits their version file, and gives the bytes that came over the network.</summary>
    public static long FetchAll(IReadOnlyList<DownloadItem> items, Action wait, int concurrency = DownloadPipeline.DefaultConcurrency)
    {
        using var pipeline = new DownloadPipeline(items, concurrency);
        for (int i = 0; i < items.Count; i++)
        {
            var request = pipeline.Take(i);
            while (!request.isDone) wait();
            if (request.isNetworkError || request.isHttpError) throw new IOException("download failed: " + request.url + ": " + request.error);
            if (VersionCommit.Place(items[i], request.downloadMd5, null) is { } error) throw new IOException(error);
        }
        VersionCommit.Write(VersionPath(items), System.Text.Encoding.ASCII.GetBytes(string.Join('\n', items.Select(i => i.Md5))), items.Select(i => i.Target));
        return pipeline.FetchedBytes;
    }

    /// <summary>Waits for the background flush of the last commit of these items (outside a measured operation).</summary>
    public static void WaitForFlush(IReadOnlyList<DownloadItem> items) => VersionCommit.Flushed(VersionPath(items)).Wait();

    private static string VersionPath(IReadOnlyList<DownloadItem> items) => Path.Combine(Path.GetDirectoryName(items[0].Target)!, "version.txt");
}
