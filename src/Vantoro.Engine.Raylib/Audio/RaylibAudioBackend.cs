using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// The engine's audio heard through an open <see cref="RaylibAudio"/> device. Each clip is loaded once (a clip
/// that cannot be loaded is logged once and stays silent); every voice is an alias of it, so one clip can
/// overlap itself.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly RaylibAudio mAudio;
    private readonly ConditionalWeakTable<AudioClip, LoadedClip> mClips = new();
    private readonly Dictionary<int, Voice> mVoices = new();
    // The device's copy of each loaded clip; freed once the clip itself is gone (no voice can still use it then).
    private readonly List<(WeakReference<AudioClip> Clip, RaylibSound Sound)> mLoaded = new();
    private int mNextVoice;

    public RaylibAudioBackend(RaylibAudio audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        mAudio = audio;
    }

    /// <summary>Voices sounding now (tests).</summary>
    public int VoiceCount => mVoices.Count;

    public int Start(AudioClip clip, float volume, bool loop)
    {
        var loaded = mClips.GetValue(clip, Load);
        if (loaded.Sound is not { IsAudible: true } sound) return 0;
        var alias = RL.LoadSoundAlias(sound.Native);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        int id = ++mNextVoice;
        mVoices[id] = new Voice(alias, loop);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (mVoices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Sound, volume);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!mVoices.TryGetValue(voice, out var v)) return;
        v.Paused = paused;
        if (paused) RL.PauseSound(v.Sound);
        else RL.ResumeSound(v.Sound);
    }

    public void Stop(int voice)
    {
        if (!mVoices.Remove(voice, out var v)) return;
        RL.StopSound(v.Sound);
        RL.UnloadSoundAlias(v.Sound);
    }

    /// <summary>Restarts looping voices that reached their end.</summary>
    public void Update()
    {
        foreach (var v in mVoices.Values)
            if (v.Loop && !v.Paused && !RL.IsSoundPlaying(v.Sound)) RL.PlaySound(v.Sound);
    }

    private LoadedClip Load(AudioClip clip)
    {
        for (int i = mLoaded.Count - 1; i >= 0; i--)
        {
            if (mLoaded[i].Clip.TryGetTarget(out _)) continue;
            mLoaded[i].Sound.Dispose();
            mLoaded.RemoveAt(i);
        }
        var sound = mAudio.Load(clip);
        if (sound is not null) mLoaded.Add((new WeakReference<AudioClip>(clip), sound));
        return new LoadedClip(sound);
    }

    private sealed class LoadedClip(RaylibSound? sound)
    {
        public RaylibSound? Sound { get; } = sound;
    }

    private sealed class Voice(Sound sound, bool loop)
    {
        public Sound Sound { get; } = sound;
        public bool Loop { get; } = loop;
        public bool Paused { get; set; }
    }
}
