using System.Globalization;
using Vantoro.Engine;
using Vantoro.Host.App;

namespace Vantoro.Host.Update;

/// <summary>
/// What the update flow takes from a resource server, bounded by build settings: a version file, its signature
/// or the configuration is capped in size and in total time; a listed file never grows past the size the signed
/// version file gives and must arrive at a minimum average rate. Past a limit a request fails as a network error
/// and the flow's own handling (retry, stop) applies.
/// </summary>
internal static class UpdateLimits
{
    public const string ListMaxBytesSetting = "UPDATE_LIST_MAX_BYTES";
    public const string DeadlineSetting = "UPDATE_REQUEST_DEADLINE_SECONDS";
    public const string MinimumRateSetting = "UPDATE_MIN_BYTES_PER_SECOND";

    /// <summary>A GET of a version file, a signature or the configuration.</summary>
    public static WebRequest Listing(string url)
    {
        var request = WebRequest.Get(url);
        request.maxBytes = Setting(ListMaxBytesSetting, 4 << 20);
        request.deadline = Setting(DeadlineSetting, 60);
        return request;
    }

    /// <summary>A download of a file the signed version file lists, with its size when the list gives one.</summary>
    public static WebRequest Download(string url, string path, ulong? size)
    {
        var request = WebRequest.Download(url, path);
        if (size is { } bytes)
        {
            // The signed size is authoritative: a longer body is cut off at once (an empty file may not grow either).
            request.maxBytes = (long)Math.Max(bytes, 1);
            request.deadline = Setting(DeadlineSetting, 60) + (double)bytes / Math.Max(1, Setting(MinimumRateSetting, 16 << 10));
        }
        return request;
    }

    private static long Setting(string key, long fallback) =>
        long.TryParse(BuildSettings.Get(key), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
}
