using Vantoro.Host.App;

namespace Vantoro.Host.Update;

/// <summary>
/// A cached file that fails its check when loaded (a damaged disk) is deleted with the cached version files, so
/// the next update check trusts no cached hash, checks every cached file by its own and fetches what is missing.
/// The start that found one runs the update once more (<see cref="TakeRestart"/>); a second damaged start waits
/// for the next one, so a file that keeps failing cannot loop.
/// </summary>
public static class CacheRepair
{
    private static bool sFound;
    private static bool sRestarted;

    /// <summary>Handles a file that could not be loaded; false when it is not a cached file (nothing to repair).</summary>
    public static bool Refuse(string path)
    {
        var cache = Path.GetFullPath(AppConst.CachePath);
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(cache, StringComparison.Ordinal) || !File.Exists(full)) return false;
        try
        {
            File.Delete(full);
            // Without a cached version file the check trusts no cached hash: every cached file is checked by its own.
            foreach (var name in new[] { AppConst.VerionName, AppConst.PatchName }) File.Delete(cache + name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogError("A cached file failed its check and cannot be removed: " + full + ": " + e.Message);
            return false;
        }
        Util.Log("A cached file failed its check and was deleted; the next update check fetches it: " + full);
        sFound = true;
        return true;
    }

    /// <summary>True once per process after a damaged cached file was found: the caller then runs the update again.</summary>
    public static bool TakeRestart()
    {
        if (!sFound || sRestarted) return false;
        sFound = false;
        sRestarted = true;
        return true;
    }

    /// <summary>Forgets what this process found (tests and a fresh facade).</summary>
    public static void Reset() => sFound = sRestarted = false;
}
