/*
 * Loads a generated WAV file and a generated clip through RaylibAudio, checks their length, volume
 * and playback state, then checks that unreadable bytes give null and an error naming the sound.
 * The expectations follow IsAvailable, so they hold with or without an output device.
 */
namespace Vantoro.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Must stay above _audio: field initializers run in textual order, and the missing-device
    /// message is expected among the captured entries.
    /// </summary>
    private readonly LogCapture _log = EngineLog.Capture();
    private readonly RaylibAudio _audio = RaylibAudio.Open();

    /// <summary>
    /// Mono 16-bit PCM takes two bytes a frame: 0.5 s at 8000 Hz is 4000 frames, 8000 data bytes
    /// and a RIFF size of 8036.
    /// </summary>
    private static byte[] Wav(int frequency, float seconds)
    {
        int frames = (int)(frequency * seconds);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(frequency); w.Write(frequency * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 0.2) * 8000));
        w.Flush();
        return stream.ToArray();
    }

    [Fact]
    public void SoundsLoadAndPlayWhetherOrNotADeviceOpened()
    {
        if (!_audio.IsAvailable) Assert.Single(_log.Entries, e => e.Text.Contains("no output device"));

        using var sound = _audio.Load("beep", Wav(8000, 0.5f))!;
        // 4410 frames at 44100 Hz last 0.1 s; the two channels must not change that.
        var clip = AudioClip.Create("generated", 4410, 2, 44100);
        using var generated = _audio.Load(clip)!;

        Assert.Equal(0.5f, sound.Length, 3);
        Assert.Equal(0.1f, generated.Length, 3);
        sound.Volume = 2f;
        Assert.Equal(1f, sound.Volume);
        sound.Play();
        Assert.Equal(_audio.IsAvailable, sound.IsAudible);
        if (!_audio.IsAvailable) Assert.False(sound.IsPlaying);
        sound.Stop();
        Assert.False(sound.IsPlaying);
    }

    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "not audio", "hello"u8.ToArray() },
        { "truncated WAV", Wav(8000, 0.1f)[..30] },
        { "OGG header only", "OggS\0\0\0\0\0\0\0\0"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableBytesAreLoggedAndGiveNoSound(string name, byte[] data)
    {
        Assert.Null(_audio.Load(name, data));
        Assert.True(_log.Contains(LogLevel.Error, name));
    }

    public void Dispose()
    {
        _audio.Dispose();
        _log.Dispose();
    }
}
