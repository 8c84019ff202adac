using Vantoro.Engine;

namespace Vantoro.Host.Update;

/// <summary>
/// Commits a version file without waiting for the files it names to reach stable storage, so an update ends as soon
/// as its last file is in place. An empty marker beside the version file is flushed to disk first; a background pass
/// then flushes the files and the version file and removes the marker. A start that still finds the marker (power
/// cut, or the host stopped before the pass ended) must not trust the version file's hashes: the check then looks at
/// every cached file, and a later commit removes the marker again.
/// </summary>
public static class VersionCommit
{
    public const string MarkerSuffix = ".unflushed";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, (int Generation, Task Pass)> Passes = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether the hashes of the version file at <paramref name="versionPath"/> may be believed: no marker, or a
    /// commit of this process (its files were checked on the way in and cannot have lost data while it runs).
    /// </summary>
    public static bool IsTrusted(string versionPath)
    {
        lock (Gate) if (Passes.ContainsKey(versionPath)) return true;
        return !File.Exists(versionPath + MarkerSuffix);
    }

    /// <summary>
    /// Moves a finished download onto its real name when its MD5 (computed while it streamed) is the listed one;
    /// otherwise deletes it and gives the reason. With <paramref name="keepAsideIn"/> the file it replaces moves
    /// into that cache's known-good set instead of being overwritten.
    /// </summary>
    public static string? Place(DownloadItem item, string? md5, string? keepAsideIn)
    {
        if (md5 != item.Md5)
        {
            if (File.Exists(item.DownloadPath)) File.Delete(item.DownloadPath);
            return "MD5 mismatch: expected " + item.Md5 + ", got " + md5;
        }
        if (keepAsideIn != null) KnownGood.KeepAside(keepAsideIn, item.Name, item.Target);
        File.Move(item.DownloadPath, item.Target, overwrite: true);
        return null;
    }

    /// <summary>Whether the marker of an unflushed commit is still beside <paramref name="versionPath"/>.</summary>
    public static bool IsFlushPending(string versionPath) => File.Exists(versionPath + MarkerSuffix);

    /// <summary>Writes <paramref name="content"/> to <paramref name="versionPath"/> (temp + rename) and flushes <paramref name="files"/> in the background.</summary>
    public static void Write(string versionPath, ReadOnlySpan<byte> content, IEnumerable<string> files)
    {
        var marker = versionPath + MarkerSuffix;
        var flushed = files.Append(versionPath).ToArray();
        // Under the lock, so an earlier pass cannot remove the marker of this commit between its creation and the
        // new generation being recorded.
        lock (Gate)
        {
            DurableFiles.CreateEmpty(marker);
            AtomicFile.WriteAllBytes(versionPath, content);
            var previous = Passes.TryGetValue(versionPath, out var last) ? last : (Generation: 0, Pass: Task.CompletedTask);
            var generation = previous.Generation + 1;
            // Passes of one version file run one after another; only the latest commit's pass removes the marker.
            var pass = previous.Pass.ContinueWith(_ => Flush(versionPath, marker, flushed, generation), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
            Passes[versionPath] = (generation, pass);
        }
    }

    /// <summary>The background pass of the latest commit of <paramref name="versionPath"/>; a completed task when there was none.</summary>
    public static Task Flushed(string versionPath)
    {
        lock (Gate) return Passes.TryGetValue(versionPath, out var last) ? last.Pass : Task.CompletedTask;
    }

    /// <summary>Waits up to <paramref name="limit"/> for every background pass (at exit, so a clean stop leaves trusted version files); false when one is still running.</summary>
    public static bool WaitForPasses(TimeSpan limit)
    {
        Task[] passes;
        lock (Gate) passes = Passes.Values.Select(p => p.Pass).ToArray();
        return Task.WaitAll(passes, limit);
    }

    private static void Flush(string versionPath, string marker, string[] files, int generation)
    {
        try
        {
            DurableFiles.Flush(files);
            lock (Gate)
            {
                if (Passes[versionPath].Generation == generation) File.Delete(marker);
            }
        }
        catch (Exception e)
        {
            // The pass never fails its waiters; the marker stays, so the next start checks the cached files by their hashes.
            Util.LogWarning("Could not flush the files of " + versionPath + ": " + e.Message);
        }
    }
}
