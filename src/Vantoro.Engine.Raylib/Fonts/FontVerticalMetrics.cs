using System.Buffers.Binary;

namespace Vantoro.Engine.Raylib;

/// <summary>A face's line metrics in font units, from its 'hhea' table (the values raylib's rasteriser scales by).</summary>
public readonly record struct FontVerticalMetrics(int Ascender, int Descender, int LineGap)
{
    /// <summary>Ascender minus descender: a glyph rasterised at N pixels spans N pixels over this many units.</summary>
    public int Height => Ascender - Descender;

    /// <summary>Reads the metrics of a single-face font file; throws <see cref="InvalidDataException"/> when it has no usable 'hhea' table.</summary>
    public static FontVerticalMetrics Read(ReadOnlySpan<byte> ttf)
    {
        if (ttf.Length < 12) throw new InvalidDataException("Font file is too short.");
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > ttf.Length) break;
            if (!ttf.Slice(record, 4).SequenceEqual("hhea"u8)) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(ttf[(record + 8)..]);
            if (offset + 10 > ttf.Length) break;
            var hhea = ttf[(int)offset..];
            var metrics = new FontVerticalMetrics(
                BinaryPrimitives.ReadInt16BigEndian(hhea[4..]),
                BinaryPrimitives.ReadInt16BigEndian(hhea[6..]),
                BinaryPrimitives.ReadInt16BigEndian(hhea[8..]));
            if (metrics.Height <= 0) throw new InvalidDataException("Font's 'hhea' table gives no line height.");
            return metrics;
        }
        throw new InvalidDataException("Font file has no 'hhea' table.");
    }
}
