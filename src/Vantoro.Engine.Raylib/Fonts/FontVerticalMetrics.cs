using System.Buffers.Binary;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// A face's line metrics in font units from its 'hhea' table (the values raylib's rasteriser scales by), and the
/// size of its em square from its 'head' table.
/// </summary>
public readonly record struct FontVerticalMetrics(int Ascender, int Descender, int LineGap, int UnitsPerEm)
{
    /// <summary>Ascender minus descender: a glyph rasterised at N pixels spans N pixels over this many units.</summary>
    public int Height => Ascender - Descender;

    /// <summary>The pixel size raylib must be asked for so that the em square is <paramref name="emPixels"/> pixels.</summary>
    public int RasterSizeForEm(int emPixels) => Math.Max(1, (int)MathF.Round(emPixels * (float)Height / UnitsPerEm));

    /// <summary>Reads the metrics of a single-face font file; throws <see cref="InvalidDataException"/> when it has no usable 'hhea' or 'head' table.</summary>
    public static FontVerticalMetrics Read(ReadOnlySpan<byte> ttf)
    {
        if (ttf.Length < 12) throw new InvalidDataException("Font file is too short.");
        var hhea = Table(ttf, "hhea"u8, 10) ?? throw new InvalidDataException("Font file has no 'hhea' table.");
        var head = Table(ttf, "head"u8, 20) ?? throw new InvalidDataException("Font file has no 'head' table.");
        var metrics = new FontVerticalMetrics(
            BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 4)..]),
            BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 6)..]),
            BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 8)..]),
            BinaryPrimitives.ReadUInt16BigEndian(ttf[(head + 18)..]));
        if (metrics.Height <= 0) throw new InvalidDataException("Font's 'hhea' table gives no line height.");
        if (metrics.UnitsPerEm < 16) throw new InvalidDataException("Font's 'head' table gives no em size.");
        return metrics;
    }

    /// <summary>The offset of a table at least <paramref name="minLength"/> bytes long that lies inside the file, or null.</summary>
    private static int? Table(ReadOnlySpan<byte> ttf, ReadOnlySpan<byte> tag, int minLength)
    {
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > ttf.Length) break;
            if (!ttf.Slice(record, 4).SequenceEqual(tag)) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(ttf[(record + 8)..]);
            return offset + minLength <= ttf.Length ? (int)offset : null;
        }
        return null;
    }
}
