using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// The audio output device. When no device opens (a machine without a sound card) it says so once and
/// stays silent: sounds still load, report their length and accept every call, but make no sound.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    private readonly List<RaylibSound> _sounds = new();
    private bool _disposed;

    private RaylibAudio(bool available) => IsAvailable = available;

    /// <summary>True when a device opened and sounds are heard.</summary>
    public bool IsAvailable { get; }

    /// <summary>Opens the default output device; never fails.</summary>
    public static RaylibAudio Open()
    {
        bool ready = false;
        AlsaLog.Install();
        RaylibLog.Quietly(() =>
        {
            if (!RL.IsAudioDeviceReady()) RL.InitAudioDevice();
            ready = RL.IsAudioDeviceReady();
        });
        if (!ready) EngineLog.LogWarning("Audio: no output device could be opened; sound is off.");
        return new RaylibAudio(ready);
    }

    /// <summary>Loads a WAV or OGG Vorbis file (recognised by content); logs and returns null when it is neither or is damaged.</summary>
    public RaylibSound? Load(string name, byte[] data)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        string? type = IsWav(data) ? ".wav" : IsOgg(data) ? ".ogg" : null;
        if (type is null)
        {
            EngineLog.LogError($"Sound '{name}': not a WAV or OGG Vorbis file.");
            return null;
        }
        Wave wave = default;
        RaylibLog.Quietly(() => wave = RL.LoadWaveFromMemory(type, data));
        if (wave.Data == null || wave.SampleRate == 0 || wave.Channels == 0)
        {
            EngineLog.LogError($"Sound '{name}': the {type[1..]} data cannot be decoded.");
            return null;
        }
        return FromWave(name, wave);
    }

    /// <summary>Loads an engine clip: its file bytes when it came from a file, else its samples.</summary>
    public RaylibSound? Load(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (clip.encodedData is { } data) return Load(clip.name, data);
        var samples = new float[clip.samples * clip.channels];
        if (samples.Length == 0 || !clip.GetData(samples, 0))
        {
            EngineLog.LogError($"Sound '{clip.name}': the clip has no samples.");
            return null;
        }
        var copy = (float*)RL.MemAlloc((uint)(samples.Length * sizeof(float)));
        samples.CopyTo(new Span<float>(copy, samples.Length));
        var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 32, Channels = (uint)clip.channels, Data = copy };
        return FromWave(clip.name, wave);
    }

    /// <summary>Restarts looping sounds that reached their end; call once a frame.</summary>
    public void Update()
    {
        foreach (var sound in _sounds) sound.Update();
    }

    internal void Forget(RaylibSound sound) => _sounds.Remove(sound);

    private RaylibSound FromWave(string name, Wave wave)
    {
        float seconds = (float)wave.SampleCount / wave.SampleRate;
        Sound sound = default;
        if (IsAvailable) sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        var result = new RaylibSound(this, name, sound, seconds);
        _sounds.Add(result);
        return result;
    }

    private static bool IsWav(byte[] data) => data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8);

    private static bool IsOgg(byte[] data) => data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8);

    /// <summary>Unloads every sound and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        for (int i = _sounds.Count - 1; i >= 0; i--) _sounds[i].Dispose();
        _disposed = true;
        if (IsAvailable) RL.CloseAudioDevice();
    }
}
