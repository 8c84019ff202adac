namespace Vantoro.Engine;

/// <summary>
/// The engine's audio: every clip playing, advanced once a frame by the unscaled frame time, and the backend
/// that makes them heard. A clip plays for its length whatever the backend, so the silent backend (headless,
/// or no device) behaves like a real one towards the game.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<Playback> mPlaying = new();
    private IAudioBackend mBackend = SilentAudioBackend.Instance;
    private float mListenerVolume = 1f;
    private bool mListenerPaused;

    internal AudioSystem() { }

    /// <summary>The output; set by the window when a device opened. Voices playing move to the new backend.</summary>
    public IAudioBackend Backend
    {
        get => mBackend;
        set
        {
            var next = value ?? SilentAudioBackend.Instance; // null from a careless caller means no device
            if (ReferenceEquals(next, mBackend)) return;
            foreach (var p in mPlaying) Silence(p);
            mBackend = next;
            foreach (var p in mPlaying) Sound(p);
        }
    }

    /// <summary>Clips playing now (diagnostics and tests).</summary>
    public int PlayingCount => mPlaying.Count;

    /// <summary>The listener's master volume, 0..1.</summary>
    internal float ListenerVolume
    {
        get => mListenerVolume;
        set
        {
            mListenerVolume = Math.Clamp(value, 0f, 1f);
            foreach (var p in mPlaying) Refresh(p);
        }
    }

    /// <summary>While true every clip holds its place and nothing is heard.</summary>
    internal bool ListenerPaused
    {
        get => mListenerPaused;
        set
        {
            mListenerPaused = value;
            foreach (var p in mPlaying) mBackend.SetPaused(p.Voice, p.Paused || value);
        }
    }

    internal Playback Start(AudioClip clip, float volume, bool loop)
    {
        var playback = new Playback(clip, volume, loop);
        mPlaying.Add(playback);
        Sound(playback);
        return playback;
    }

    internal void Stop(Playback? playback)
    {
        if (playback is null || playback.Finished) return;
        playback.Finished = true;
        Silence(playback);
        mPlaying.Remove(playback);
    }

    internal void SetPaused(Playback playback, bool paused)
    {
        playback.Paused = paused;
        mBackend.SetPaused(playback.Voice, paused || mListenerPaused);
    }

    internal void Refresh(Playback playback) => mBackend.SetVolume(playback.Voice, Heard(playback));

    /// <summary>Advances every clip by <paramref name="seconds"/>; clips past their end stop unless they loop.</summary>
    internal void Update(double seconds)
    {
        if (!mListenerPaused)
        {
            for (int i = mPlaying.Count - 1; i >= 0; i--)
            {
                var p = mPlaying[i];
                if (p.Paused) continue;
                double length = p.Clip.length;
                p.Position += seconds;
                if (p.Position < length) continue;
                if (p.Loop && length > 0) p.Position %= length;
                else
                {
                    p.Position = length;
                    p.Finished = true;
                    Silence(p);
                    mPlaying.RemoveAt(i);
                }
            }
        }
        try { mBackend.Update(); }
        catch (Exception e) { EngineLog.LogException(e, "Exception in the audio backend"); }
    }

    /// <summary>Stops everything (the engine is going away).</summary>
    internal void StopAll()
    {
        foreach (var p in mPlaying.ToArray()) Stop(p);
    }

    private float Heard(Playback p) => p.Volume * mListenerVolume;

    private void Sound(Playback p)
    {
        try
        {
            p.Voice = p.Clip.IsDestroyed ? 0 : mBackend.Start(p.Clip, Heard(p), p.Loop);
            if (p.Voice != 0 && (p.Paused || mListenerPaused)) mBackend.SetPaused(p.Voice, true);
        }
        catch (Exception e)
        {
            p.Voice = 0;
            EngineLog.LogException(e, $"Audio clip '{p.Clip.name}' cannot be played");
        }
    }

    private void Silence(Playback p)
    {
        if (p.Voice == 0) return;
        try { mBackend.Stop(p.Voice); }
        catch (Exception e) { EngineLog.LogException(e, "Exception in the audio backend"); }
        p.Voice = 0;
    }
}
