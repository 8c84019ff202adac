using System.Text.Json;
using Vantoro.Engine;
using Vantoro.Host.App;

namespace Vantoro.Host.Update;

/// <summary>
/// The highest signed sequence this host has accepted per version file, kept in the data folder (outside the
/// versioned cache, so clearing a cache does not forget it). A validly signed but older file is a replay.
/// A development host whose settings say <see cref="ResetSettingKey"/> = "true" starts from nothing.
/// </summary>
internal static class VersionSequence
{
    public const string FileName = "version-sequence.json";
    public const string ResetSettingKey = "VERSION_SEQUENCE_RESET";

    static string PathOf => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>Null when <paramref name="sequence"/> may be used (and is now recorded), else why not.</summary>
    public static string? Accept(string name, long sequence)
    {
        var recorded = Read();
        if (string.Equals(BuildSettings.Get(ResetSettingKey), "true", StringComparison.OrdinalIgnoreCase)) recorded.Clear();
        if (recorded.TryGetValue(name, out var highest))
        {
            if (sequence < highest) return $"Replayed version file: {name} has sequence {sequence}, older than {highest} already accepted";
            if (sequence == highest) return null;
        }
        recorded[name] = sequence;
        try { AtomicFile.WriteAllBytes(PathOf, JsonSerializer.SerializeToUtf8Bytes(recorded, UpdateJsonContext.Default.DictionaryStringInt64)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not remembering it only weakens the next check; the file itself is valid.
            Util.LogWarning("Cannot record the version sequence: " + e.Message);
        }
        return null;
    }

    static Dictionary<string, long> Read()
    {
        try
        {
            if (!File.Exists(PathOf)) return new(StringComparer.Ordinal);
            return JsonSerializer.Deserialize(File.ReadAllBytes(PathOf), UpdateJsonContext.Default.DictionaryStringInt64) is { } read
                ? new(read, StringComparer.Ordinal)
                : new(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Util.LogWarning("The version sequence record is unreadable, starting from nothing: " + e.Message);
            return new(StringComparer.Ordinal);
        }
    }
}
