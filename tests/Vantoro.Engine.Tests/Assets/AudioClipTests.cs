/*
 * Decodes WAV bytes built by TestWav and checks format, length and sample values, then the
 * handling of short reads, broken data and generated clips. Decode reads the header at once, while
 * the samples wait until GetData first asks for them.
 */
namespace Vantoro.Engine.Tests.Assets;

public class AudioClipTests : EngineTest
{
    [Theory]
    [InlineData(1, 8000, 8, false)]
    [InlineData(2, 22050, 16, false)]
    [InlineData(1, 44100, 24, false)]
    [InlineData(2, 48000, 32, false)]
    [InlineData(1, 16000, 32, true)]
    public void WavHeaderAndSamplesAreRead(int channels, int frequency, int bits, bool isFloat)
    {
        var clip = AudioClip.Decode("beep", TestWav.Make(channels, frequency, bits, isFloat, frames: 400));

        Assert.NotNull(clip);
        Assert.Equal((channels, frequency, 400), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(400f / frequency, clip.length, 5);
        Assert.False(clip.IsDecoded);
        var data = new float[10];
        Assert.True(clip.GetData(data, 0));
        Assert.True(clip.IsDecoded);
        // The ramp starts at -0.5 and climbs by 0.01 per value; two decimals leave room for the
        // coarse 8 bit steps, where -0.49 comes back as about -0.492.
        Assert.Equal(-0.5f, data[0], 2);
        Assert.Equal(-0.49f, data[1], 2);
    }

    [Fact]
    public void GetDataPastTheEndFillsWithSilence()
    {
        var clip = AudioClip.Decode("short", TestWav.Make(1, 8000, 16, false, frames: 4))!;
        var data = new float[8];
        // Filled with 9 so that silence must really be written: from frame 2 of 4 only two samples
        // remain, and the other six become 0.
        Array.Fill(data, 9f);

        Assert.True(clip.GetData(data, 2));
        Assert.NotEqual(0f, data[0]);
        Assert.All(data[2..], v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// Too short for any header, an Ogg signature with no usable page, and a RIFF header without
    /// chunks.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void UnreadableAudioGivesNullAndALogLine(byte[] data)
    {
        Assert.Null(AudioClip.Decode("broken", data));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("AudioClip 'broken'"));
    }

    [Fact]
    public void GeneratedClipKeepsWrittenSamples()
    {
        var clip = AudioClip.Create("tone", 4, 2, 100);
        // The offset counts frames, not floats: frame 1 of a stereo clip starts at index 2. Four
        // frames at 100 per second last 0.04 seconds.
        Assert.True(clip.SetData([0.25f, -0.25f], 1));
        var data = new float[8];
        clip.GetData(data, 0);
        Assert.Equal([0f, 0f, 0.25f, -0.25f, 0f, 0f, 0f, 0f], data);
        Assert.Equal(0.04f, clip.length, 5);
    }
}
