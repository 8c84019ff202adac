/*
 * Checks clip timing and voice handling of audio sources by stepping the engine by hand and
 * reading back its state. The two helpers build a clip of a given length and a source on a new
 * object; a test then plays it, steps frames of 0.05 s and compares isPlaying, time and
 * PlayingCount. Tests that must see what reaches the device put a RecordingAudioBackend into
 * Engine.Audio.Backend before anything plays. Time.timeScale and the AudioListener settings are
 * static, so a test that changes them sets them back on its way out.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    /// <summary>
    /// With one channel at 1000 samples per second the sample count equals the length in
    /// milliseconds: 0.5 s becomes 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    private AudioSource Source(AudioClip? clip, bool loop = false)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    [Theory]
    [InlineData(false, 0.4f, true)]
    [InlineData(false, 0.6f, false)]
    [InlineData(true, 0.6f, true)]
    [InlineData(true, 5.3f, true)]
    public void On_the_silent_backend_a_clip_plays_for_its_length_unless_it_loops(bool loop, float after, bool playing)
    {
        // The rows below are about time kept without a sound device, so this premise is checked
        // before anything plays.
        Assert.IsType<SilentAudioBackend>(Engine.Audio.Backend);
        var source = Source(Clip("tone", 0.5f), loop);
        source.Play();

        // Rounded because the float division can land just under a whole number, and a plain cast
        // would then drop a frame. 0.4 s gives 8 frames, 0.6 s gives 12 and 5.3 s gives 106.
        Engine.StepFrames((int)MathF.Round(after / 0.05f), 0.05f);

        Assert.Equal(playing, source.isPlaying);
        // A looping clip wraps its position: after 5.3 s it has run ten whole times and stands at
        // 0.3 s. Three decimals leave room for the error summed over 106 steps.
        if (loop) Assert.Equal(after % 0.5f, source.time, 3);
        Assert.Equal(playing ? 1 : 0, Engine.Audio.PlayingCount);
    }

    [Fact]
    public void Time_scale_does_not_slow_a_clip_and_the_listener_pause_holds_it()
    {
        var source = Source(Clip("tone", 0.5f));
        source.Play();
        Time.timeScale = 0f;
        // Four frames of 0.05 s move the clip to 0.2 s although scaled time stands still, so
        // playback runs on unscaled time.
        Engine.StepFrames(4, 0.05f);
        Assert.Equal(0.2f, source.time, 3);

        AudioListener.pause = true;
        // One second passes, twice the clip's length, yet a paused listener leaves both the
        // position and isPlaying as they were.
        Engine.StepFrames(20, 0.05f);
        Assert.True(source.isPlaying);
        Assert.Equal(0.2f, source.time, 3);
        AudioListener.pause = false;
        // 0.2 s plus seven frames of 0.05 s makes 0.55 s, just past the end at 0.5 s.
        Engine.StepFrames(7, 0.05f);
        Assert.False(source.isPlaying);
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_backend_gets_one_voice_per_play_with_the_heard_volume_and_loses_it_on_stop_disable_and_clip_change()
    {
        var backend = new RecordingAudioBackend();
        Engine.Audio.Backend = backend;
        var source = Source(Clip("music", 10f), loop: true);
        source.volume = 0.5f;
        AudioListener.volume = 0.5f;

        source.Play();
        var voice = Assert.Single(backend.Voices).Value;
        // The heard volume is the source's 0.5 times the listener's 0.5. The last value is the
        // paused flag.
        Assert.Equal(("music", 0.25f, true, false), voice);
        source.mute = true;
        // Muting sends volume 0 to the running voice instead of stopping it, which is why it adds
        // nothing to the calls checked below.
        Assert.Equal(0f, backend.Voices.Values.Single().Volume);
        source.mute = false;

        // Playing again while playing replaces the voice: the old one is stopped before the new
        // one starts.
        source.Play();
        source.Pause();
        Assert.True(backend.Voices.Values.Single().Paused);
        Assert.False(source.isPlaying);
        source.UnPause();
        source.enabled = false;
        Assert.Empty(backend.Voices);
        source.enabled = true; // plays on becoming enabled again
        Assert.True(source.isPlaying);
        source.clip = Clip("other", 1f);
        Assert.False(source.isPlaying);

        // The three pairs come from the first Play, the second Play (stop, start), disabling
        // (stop), enabling (start) and the clip change (stop). Pausing leaves no entry.
        Assert.Equal(["start music", "stop music", "start music", "stop music", "start music", "stop music"], backend.Calls);
        AudioListener.volume = 1f;
    }

    [Fact]
    public void A_source_without_a_clip_or_a_destroyed_clip_plays_nothing_and_throws_nothing()
    {
        var backend = new RecordingAudioBackend();
        Engine.Audio.Backend = backend;
        var empty = Source(null);
        empty.Play();
        empty.PlayOneShot(null);
        AudioSource.PlayClipAtPoint(null, Vector3.Zero);
        var gone = Clip("gone", 1f);
        // A destroyed clip is still a non-null reference, so it tests a different path from the
        // null clip above.
        EngineObject.DestroyImmediate(gone);
        var stale = Source(gone);
        stale.Play();

        Assert.False(empty.isPlaying);
        Assert.False(stale.isPlaying);
        Assert.Empty(backend.Calls);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void A_clip_played_at_a_point_sounds_from_its_own_object_there_until_it_ends()
    {
        var backend = new RecordingAudioBackend();
        Engine.Audio.Backend = backend;
        var clip = Clip("coin", 0.3f);

        AudioSource.PlayClipAtPoint(clip, new Vector3(1, 2, 3), 0.5f);
        AudioSource.PlayClipAtPoint(clip, Vector3.Zero);

        var holders = EngineObject.FindObjectsOfType<AudioSource>(false);
        Assert.Equal(2, holders.Length);
        Assert.Contains(holders, h => h.name == "One shot audio" && h.transform.position == new Vector3(1, 2, 3));
        // Sorted, so the check does not depend on the order of the voices; the call without a
        // volume plays at 1.
        Assert.Equal([0.5f, 1f], backend.Voices.Values.Select(v => v.Volume).Order());
        // Five frames are 0.25 s, short of the 0.3 s clip; the two frames after that reach 0.35 s
        // and end it, which also removes the objects that held the sources.
        Engine.StepFrames(5, 0.05f);
        Assert.Equal(2, Engine.Audio.PlayingCount);
        Engine.StepFrames(2, 0.05f);
        Assert.Equal(0, Engine.Audio.PlayingCount);
        Assert.Empty(backend.Voices);
        Assert.Empty(EngineObject.FindObjectsOfType<AudioSource>(false));
    }

    [Fact]
    public void One_shots_overlap_the_clip_of_their_source_and_stop_with_it()
    {
        var source = Source(Clip("music", 10f), loop: true);
        source.Play();
        source.PlayOneShot(Clip("hit", 0.2f));
        source.PlayOneShot(Clip("hit", 0.2f), 0.3f);
        Assert.Equal(3, Engine.Audio.PlayingCount);
        // 0.25 s outlasts both 0.2 s hits, so the looping music is what remains of the three.
        Engine.StepFrames(5, 0.05f);
        Assert.Equal(1, Engine.Audio.PlayingCount);

        source.PlayOneShot(Clip("hit", 0.2f));
        source.Stop();
        Assert.Equal(0, Engine.Audio.PlayingCount);
    }

    [Fact]
    public void A_backend_set_while_clips_play_takes_their_voices_over()
    {
        var first = new RecordingAudioBackend();
        Engine.Audio.Backend = first;
        Source(Clip("music", 10f), loop: true).Play();

        var second = new RecordingAudioBackend();
        Engine.Audio.Backend = second;

        // The recorder drops a voice just on Stop, so an empty list shows that the old backend was
        // told to stop and not merely forgotten.
        Assert.Empty(first.Voices);
        Assert.Equal("music", Assert.Single(second.Voices).Value.Clip);
    }

    [Fact]
    public void A_failing_backend_is_logged_and_the_clip_still_plays_for_its_length()
    {
        Engine.Audio.Backend = new FailingBackend();
        var source = Source(Clip("broken", 0.2f));
        source.Play();
        Assert.True(source.isPlaying);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'broken'"));
        // No voice was ever started, so the end after 0.2 s has to come from the engine's own
        // clock.
        Engine.StepFrames(5, 0.05f);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Start is the one call that throws; the rest do nothing, so the logged error can be traced to
    /// starting the clip.
    /// </summary>
    private sealed class FailingBackend : IAudioBackend
    {
        public int Start(AudioClip clip, float volume, bool loop) => throw new InvalidOperationException("device lost");
        public void SetVolume(int voice, float volume) { }
        public void SetPaused(int voice, bool paused) { }
        public void Stop(int voice) { }
        public void Update() { }
    }
}
