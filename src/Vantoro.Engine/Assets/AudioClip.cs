using NVorbis;

namespace Vantoro.Engine;

/// <summary>
/// A sound: channels, frequency and length are known at load; the samples (interleaved floats in -1..1)
/// are decoded on first use.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly Func<float[]>? _decode;
    private float[]? _samples;

    private AudioClip(string name, int channels, int frequency, int samples, Func<float[]>? decode, float[]? data)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
        _decode = decode;
        _samples = data;
    }

    public int channels { get; }
    public int frequency { get; }

    /// <summary>Length in samples per channel.</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>The encoded file's bytes, for audio backends that decode themselves; null for generated clips.</summary>
    public byte[]? encodedData { get; private init; }

    /// <summary>"wav" or "ogg" for clips read from files, "pcm" for generated ones.</summary>
    public string format { get; private init; } = "pcm";

    /// <summary>True once the samples are decoded.</summary>
    public bool IsDecoded => _samples is not null;

    /// <summary>An empty clip of silence to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0 || channels <= 0 || frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), "Clip length must not be negative; channels and frequency must be positive.");
        return new AudioClip(name, channels, frequency, lengthSamples, null, new float[lengthSamples * channels]);
    }

    /// <summary>Reads a WAV or OGG Vorbis file's header (by content); logs and returns null when it is neither or is damaged.</summary>
    public static AudioClip? Decode(string name, byte[] data)
    {
        try
        {
            if (WavReader.IsWav(data))
            {
                var wav = WavReader.ReadHeader(data);
                return new AudioClip(name, wav.Channels, wav.Frequency, wav.FrameCount, () => WavReader.ReadSamples(data, wav), null) { encodedData = data, format = "wav" };
            }
            if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S')
            {
                using var reader = new VorbisReader(new MemoryStream(data), closeOnDispose: true);
                long total = reader.TotalSamples;
                if (reader.Channels <= 0 || reader.SampleRate <= 0 || total < 0 || total > int.MaxValue)
                    throw new InvalidDataException("bad Vorbis stream header");
                return new AudioClip(name, reader.Channels, reader.SampleRate, (int)total, () => DecodeOgg(data), null) { encodedData = data, format = "ogg" };
            }
            EngineLog.LogError($"AudioClip '{name}': not a WAV or OGG Vorbis file.");
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException)
        {
            EngineLog.LogError($"AudioClip '{name}': cannot read audio ({e.Message}).");
        }
        return null;
    }

    /// <summary>Copies interleaved samples starting at sample frame <paramref name="offsetSamples"/> into <paramref name="data"/>; false when the clip cannot be decoded.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        var all = Samples();
        if (all is null) return false;
        int start = Math.Clamp(offsetSamples, 0, samples) * channels;
        int count = Math.Min(data.Length, all.Length - start);
        Array.Copy(all, start, data, 0, Math.Max(0, count));
        if (count < data.Length) Array.Clear(data, Math.Max(0, count), data.Length - Math.Max(0, count));
        return true;
    }

    /// <summary>Overwrites interleaved samples starting at sample frame <paramref name="offsetSamples"/>.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        var all = Samples();
        if (all is null) return false;
        int start = Math.Clamp(offsetSamples, 0, samples) * channels;
        Array.Copy(data, 0, all, start, Math.Min(data.Length, all.Length - start));
        return true;
    }

    private float[]? Samples()
    {
        if (_samples is not null || _decode is null || IsDestroyed) return _samples;
        try
        {
            _samples = _decode();
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or InvalidOperationException or IndexOutOfRangeException)
        {
            EngineLog.LogError($"AudioClip '{name}': cannot decode samples ({e.Message}).");
        }
        return _samples;
    }

    private static float[] DecodeOgg(byte[] data)
    {
        using var reader = new VorbisReader(new MemoryStream(data), closeOnDispose: true);
        var result = new List<float>((int)Math.Min(reader.TotalSamples * reader.Channels, 1 << 24));
        var buffer = new float[4096 * reader.Channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            for (int i = 0; i < read; i++) result.Add(buffer[i]);
        return result.ToArray();
    }

    protected internal override void OnObjectDestroyed() => _samples = null;
}
