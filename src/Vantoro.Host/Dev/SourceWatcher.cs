using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vantoro.Host.Dev;

/// <summary>
/// Watches a game folder for saved, added and deleted files. The operating system reports changes on a worker
/// thread; they queue here and <see cref="TakeSettled"/> hands each changed file over once, on the frame's thread,
/// after it has been quiet for <see cref="SettleTime"/> (an editor's save is often several writes). Nothing is
/// scanned while nothing changes, so watching a big folder costs no frame time.
/// </summary>
public sealed class SourceWatcher : IDisposable
{
    private readonly string mFolder;
    private readonly FileSystemWatcher mWatcher;
    private readonly ConcurrentQueue<(string Path, long Time)> mRaised = new();
    private readonly Dictionary<string, long> mPending = new(StringComparer.Ordinal);
    private readonly List<string> mSettled = new();

    public SourceWatcher(string folder)
    {
        mFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        mWatcher = new FileSystemWatcher(mFolder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
            InternalBufferSize = 64 * 1024,
        };
        mWatcher.Changed += (_, e) => Raise(e.FullPath);
        mWatcher.Created += (_, e) => Raise(e.FullPath);
        mWatcher.Deleted += (_, e) => Raise(e.FullPath);
        mWatcher.Renamed += (_, e) =>
        {
            Raise(e.OldFullPath);
            Raise(e.FullPath);
        };
        // A lost burst of events (the buffer overflowed) is told, so the developer knows to restart.
        mWatcher.Error += (_, e) => Util.LogWarning("The file watcher lost changes: " + e.GetException().Message + "; press F5 to restart from the files as they are");
        mWatcher.EnableRaisingEvents = true;
    }

    /// <summary>How long a file must stay unchanged before it is handed over.</summary>
    public TimeSpan SettleTime { get; set; } = TimeSpan.FromMilliseconds(25);

    /// <summary>True while changes wait to settle.</summary>
    public bool HasPending => !mRaised.IsEmpty || mPending.Count > 0;

    /// <summary>The paths (relative, '/'-separated) changed and quiet since the last call, each once, in order of their last change.</summary>
    public IReadOnlyList<string> TakeSettled()
    {
        mSettled.Clear();
        if (mRaised.IsEmpty && mPending.Count == 0) return mSettled;
        var now = Stopwatch.GetTimestamp();
        while (mRaised.TryDequeue(out var raised)) mPending[raised.Path] = raised.Time;
        var settle = (long)(SettleTime.TotalSeconds * Stopwatch.Frequency);
        foreach (var (path, changed) in mPending.OrderBy(p => p.Value))
            if (now - changed >= settle) mSettled.Add(path);
        foreach (var path in mSettled) mPending.Remove(path);
        return mSettled;
    }

    public void Dispose() => mWatcher.Dispose();

    private void Raise(string fullPath)
    {
        var relative = Path.GetRelativePath(mFolder, fullPath).Replace(Path.DirectorySeparatorChar, '/');
        if (!relative.StartsWith("..", StringComparison.Ordinal)) mRaised.Enqueue((relative, Stopwatch.GetTimestamp()));
    }
}
