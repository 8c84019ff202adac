using System.Buffers.Binary;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vantoro.Engine;

/// <summary>
/// The bundle file format ("VTAB", see Bundles/README.md): magic, format version, header length, a UTF-8 JSON
/// header naming the bundle and its entries, the entries' bytes, and a 16-byte digest of everything before it, so
/// a truncated or damaged file is always detected before any asset is read. Version 2 digests with XxHash128 (a
/// fraction of MD5's cost on every load); version 1 files, digested with MD5, still read.
/// </summary>
public sealed class BundleFile
{
    public const int FormatVersion = 2;
    private const int Md5FormatVersion = 1;
    internal static readonly byte[] Magic = "VTAB"u8.ToArray();
    internal const int PrefixLength = 12;
    internal const int DigestLength = 16;

    private readonly byte[] _data;
    private readonly int _payloadStart;

    private BundleFile(string name, IReadOnlyList<BundleEntry> entries, byte[] data, int payloadStart)
    {
        Name = name;
        Entries = entries;
        _data = data;
        _payloadStart = payloadStart;
    }

    /// <summary>The bundle's name as the build wrote it (its file name, e.g. "ui_login.ab").</summary>
    public string Name { get; }

    public IReadOnlyList<BundleEntry> Entries { get; }

    /// <summary>The stored bytes of one entry.</summary>
    public ReadOnlySpan<byte> Read(BundleEntry entry) => ReadMemory(entry).Span;

    /// <summary>The stored bytes of one entry, in place in the file's buffer.</summary>
    public ReadOnlyMemory<byte> ReadMemory(BundleEntry entry) => _data.AsMemory(_payloadStart + (int)entry.Offset, (int)entry.Length);

    /// <summary>Checks and parses a whole bundle file; throws <see cref="BundleFormatException"/> naming what is wrong.</summary>
    public static BundleFile Parse(byte[] data)
    {
        if (data.Length < PrefixLength + DigestLength) throw new BundleFormatException($"file of {data.Length} bytes is too short to be a bundle");
        if (!data.AsSpan(0, 4).SequenceEqual(Magic)) throw new BundleFormatException("not a bundle file (bad magic)");
        int version = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4));
        if (version is not (FormatVersion or Md5FormatVersion)) throw new BundleFormatException($"unsupported bundle format version {version}");
        var stored = data.AsSpan(data.Length - DigestLength);
        var digested = data.AsSpan(0, data.Length - DigestLength);
        var actual = version == FormatVersion ? XxHash128.Hash(digested) : MD5.HashData(digested);
        if (!stored.SequenceEqual(actual)) throw new BundleFormatException("checksum mismatch (truncated or corrupt file)");
        uint headerLength = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(8));
        long payloadStart = PrefixLength + (long)headerLength;
        long payloadLength = data.Length - DigestLength - payloadStart;
        if (payloadLength < 0) throw new BundleFormatException("header length exceeds the file");

        Header header;
        try
        {
            header = JsonSerializer.Deserialize(data.AsSpan(PrefixLength, (int)headerLength), BundleJsonContext.Default.Header)
                     ?? throw new BundleFormatException("empty header");
        }
        catch (JsonException e)
        {
            throw new BundleFormatException($"unreadable header ({e.Message})");
        }
        if (string.IsNullOrEmpty(header.Name)) throw new BundleFormatException("header has no bundle name");
        var entries = new List<BundleEntry>();
        foreach (var e in header.Assets ?? [])
        {
            if (string.IsNullOrEmpty(e.Name) || e.Offset < 0 || e.Length < 0 || e.Offset + e.Length > payloadLength || !Enum.IsDefined(e.Kind))
                throw new BundleFormatException($"bad entry '{e.Name}' in header");
            entries.Add(new BundleEntry(e.Name, e.Path ?? e.Name, e.Kind, e.Offset, e.Length));
        }
        return new BundleFile(header.Name, entries, data, (int)payloadStart);
    }

    /// <summary>Encodes a bundle; asset bytes are stored as given.</summary>
    public static byte[] Encode(string bundleName, IEnumerable<BundleAsset> assets)
    {
        var list = assets.ToList();
        var header = new Header { Name = bundleName, Assets = [] };
        long offset = 0;
        foreach (var a in list)
        {
            header.Assets.Add(new HeaderEntry { Name = a.Name, Path = a.Path, Kind = a.Kind, Offset = offset, Length = a.Data.Length });
            offset += a.Data.Length;
        }
        var headerBytes = JsonSerializer.SerializeToUtf8Bytes(header, BundleJsonContext.Default.Header);
        var result = new byte[PrefixLength + headerBytes.Length + offset + DigestLength];
        Magic.CopyTo(result, 0);
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(8), (uint)headerBytes.Length);
        headerBytes.CopyTo(result, PrefixLength);
        int pos = PrefixLength + headerBytes.Length;
        foreach (var a in list)
        {
            a.Data.CopyTo(result, pos);
            pos += a.Data.Length;
        }
        XxHash128.Hash(result.AsSpan(0, pos)).CopyTo(result, pos);
        return result;
    }

    /// <summary>Writes a bundle file through a temporary file and a rename.</summary>
    public static void Write(string path, string bundleName, IEnumerable<BundleAsset> assets) =>
        AtomicFile.WriteAllBytes(path, Encode(bundleName, assets));

    internal sealed class Header
    {
        public string Name { get; set; } = "";
        public List<HeaderEntry>? Assets { get; set; }
    }

    internal sealed class HeaderEntry
    {
        public string Name { get; set; } = "";
        public string? Path { get; set; }
        public AssetKind Kind { get; set; }
        public long Offset { get; set; }
        public long Length { get; set; }
    }
}
