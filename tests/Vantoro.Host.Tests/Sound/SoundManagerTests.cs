/*
 * Runs the sound manager in a live scene against WAV files written to disk, and checks music,
 * one-shot effects, the two stored switches and clip caching. The constructor generates the clips,
 * registers their folder as a resource root, and starts the facade on an object that carries an
 * audio source, where the music plays. Tests advance time only by stepping the engine, then read
 * the music source, the count of playing sounds and the log. Dispose clears the static resource
 * and preference state that would otherwise reach the next test.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Sound;
using Vantoro.Host.Tests.App;

namespace Vantoro.Host.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run top to bottom, so the scene exists before the game object below is
    /// created.
    /// </summary>
    private readonly HostScene mScene = new();
    private readonly string mResources;
    private readonly GameObject mMain = new("Main", typeof(AudioSource));
    private readonly Tests.App.LuaManager mLua;
    private readonly SoundManager mSound;

    public SoundManagerTests()
    {
        mResources = Path.Combine(mScene.PersistentPath, "Resources");
        Directory.CreateDirectory(Path.Combine(mResources, "Sounds"));
        File.WriteAllBytes(Path.Combine(mResources, "Sounds", "lobby.wav"), Wav(2f));
        File.WriteAllBytes(Path.Combine(mResources, "Sounds", "battle.wav"), Wav(2f));
        File.WriteAllBytes(Path.Combine(mResources, "Sounds", "coin.wav"), Wav(0.25f));
        // The file exists and begins like a WAV but has no format or data chunk, so it fails at
        // decoding and not at lookup.
        File.WriteAllText(Path.Combine(mResources, "Sounds", "broken.wav"), "RIFF but nothing more");
        Resources.Reset();
        // With this folder as a root, "Sounds/lobby" finds Sounds/lobby.wav; callers leave out the
        // extension.
        Resources.RegisterFolder(mResources);
        AppFacade.Instance.Startup(mMain);
        mLua = AppFacade.Instance.AddManager<Tests.App.LuaManager>();
        mSound = AppFacade.Instance.AddManager<SoundManager>();
        // One short frame passes here, so each test body starts with both managers already past
        // their first step.
        mScene.Engine.Step(0.01f);
    }

    public void Dispose()
    {
        // Resource folders and preferences are static; left in place, a switch stored as 0 would
        // mute a later test.
        Resources.Reset();
        Preferences.DeleteAll();
        mScene.Dispose();
    }

    /// <summary>A mono 8 kHz WAV of silence.</summary>
    private static byte[] Wav(float seconds)
    {
        // Counts samples, each two bytes: 0.25 s gives 2000 samples, 4000 data bytes and a RIFF
        // size of 4036.
        var clip = (int)(8000 * seconds);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The 36 covers what follows the size field before the samples: 4 bytes of "WAVE", 24 of
        // format chunk and 8 of data header.
        w.Write("RIFF"u8); w.Write(36 + clip * 2); w.Write("WAVE"u8);
        // BinaryWriter picks the width from the argument type, so the short casts are needed for
        // the two-byte fields. The 16000 is bytes per second, 8000 samples of 2 bytes.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(clip * 2); w.Write(new byte[clip * 2]);
        w.Flush();
        return stream.ToArray();
    }

    private AudioSource Music => mMain.GetComponent<AudioSource>()!;

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, -1, false, false)]
    public void The_two_switches_default_to_on_and_allow_only_when_exactly_1(int? music, int? effects, bool canMusic, bool canEffects)
    {
        // A null leaves the key unset, which is how the first row reaches the defaults.
        if (music is int m) Preferences.SetInt("Vantoro_BackSound", m);
        if (effects is int e) Preferences.SetInt("Vantoro_SoundEffect", e);

        Assert.Equal(canMusic, mSound.CanPlayBackSound());
        Assert.Equal(canEffects, mSound.CanPlaySoundEffect());
    }

    [Fact]
    public void Music_plays_in_a_loop_on_the_main_objects_source_and_the_same_path_again_does_not_restart_it()
    {
        mSound.PlayBacksound("Sounds/lobby", true);
        // Three seconds outlast the two-second clip, so music still playing afterwards must have
        // looped.
        mScene.Engine.StepFrames(30, 0.1f);
        float position = Music.time;
        mSound.PlayBacksound("Sounds/lobby", true);

        Assert.True(Music.isPlaying);
        Assert.True(Music.loop);
        Assert.Equal("lobby", Music.clip!.name);
        // No frame runs between the two readings, so exact equality holds unless the second call
        // moved the playhead.
        Assert.Equal(position, Music.time);
        Assert.Equal(1, mScene.Engine.Audio.PlayingCount);
    }

    [Fact]
    public void Another_path_swaps_the_music_and_canPlay_false_stops_it_clears_the_clip_and_frees_memory()
    {
        mSound.PlayBacksound("Sounds/lobby", true);
        mSound.PlayBacksound("Sounds/battle", true);
        Assert.Equal("battle", Music.clip!.name);
        Assert.Equal(1, mScene.Engine.Audio.PlayingCount);
        // Swapping clips triggers no Lua collection; only the stop below raises the count to 1.
        Assert.Equal(0, mLua.Collections);

        // The path matches no file, so the stop depends on false alone.
        mSound.PlayBacksound("anything else", false);

        Assert.False(Music.isPlaying);
        Assert.Null(Music.clip);
        Assert.Equal(0, mScene.Engine.Audio.PlayingCount);
        Assert.Equal(1, mLua.Collections);
    }

    [Fact]
    public void Scripts_pass_the_music_switch_as_canPlay()
    {
        Preferences.SetInt("Vantoro_BackSound", 0);

        mSound.PlayBacksound("Sounds/lobby", mSound.CanPlayBackSound());

        Assert.False(Music.isPlaying);
    }

    [Fact]
    public void An_effect_plays_once_at_its_position_only_while_effects_are_on()
    {
        var coin = mSound.LoadAudioClip("Sounds/coin");
        mSound.Play(coin, new Vector3(3, 4, 0));
        Assert.Equal(1, mScene.Engine.Audio.PlayingCount);
        Assert.Contains(EngineObject.FindObjectsOfType<AudioSource>(false), s => s.name == "One shot audio" && s.transform.position == new Vector3(3, 4, 0));
        // 0.4 s is longer than the 0.25 s clip, so the effect has ended by itself.
        mScene.Engine.StepFrames(4, 0.1f);
        Assert.Equal(0, mScene.Engine.Audio.PlayingCount);

        // The clip is already loaded, so the silence below comes from the switch being read when
        // Play is called.
        Preferences.SetInt("Vantoro_SoundEffect", 0);
        mSound.Play(coin, Vector3.Zero);
        Assert.Equal(0, mScene.Engine.Audio.PlayingCount);
    }

    [Fact]
    public void A_clip_is_loaded_once_per_path_and_cached()
    {
        var first = mSound.LoadAudioClip("Sounds/coin");

        Assert.Same(first, mSound.LoadAudioClip("Sounds/coin"));
        Assert.Same(first, mSound.Get("Sounds/coin"));
        // The cached clip has to survive the unloading of unused assets as the same instance.
        Resources.UnloadUnusedAssets();
        Assert.Same(first, mSound.LoadAudioClip("Sounds/coin"));
    }

    [Theory]
    [InlineData("Sounds/none")]
    [InlineData("Sounds/broken")]
    public void A_missing_or_undecodable_clip_logs_one_line_naming_it_plays_silence_and_is_tried_again(string path)
    {
        mSound.PlayBacksound(path, true);

        Assert.Single(mScene.Log.Entries, e => e.Level != LogLevel.Info && e.Text.Contains(Path.GetFileName(path)));
        Assert.False(Music.isPlaying);
        Assert.Null(mSound.Get(path));
        mSound.PlayBacksound(path, true);
        // A failure is not cached: the second call tries the load again and logs a second line.
        Assert.Equal(2, mScene.Log.Entries.Count(e => e.Level != LogLevel.Info && e.Text.Contains(Path.GetFileName(path))));
    }

    [Fact]
    public void A_main_object_without_an_audio_source_gets_one_with_a_warning()
    {
        // Moves the facade to an object without a source; the manager then has to add one itself
        // on the first play.
        EngineObject.DestroyImmediate(Music);
        var bare = new GameObject("Bare");
        AppFacade.Instance.Startup(bare);
        var sound = bare.AddComponent<SoundManager>();

        sound.PlayBacksound("Sounds/lobby", true);

        Assert.True(bare.GetComponent<AudioSource>()!.isPlaying);
        Assert.True(mScene.Log.Contains(LogLevel.Warning, "carries no audio source"));
    }
}
