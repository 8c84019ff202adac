using System.Security.Cryptography;
using System.Text.Json;
using Vantoro.Engine;
using Vantoro.Host.App;

namespace Vantoro.Host.Update;

/// <summary>
/// The last set of cached files whose scripts proved themselves, kept so that a set failing at start can be undone.
/// While an update replaces cached files, each replaced (or stale, deleted) file moves into the aside folder
/// <see cref="AsideFolder"/> together with the version file it belonged to, instead of being deleted. The committed
/// set then is on trial: every start counts as failed until its <c>main</c> has run for a while without an uncaught
/// script error (<see cref="Proven"/>), which removes the aside folder. After <see cref="FailedStartsLimit"/> failed
/// starts in a row the next check puts the aside files and version file back (<see cref="RestoreIfFailing"/>) and
/// remembers the failed version file, which is not downloaded again. Disk cost: the replaced files, until proven.
/// </summary>
public static class KnownGood
{
    public const string AsideFolder = ".known-good";
    public const string StateFile = "known-good.json";
    public const int FailedStartsLimit = 2;

    /// <summary>The setting: seconds a new set's scripts must run after <c>main</c> without an uncaught error to be known good.</summary>
    public const string SecondsSetting = "KNOWN_GOOD_SECONDS";
    public const float DefaultSeconds = 30;

    /// <summary>What the host records: the version file on trial (its MD5), its failed starts, and the version file that failed.</summary>
    public sealed record State(string? Trial = null, int FailedStarts = 0, string? Refused = null);

    /// <summary>
    /// Before <paramref name="path"/> (the cached file of <paramref name="name"/>) is replaced or deleted by an update:
    /// moves it aside, unless the known-good copy is aside already (then this one came with an unproven set and goes).
    /// </summary>
    public static void KeepAside(string cache, string name, string path)
    {
        if (!File.Exists(path)) return;
        var aside = SafePath.Resolve(Aside(cache), name) ?? throw new InvalidDataException("Refused file name: " + name);
        if (File.Exists(aside))
        {
            File.Delete(path);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(aside)!);
        BeginUpdate(cache);
        File.Move(path, aside);
    }

    /// <summary>After the update flow wrote <paramref name="version"/> as the cached version file: that set is on trial, unless it is the known-good one.</summary>
    public static void Committed(string cache, ReadOnlySpan<byte> version)
    {
        var asideVersion = Path.Combine(Aside(cache), AppConst.VerionName);
        if (!File.Exists(asideVersion)) return;
        if (File.ReadAllBytes(asideVersion).AsSpan().SequenceEqual(version))
        {
            Forget(cache);
            return;
        }
        Write(cache, Read(cache) with { Trial = Md5(version), FailedStarts = 0 });
    }

    /// <summary>Before the scripts start: a start of a set on trial counts as failed until it is proven (a crash before <c>main</c> included).</summary>
    public static void StartAttempt(string cache)
    {
        var state = Read(cache);
        if (state.Trial != null) Write(cache, state with { FailedStarts = state.FailedStarts + 1 });
    }

    /// <summary>A run of a set on trial that ended cleanly after its scripts started: not proof, but not a failed start either.</summary>
    public static void CleanExit(string cache)
    {
        var state = Read(cache);
        if (state.Trial != null && state.FailedStarts > 0) Write(cache, state with { FailedStarts = 0 });
    }

    /// <summary>The set on trial ran long enough: it is the known-good set now, and the files it replaced are removed.</summary>
    public static void Proven(string cache)
    {
        if (Read(cache).Trial == null) return;
        Util.Log("The updated resource set proved itself; the files it replaced are removed.");
        Forget(cache);
    }

