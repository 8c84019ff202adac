using System.Globalization;
using System.Security.Cryptography;

namespace Vantoro.Host.Update;

/// <summary>
/// The version file format, written by the resource build and read by the host: one record per line,
/// "name|md5|size", the MD5 as 32 lower-case hexadecimal digits; a record with one field is ignored, one with two
/// has no size, fields after the third are ignored. Also the two comparisons of version maps the update flow runs.
/// </summary>
public static class VersionFile
{
    /// <summary>The version file of <paramref name="files"/>: records sorted by name, joined by line feeds.</summary>
    public static string Make(IEnumerable<KeyValuePair<string, byte[]>> files) =>
        string.Join('\n', files.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => $"{f.Key}|{Md5(f.Value)}|{f.Value.LongLength}"));

    /// <summary>The lower-case hexadecimal MD5 of some bytes.</summary>
    public static string Md5(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(MD5.HashData(data));

    /// <summary>
    /// Adds the records of <paramref name="content"/> to both maps. A repeated name, a size that is not an unsigned
    /// integer, or a name that would lead outside the resource folder is an error.
    /// </summary>
    public static void Decode(string content, IDictionary<string, string> dict, IDictionary<string, ulong> size)
    {
        foreach (var record in content.Split('\n'))
        {
            var fields = record.Split('|');
            if (fields.Length < 2) continue;
            var name = fields[0];
            if (!SafePath.IsSafeName(name))
            {
                Util.Log("Refused file name in version file: " + name);
                throw new InvalidDataException("Refused file name in version file: " + name);
            }
            if (dict.ContainsKey(name)) Util.Log("Same key name:" + name);
            dict.Add(name, fields[1]);
            if (fields.Length >= 3)
                size.Add(name, ulong.Parse(fields[2], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Decodes record by record; null when all decode, else "name line N: why (record)" (the maps then hold the records before it).</summary>
    public static string? TryDecode(string fileName, string content, IDictionary<string, string> dict, IDictionary<string, ulong> size)
    {
        var records = content.Split('\n');
        for (int i = 0; i < records.Length; i++)
        {
            try { Decode(records[i], dict, size); }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or InvalidDataException)
            {
                var why = e is ArgumentException && e is not ArgumentOutOfRangeException ? "a repeated name" : e is InvalidDataException ? "a refused name" : "a bad size";
                return $"{fileName} line {i + 1}: {why} ({records[i].TrimEnd('\r')})";
            }
        }
        return null;
    }

    /// <summary>
    /// Appends to <paramref name="files"/> the names of <paramref name="remote"/> to download into <paramref name="cache"/>:
    /// script bundles of other widths than <paramref name="scriptPrefix"/> ("lua32", "lua64") are skipped, a name the
    /// local map has with the same hash is trusted, and a cached file is looked at by its MD5. A cached file with a
    /// stale hash is handed to <paramref name="discard"/> (name, path), which deletes it or keeps it aside.
    /// </summary>
    public static void Compare(IDictionary<string, string> local, IDictionary<string, string> remote, List<string> files,
        string cache, string scriptPrefix, Action<string, string> discard)
    {
        foreach (var (name, hash) in remote)
        {
            if (name.StartsWith("lua", StringComparison.Ordinal) && name != "luaconfig.ab" && !name.StartsWith(scriptPrefix, StringComparison.Ordinal)) continue;
            if (local.TryGetValue(name, out var localHash) && localHash == hash) continue;
            var path = CacheFile(cache, name);
            if (File.Exists(path))
            {
                if (Util.md5file(path) == hash) continue;
                discard(name, path);
            }
            files.Add(name);
        }
    }

    /// <summary>The remote names that the installed set lacks or has with another hash, each mapped to true.</summary>
    public static Dictionary<string, bool> CacheFileSet(IDictionary<string, string> stream, IDictionary<string, string> remote)
    {
        var set = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var (name, hash) in remote)
            if (!stream.TryGetValue(name, out var installedHash) || installedHash != hash) set[name] = true;
        return set;
    }

    /// <summary>The cache path of a version file name; names were checked when decoded, this guards maps built elsewhere.</summary>
    public static string CacheFile(string cache, string name)
    {
        if (SafePath.Resolve(cache, name) is { } path) return path;
        Util.Log("Refused file name in version file: " + name);
        throw new InvalidDataException("Refused file name in version file: " + name);
    }
}
