using System.Security.Cryptography;

namespace Vantoro.Build;

/// <summary>Version files ("version.txt", "pversion.txt"): name|md5|size lines, sorted by name, joined by line feeds.</summary>
public static class VersionFile
{
    public static string Make(IEnumerable<KeyValuePair<string, byte[]>> files) =>
        string.Join('\n', files.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => $"{f.Key}|{Md5(f.Value)}|{f.Value.LongLength}"));

    /// <summary>The lower-case hexadecimal MD5 of some bytes.</summary>
    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));
}
