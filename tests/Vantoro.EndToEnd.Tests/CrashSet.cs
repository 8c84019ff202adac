/*
 * Reads version.txt once, in the constructor, and keeps both its raw bytes and the records that
 * Parse decodes from them. Md5 hashes a file's content into lower-case hex.
 */
using System.Security.Cryptography;
using System.Text;

namespace Vantoro.EndToEnd.Tests;

/// <summary>A published resource set: its remote folder, the bytes of its version file and the records decoded from them.</summary>
internal sealed class CrashSet
{
    public CrashSet(string name, string folder)
    {
        Name = name;
        Folder = folder;
        VersionBytes = File.ReadAllBytes(Path.Combine(folder, "version.txt"));
        Files = Parse(VersionBytes);
    }

    public string Name { get; }

    public string Folder { get; }

    public byte[] VersionBytes { get; }

    public IReadOnlyDictionary<string, (string Md5, long Size)> Files { get; }

    public static Dictionary<string, (string Md5, long Size)> Parse(byte[] versionText)
    {
        var files = new Dictionary<string, (string, long)>(StringComparer.Ordinal);
        foreach (var line in Encoding.UTF8.GetString(versionText).Split('\n'))
        {
            var fields = line.Split('|');
            // Lines with fewer than three fields, such as the empty one after a final newline, are
            // skipped; "a.ab|9f|120" gives a.ab the pair ("9f", 120). A repeated name makes Add
            // throw, and a size that is no number makes long.Parse throw.
            if (fields.Length >= 3) files.Add(fields[0], (fields[1], long.Parse(fields[2].Trim())));
        }
        return files;
    }

    public static string Md5(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