    /// <summary>
    /// When the set on trial failed <see cref="FailedStartsLimit"/> starts in a row: puts the known-good files and
    /// version file back, remembers the failed version file, and gives the reason (null when nothing was done).
    /// </summary>
    public static string? RestoreIfFailing(string cache)
    {
        var state = Read(cache);
        if (state.Trial == null || state.FailedStarts < FailedStartsLimit) return null;
        var aside = Aside(cache);
        var asideVersion = Path.Combine(aside, AppConst.VerionName);
        var why = $"the updated resource set failed {state.FailedStarts} starts in a row; the known-good set is back";
        if (!File.Exists(asideVersion))
        {
            Write(cache, state with { Trial = null, FailedStarts = 0, Refused = state.Trial });
            return why + " (no earlier set was kept)";
        }
        var restored = new List<string>();
        foreach (var file in Directory.GetFiles(aside, "*", SearchOption.AllDirectories))
        {
            if (file == asideVersion) continue;
            var target = Path.Combine(cache, Path.GetRelativePath(aside, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(file, target, overwrite: true);
            restored.Add(target);
        }
        // The restored version file describes files that were all checked once; it is flushed with them.
        VersionCommit.Write(Path.Combine(cache, AppConst.VerionName), File.ReadAllBytes(asideVersion), restored);
        Write(cache, new State(Refused: state.Trial));
        Directory.Delete(aside, recursive: true);
        return why;
    }

    /// <summary>
    /// After a kill between setting a file aside and placing its replacement, while the update was not committed yet
    /// (the cached version file is still the known-good one): the known-good copies of files now missing go back, so
    /// the cached version file never names a file that is not there.
    /// </summary>
    public static void Recover(string cache)
    {
        var aside = Aside(cache);
        var asideVersion = Path.Combine(aside, AppConst.VerionName);
        var cached = Path.Combine(cache, AppConst.VerionName);
        if (!File.Exists(asideVersion) || !File.Exists(cached) || !File.ReadAllBytes(asideVersion).AsSpan().SequenceEqual(File.ReadAllBytes(cached))) return;
        foreach (var file in Directory.GetFiles(aside, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(cache, Path.GetRelativePath(aside, file));
            if (file == asideVersion || File.Exists(target)) continue;
            Util.Log("Put back a file an interrupted update had set aside: " + target);
            File.Move(file, target);
        }
    }

    /// <summary>Whether <paramref name="version"/> is the version file of a set that failed its starts and was undone.</summary>
    public static bool IsRefused(string cache, ReadOnlySpan<byte> version) => Read(cache).Refused == Md5(version);

    public static State Read(string cache)
    {
        var path = Path.Combine(cache, StateFile);
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize(File.ReadAllBytes(path), UpdateJsonContext.Default.State) ?? new State() : new State();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Util.LogWarning("The known-good record is unreadable, starting from nothing: " + e.Message);
            return new State();
        }
    }

    private static void Write(string cache, State state) =>
        AtomicFile.WriteAllBytes(Path.Combine(cache, StateFile), JsonSerializer.SerializeToUtf8Bytes(state, UpdateJsonContext.Default.State));

    // The set in the cache is the known-good one from now on: nothing aside, nothing on trial (a refused set stays refused).
    private static void Forget(string cache)
    {
        var aside = Aside(cache);
        if (Directory.Exists(aside)) Directory.Delete(aside, recursive: true);
        var state = Read(cache);
        if (state.Trial != null || state.FailedStarts != 0) Write(cache, state with { Trial = null, FailedStarts = 0 });
    }

    /// <summary>Before an update changes the cache: keeps the cached version file aside, unless the known-good one is aside already.</summary>
    public static void BeginUpdate(string cache)
    {
        var asideVersion = Path.Combine(Aside(cache), AppConst.VerionName);
        var cached = Path.Combine(cache, AppConst.VerionName);
        if (!File.Exists(asideVersion) && File.Exists(cached)) AtomicFile.Copy(cached, asideVersion);
    }

    private static string Aside(string cache) => Path.Combine(cache, AsideFolder);

    private static string Md5(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(MD5.HashData(data));
}
