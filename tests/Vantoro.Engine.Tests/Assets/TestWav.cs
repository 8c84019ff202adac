/*
 * Builds a complete WAV file in memory: the samples are written first, since the header's sizes
 * depend on them, then a 44 byte header is put in front. All numbers are little endian, as the
 * format demands.
 */
using System.Buffers.Binary;

namespace Vantoro.Engine.Tests.Assets;

/// <summary>Makes small WAV files: a ramp of samples so decoded values can be checked.</summary>
internal static class TestWav
{
    /// <summary>
    /// Expects 8, 16, 24 or 32 bits; isFloat is tested first and writes four bytes a sample, so it
    /// goes with 32.
    /// </summary>
    public static byte[] Make(int channels, int frequency, int bits, bool isFloat, int frames)
    {
        int bytes = bits / 8;
        var data = new byte[frames * channels * bytes];
        for (int i = 0; i < frames * channels; i++)
        {
            // Runs from -0.5 to 0.49 and repeats every 100 values, counted across channels. It
            // stays clear of full scale, so no integer conversion overflows; 8 bit samples are
            // unsigned, so -0.5 is stored as 64.
            float v = (i % 100) / 100f - 0.5f;
            var s = data.AsSpan(i * bytes);
            if (isFloat) BinaryPrimitives.WriteSingleLittleEndian(s, v);
            else if (bits == 8) s[0] = (byte)(v * 128 + 128);
            else if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(s, (short)(v * 32768));
            else if (bits == 24) { int x = (int)(v * 8388608); s[0] = (byte)x; s[1] = (byte)(x >> 8); s[2] = (byte)(x >> 16); }
            else BinaryPrimitives.WriteInt32LittleEndian(s, (int)(v * 2147483648.0));
        }
        var file = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        // Format 3 is floating point, 1 is integer PCM.
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), (short)(isFloat ? 3 : 1));
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), frequency * channels * bytes);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), (short)(channels * bytes));
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), (short)bits);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), data.Length);
        data.CopyTo(file, 44);
        return file;
    }
}
