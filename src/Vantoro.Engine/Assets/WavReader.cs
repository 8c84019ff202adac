/*
 * Decodes WAVE bytes held in memory into float samples. IsWav tests the signature, ReadHeader
 * walks the chunks to find the format and the sample data, and ReadSamples converts that data
 * using the returned Header. ReadHeader does not test the signature itself, so call IsWav first,
 * and pass ReadSamples the same array the header came from.
 */
using System.Buffers.Binary;

namespace Vantoro.Engine;

/// <summary>Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or extensible.</summary>
internal static class WavReader
{
    internal readonly record struct Header(int Channels, int Frequency, int BitsPerSample, bool IsFloat, int DataOffset, int DataLength)
    {
        /// <summary>
        /// Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        /// frame, give 2 frames. ReadHeader only returns nonzero channels and bits, which keeps the
        /// divisor above zero.
        /// </summary>
        public int FrameCount => DataLength / (Channels * (BitsPerSample / 8));
    }

    public static bool IsWav(byte[] d) =>
        d.Length >= 12 && d[0] == 'R' && d[1] == 'I' && d[2] == 'F' && d[3] == 'F' && d[8] == 'W' && d[9] == 'A' && d[10] == 'V' && d[11] == 'E';

    public static Header ReadHeader(byte[] d)
    {
        // The chunks start after the 12-byte RIFF/WAVE signature.
        int pos = 12, channels = 0, frequency = 0, bits = 0;
        bool isFloat = false, haveFormat = false;
        while (pos + 8 <= d.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 4));
            int body = pos + 8;
            if (id == "fmt ")
            {
                if (size < 16 || body + 16 > d.Length) throw new InvalidDataException("truncated fmt chunk");
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14));
                // The extensible tag 0xFFFE hides the real encoding in the first two bytes of the
                // sub-format, 24 bytes into the chunk. If the chunk is too short for that, the tag
                // stays 0xFFFE and is refused below.
                if (tag == 0xFFFE && size >= 26 && body + 26 <= d.Length) tag = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 24));
                isFloat = tag == 3;
                if (tag != 1 && tag != 3) throw new InvalidDataException($"unsupported WAV encoding {tag}");
                if (channels <= 0 || frequency <= 0 || bits is not (8 or 16 or 24 or 32) || (isFloat && bits != 32))
                    throw new InvalidDataException($"unsupported WAV format ({channels} channels, {frequency} Hz, {bits} bits)");
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before fmt chunk");
                // A data chunk cut short by a truncated file keeps what is there.
                int length = (int)Math.Min(size, d.Length - body);
                return new Header(channels, frequency, bits, isFloat, body, length);
            }
            // Chunks are padded to an even length, so a 5-byte body advances by 6.
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no fmt chunk");
    }

    /// <summary>
    /// Returns the samples interleaved by channel, as they lie in the file.
    /// </summary>
    public static float[] ReadSamples(byte[] d, Header h)
    {
        int bytes = h.BitsPerSample / 8;
        int count = h.FrameCount * h.Channels;
        var result = new float[count];
        var span = d.AsSpan(h.DataOffset);
        for (int i = 0; i < count; i++)
        {
            var s = span.Slice(i * bytes, bytes);
            // Integers are divided by half their range, so 16-bit -32768 gives -1. 8-bit data is
            // unsigned with silence at 128. For 24 bits, shifting left then right by 8 extends the
            // sign: bytes 00 00 80 become -8388608, hence -1. Float samples pass through
            // unclamped.
            result[i] = h.BitsPerSample switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ when h.IsFloat => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return result;
    }
}
