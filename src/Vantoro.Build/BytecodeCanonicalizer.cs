namespace Vantoro.Build;

/// <summary>
/// Puts LuaJIT bytecode into one canonical byte order. LuaJIT seeds its string hash per process, and a table
/// constructor with constant keys is dumped as a template table whose hash part is written in hash-node order, so
/// the same source compiles to different bytes from run to run. Sorting each template table's hash entries by their
/// encoded bytes removes that: the loader inserts them one by one, so the order carries no meaning. Everything else
/// is copied as it is; the dump's layout (and every prototype's length) is unchanged.
/// </summary>
internal static class BytecodeCanonicalizer
{
    private const int FlagStrip = 0x02;
    private const int KgcChild = 0, KgcTable = 1, KgcI64 = 2, KgcU64 = 3, KgcComplex = 4, KgcString = 5;
    private const int KtabInt = 3, KtabNum = 4, KtabString = 5;

    /// <summary>Returns the canonical form of a LuaJIT bytecode dump; throws <see cref="FormatException"/> on a dump it cannot read.</summary>
    public static byte[] Canonicalize(byte[] dump)
    {
        var output = (byte[])dump.Clone();
        var reader = new Reader(dump);
        if (dump.Length < 5 || dump[0] != 0x1b || dump[1] != (byte)'L' || dump[2] != (byte)'J')
            throw new FormatException("not a LuaJIT bytecode dump");
        reader.Position = 4;
        var flags = reader.Uleb();
        var stripped = (flags & FlagStrip) != 0;
        if (!stripped) reader.Skip(reader.Uleb()); // chunk name

        while (true)
        {
            var length = reader.Uleb();
            if (length == 0) break;
            if (length > dump.Length - reader.Position) throw new FormatException("bytecode dump ends early");
            var end = reader.Position + (int)length;
            CanonicalizePrototype(reader, output, stripped);
            reader.Position = end;
        }
        return output;
    }

    private static void CanonicalizePrototype(Reader reader, byte[] output, bool stripped)
    {
        reader.Skip(1); // flags
        reader.Skip(1); // parameters
        reader.Skip(1); // frame size
        var upvalues = reader.Byte();
        var gcConstants = reader.Uleb();
        reader.Uleb(); // number constants, written after the GC constants
        var instructions = reader.Uleb();
        if (!stripped)
        {
            var debugSize = reader.Uleb();
            if (debugSize != 0) { reader.Uleb(); reader.Uleb(); } // first line, line count
        }
        reader.Skip(instructions * 4L);
        reader.Skip(upvalues * 2L);

        for (var i = 0; i < gcConstants; i++)
        {
            var type = reader.Uleb();
            if (type >= KgcString) reader.Skip(type - KgcString);
            else if (type == KgcTable) CanonicalizeTable(reader, output);
            else if (type is KgcI64 or KgcU64) { reader.Uleb(); reader.Uleb(); }
            else if (type == KgcComplex) { reader.Uleb(); reader.Uleb(); reader.Uleb(); reader.Uleb(); }
            else if (type != KgcChild) throw new FormatException($"unknown constant type {type}");
        }
    }

    private static void CanonicalizeTable(Reader reader, byte[] output)
    {
        var arrayCount = reader.Uleb();
        var hashCount = reader.Uleb();
        for (var i = 0; i < arrayCount; i++) SkipTableValue(reader);

        var start = reader.Position;
        var entries = new List<byte[]>((int)Math.Min(hashCount, 1 << 16));
        for (var i = 0; i < hashCount; i++)
        {
            var entryStart = reader.Position;
            SkipTableValue(reader);
            SkipTableValue(reader);
            entries.Add(reader.Slice(entryStart, reader.Position));
        }
        entries.Sort(CompareBytes);
        var at = start;
        foreach (var entry in entries)
        {
            entry.CopyTo(output, at);
            at += entry.Length;
        }
    }

    private static void SkipTableValue(Reader reader)
    {
        var type = reader.Uleb();
        if (type >= KtabString) reader.Skip(type - KtabString);
        else if (type == KtabInt) reader.Uleb();
        else if (type == KtabNum) { reader.Uleb(); reader.Uleb(); }
    }

    private static int CompareBytes(byte[] a, byte[] b) => a.AsSpan().SequenceCompareTo(b);

    private sealed class Reader(byte[] data)
    {
        public int Position;

        public byte Byte()
        {
            if (Position >= data.Length) throw new FormatException("bytecode dump ends early");
            return data[Position++];
        }

        public long Uleb()
        {
            long value = 0;
            var shift = 0;
            while (true)
            {
                var b = Byte();
                value |= (long)(b & 0x7f) << shift;
                if (b < 0x80) return value;
                shift += 7;
                if (shift > 35) throw new FormatException("bad variable-length number in bytecode dump");
            }
        }

        public void Skip(long count)
        {
            if (count < 0 || Position + count > data.Length) throw new FormatException("bytecode dump ends early");
            Position += (int)count;
        }

        public byte[] Slice(int from, int to) => data[from..to];
    }
}
