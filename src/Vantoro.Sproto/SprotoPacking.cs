/*
 * Shrinks byte data that holds many zeros and restores it, working in words of 8 bytes. Packing
 * fills a short last word with zeros and does not store the original length, so unpacking yields a
 * multiple of 8 bytes. The array overloads size a buffer and call the span overloads. Unpacking
 * walks the input twice: a length pass checks that it is complete, and the copying pass relies on
 * that check for its bounds.
 */
namespace Vantoro.Sproto;

/// <summary>"0 packing": each 8-byte word becomes a bitmap of its non-zero bytes followed by them; 0xFF runs copy mostly non-zero words.</summary>
public static class SprotoPacking
{
    private const int MaxRunWords = 256;

    /// <summary>Room that <see cref="Pack(ReadOnlySpan{byte}, Span{byte})"/> may need for an input of this length.</summary>
    public static int MaxPackedLength(int length) => checked((length + 7) / 8 * 10);

    public static byte[] Pack(ReadOnlySpan<byte> data)
    {
        // The worst case is ten bytes per word, two of run header and eight of data, so 9 input
        // bytes, which make two words, reserve 20.
        var output = new byte[MaxPackedLength(data.Length)];
        return output.AsSpan(0, Pack(data, output)).ToArray();
    }

    /// <summary>Packs into <paramref name="output"/>, which must hold <see cref="MaxPackedLength"/> bytes; returns the packed length.</summary>
    public static int Pack(ReadOnlySpan<byte> data, Span<byte> output)
    {
        if (output.Length < MaxPackedLength(data.Length)) throw new ArgumentException("output too small", nameof(output));
        Span<byte> word = stackalloc byte[8];
        int o = 0;
        int runCountPos = -1;
        int runWords = 0;
        for (int i = 0; i < data.Length; i += 8)
        {
            // Without this, a short last word would keep bytes of the word before it.
            word.Clear();
            data.Slice(i, Math.Min(8, data.Length - i)).CopyTo(word);
            int bits = 0, nonZero = 0;
            for (int b = 0; b < 8; b++)
                if (word[b] != 0) { bits |= 1 << b; nonZero++; }
            // Words with 6 or 7 non-zero bytes join an open run but do not start one. A full word
            // always goes into a run, so a bitmap of 0xFF cannot occur and the tag stays
            // unambiguous.
            bool extendsRun = runCountPos >= 0 && runWords < MaxRunWords && nonZero >= 6;
            if (nonZero == 8 || extendsRun)
            {
                if (!extendsRun)
                {
                    output[o] = 0xFF;
                    runCountPos = o + 1;
                    o += 2;
                    runWords = 0;
                }
                word.CopyTo(output.Slice(o));
                o += 8;
                // The count byte holds the number of words minus one and is rewritten for each
                // word: 0 after the first, 255 after the 256th, which fills the run.
                output[runCountPos] = (byte)runWords++;
                continue;
            }
            runCountPos = -1;
            // Bit b stands for byte b: the word 00 05 00 00 00 00 00 07 sets bits 1 and 7 and
            // packs to 82 05 07.
            output[o++] = (byte)bits;
            for (int b = 0; b < 8; b++)
                if (word[b] != 0) output[o++] = word[b];
        }
        return o;
    }

    /// <summary>The exact unpacked length, checking that the packed data is complete.</summary>
    public static int UnpackedLength(ReadOnlySpan<byte> packed)
    {
        // A single zero tag expands to 8 bytes, so the sum can pass the int range; it stays a long
        // until the final check.
        long length = 0;
        int i = 0;
        while (i < packed.Length)
        {
            int tag = packed[i++];
            if (tag == 0xFF)
            {
                if (i >= packed.Length) throw new SprotoException("unpack: truncated run header");
                int bytes = (packed[i++] + 1) * 8;
                if (packed.Length - i < bytes) throw new SprotoException("unpack: truncated run");
                i += bytes;
                length += bytes;
            }
            else
            {
                i += System.Numerics.BitOperations.PopCount((uint)tag);
                if (i > packed.Length) throw new SprotoException("unpack: truncated word");
                length += 8;
            }
        }
        return length <= Array.MaxLength ? (int)length : throw new SprotoException("unpack: result too large");
    }

    public static byte[] Unpack(ReadOnlySpan<byte> packed)
    {
        var output = new byte[UnpackedLength(packed)];
        Unpack(packed, output);
        return output;
    }

    /// <summary>Unpacks into <paramref name="output"/>, which must hold <see cref="UnpackedLength"/> bytes; returns that length.</summary>
    public static int Unpack(ReadOnlySpan<byte> packed, Span<byte> output)
    {
        int length = UnpackedLength(packed);
        if (output.Length < length) throw new ArgumentException("output too small", nameof(output));
        int i = 0, o = 0;
        while (i < packed.Length)
        {
            int tag = packed[i++];
            if (tag == 0xFF)
            {
                // The length pass has already shown that the count byte and the whole run are
                // present.
                int bytes = (packed[i++] + 1) * 8;
                packed.Slice(i, bytes).CopyTo(output.Slice(o));
                i += bytes;
                o += bytes;
                continue;
            }
            for (int b = 0; b < 8; b++)
                output[o++] = (tag & (1 << b)) != 0 ? packed[i++] : (byte)0;
        }
        return length;
    }
}
