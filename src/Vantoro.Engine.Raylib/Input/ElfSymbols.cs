using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// Finds functions a loaded native library keeps to itself (its ELF symbol table, when the library is not stripped):
/// the address of such a symbol is the library's load address plus the symbol's value, and the load address follows
/// from an exported function whose address the loader already gives.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2, DynamicSymbolTable = 11;
    private static readonly byte[] Magic = [0x7f, (byte)'E', (byte)'L', (byte)'F'];

    /// <summary>The addresses of <paramref name="names"/> in the library that exports <paramref name="exportName"/> at <paramref name="exportAddress"/>; null when any is missing.</summary>
    public static Dictionary<string, nint>? Find(nint exportAddress, string exportName, params string[] names)
    {
        var path = MappedFile(exportAddress);
        if (path is null) return null;
        byte[] elf;
        try { elf = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var values = Read(elf, [exportName, .. names]);
        if (values is null || !values.TryGetValue(exportName, out var exportValue)) return null;
        var load = exportAddress - (nint)exportValue;
        var result = new Dictionary<string, nint>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (!values.TryGetValue(name, out var value)) return null;
            result[name] = load + (nint)value;
        }
        return result;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process (Linux), or null.</summary>
    private static string? MappedFile(nint address)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, null, out var start) ||
                !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, null, out var end)) continue;
            if (at < start || at >= end) continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>The values of the wanted function symbols of a 64-bit little-endian ELF file (static table first, then the dynamic one).</summary>
    private static Dictionary<string, ulong>? Read(byte[] elf, string[] wanted)
    {
        var data = elf.AsSpan();
        if (data.Length < 64 || !data[..4].SequenceEqual(Magic) || data[4] != 2 || data[5] != 1) return null;
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        if (entrySize < 64 || sectionsAt <= 0 || sectionsAt + (long)entrySize * count > data.Length) return null;
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var names = wanted.ToDictionary(w => w, w => Encoding.ASCII.GetBytes(w), StringComparer.Ordinal);
        foreach (var type in new[] { SymbolTable, DynamicSymbolTable })
            for (int i = 0; i < count; i++)
            {
                var section = data.Slice((int)(sectionsAt + (long)i * entrySize), 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != type) continue;
                var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
                var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
                if (link >= count || offset < 0 || offset + size > data.Length) continue;
                var strings = data.Slice((int)(sectionsAt + (long)link * entrySize), 64);
                var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
                var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
                if (stringsAt < 0 || stringsAt + stringsSize > data.Length) continue;
                var table = data.Slice((int)stringsAt, (int)stringsSize);
                for (long at = offset; at + 24 <= offset + size; at += 24)
                {
                    var symbol = data.Slice((int)at, 24);
                    var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    if (value == 0 || (symbol[4] & 0xf) != 2) continue; // functions with an address only
                    var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                    if (nameAt >= table.Length) continue;
                    var name = table[nameAt..];
                    var end = name.IndexOf((byte)0);
                    if (end < 0) continue;
                    name = name[..end];
                    foreach (var (text, bytes) in names)
                        if (!found.ContainsKey(text) && name.SequenceEqual(bytes)) found[text] = value;
                }
            }
        return found;
    }
}
