using Vantoro.Engine;

namespace Vantoro.Host.Update;

/// <summary>
/// Fetches the files of an update list with up to <c>concurrency</c> requests in flight, started from the background
/// as earlier ones complete, while the flow takes them in list order (<see cref="Take"/>). A file that fails (an HTTP
/// or network error, or a body whose MD5 is not the listed one) aborts every file behind it in the list, queued or
/// in flight; files before it go on, so the flow still meets them in order before it meets the failure.
/// </summary>
public sealed class DownloadPipeline : IDisposable
{
    public const string DownloadSuffix = ".download";
    public const int DefaultConcurrency = 4;

    private readonly IReadOnlyList<DownloadItem> items;
    private readonly WebRequest?[] requests;
    private readonly object gate = new();
    private readonly int concurrency;
    private int started;
    private int inFlight;
    private int failedAt = int.MaxValue;
    private bool disposed;

    public DownloadPipeline(IReadOnlyList<DownloadItem> items, int concurrency)
    {
        this.items = items;
        this.concurrency = Math.Max(1, concurrency);
        requests = new WebRequest?[items.Count];
        lock (gate)
            for (int i = 0; i < this.concurrency; i++) StartNext();
    }

    public int Count => items.Count;

    public DownloadItem this[int index] => items[index];

    /// <summary>Bytes of the list's files in hand so far: received by every request, and taken from partials they resumed.</summary>
    public long ReceivedBytes
    {
        get
        {
            long sum = 0;
            lock (gate)
                for (int i = 0; i < started; i++) sum += requests[i]!.downloadedBytes + requests[i]!.resumedBytes;
            return sum;
        }
    }

    /// <summary>Bytes fetched over the network so far (without those resumed from partials).</summary>
    public long FetchedBytes
    {
        get
        {
            long sum = 0;
            lock (gate)
                for (int i = 0; i < started; i++) sum += requests[i]!.downloadedBytes;
            return sum;
        }
    }

    /// <summary>Whether a cache file name is the partial bytes of an interrupted download (see <see cref="DownloadItem.DownloadPath"/>).</summary>
    public static bool IsPartial(string fileName) => fileName.EndsWith(DownloadSuffix + WebRequest.PartSuffix, StringComparison.Ordinal);

    /// <summary>Deletes the partials in <paramref name="cache"/> that none of <paramref name="items"/> can resume (another hash, a file no longer wanted).</summary>
    public static void DropStalePartials(string cache, IEnumerable<DownloadItem> items)
    {
        if (!Directory.Exists(cache)) return;
        var wanted = items.Select(i => i.DownloadPath + WebRequest.PartSuffix).ToHashSet(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(cache, "*" + DownloadSuffix + WebRequest.PartSuffix, SearchOption.AllDirectories))
        {
            if (wanted.Contains(Path.GetFullPath(path))) continue;
            Util.Log("Removed a partial download no longer wanted: " + path);
            File.Delete(path);
        }
    }

    /// <summary>The download of one listed file: resumable, bounded by the listed size and the update limits.</summary>
    public static WebRequest NewRequest(DownloadItem item)
    {
        var request = UpdateLimits.Download(item.Url, item.DownloadPath, item.Size);
        request.resume = true;
        request.expectedSize = item.Size is { } size ? (long)size : -1;
        return request;
    }

    /// <summary>
    /// The request of item <paramref name="index"/>, started if it was not yet (the flow can reach an item in the
    /// moment between the end of the one before it and its completion callback).
    /// </summary>
    public WebRequest Take(int index)
    {
        lock (gate)
        {
            while (started <= index && StartNext()) { }
            return requests[index] ?? throw new InvalidOperationException("The download list was aborted before item " + index + ".");
        }
    }

    /// <summary>
    /// Aborts every request behind <paramref name="index"/>, waits for them to end, and deletes any download of
    /// theirs that was complete but not checked; their partial bytes stay for a resume. Call once the flow stops there.
    /// </summary>
    public IEnumerable<object?> AbortBehind(int index)
    {
        Fail(index);
        for (int i = index + 1; i < items.Count; i++)
        {
            WebRequest? request;
            lock (gate) request = requests[i];
            if (request == null) continue;
            while (!request.isDone) yield return null;
            DeleteIfExists(items[i].DownloadPath);
        }
    }

    /// <summary>Aborts every request not yet done.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            for (int i = 0; i < started; i++) requests[i]!.Dispose();
        }
    }

    // Caller holds the gate. False when nothing more may start.
    private bool StartNext()
    {
        if (disposed || started >= items.Count || started > failedAt) return false;
        var index = started++;
        var request = NewRequest(items[index]);
        requests[index] = request;
        inFlight++;
        request.WhenDone(() => Finished(index, request));
        request.SendWebRequest();
        return true;
    }

    private void Finished(int index, WebRequest request)
    {
        var good = request.error == null && request.downloadMd5 == items[index].Md5;
        lock (gate)
        {
            inFlight--;
            if (good)
            {
                if (inFlight < concurrency) StartNext();
                return;
            }
        }
        Fail(index);
    }

    private void Fail(int index)
    {
        lock (gate)
        {
            if (index < failedAt) failedAt = index;
            for (int i = index + 1; i < started; i++) requests[i]!.Dispose();
        }
    }

    private static void DeleteIfExists(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }
}
