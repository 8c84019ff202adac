using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Plays an audio clip from its scene object: one clip at a time (<see cref="Play"/>, <see cref="Stop"/>,
/// <see cref="loop"/>), plus any number of overlapping one-shots. A source with no clip plays nothing and is
/// not playing. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? mClip;
    private float mVolume = 1f;
    private bool mMute;
    [NonSerialized] private Playback? mPlayback;
    [NonSerialized] private List<Playback>? mOneShots;

    /// <summary>Setting another clip stops the one playing.</summary>
    public AudioClip? clip
    {
        get => mClip;
        set
        {
            if (ReferenceEquals(value, mClip)) return;
            Stop();
            mClip = value;
        }
    }

    /// <summary>Plays again from the start at the end; read when playing starts.</summary>
    public bool loop { get; set; }

    /// <summary>Plays the clip as the source becomes enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>0..1.</summary>
    public float volume
    {
        get => mVolume;
        set
        {
            mVolume = Math.Clamp(value, 0f, 1f);
            RefreshVolumes();
        }
    }

    public bool mute
    {
        get => mMute;
        set
        {
            mMute = value;
            RefreshVolumes();
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or is stopped; false while paused.</summary>
    public bool isPlaying => mPlayback is { Finished: false, Paused: false };

    /// <summary>Seconds into the clip.</summary>
    public float time => mPlayback is { Finished: false } p ? (float)p.Position : 0f;

    protected override void OnEnable()
    {
        if (playOnAwake && mClip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Starts the clip from the beginning.</summary>
    public void Play()
    {
        var audio = Engine.Require().Audio;
        audio.Stop(mPlayback);
        mPlayback = mClip is null || mClip.IsDestroyed || !isActiveAndEnabled ? null : audio.Start(mClip, Heard(1f), loop);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (mPlayback is null && mOneShots is null) return;
        var audio = Engine.Require().Audio;
        audio.Stop(mPlayback);
        mPlayback = null;
        if (mOneShots is null) return;
        foreach (var shot in mOneShots) audio.Stop(shot);
        mOneShots = null;
    }

    public void Pause()
    {
        if (mPlayback is { Finished: false } p) Engine.Require().Audio.SetPaused(p, true);
    }

    public void UnPause()
    {
        if (mPlayback is { Finished: false } p) Engine.Require().Audio.SetPaused(p, false);
    }

    /// <summary>Plays <paramref name="clip"/> once beside whatever this source plays; a null clip plays nothing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.IsDestroyed || !isActiveAndEnabled) return;
        mOneShots ??= new List<Playback>();
        mOneShots.RemoveAll(s => s.Finished);
        mOneShots.Add(Engine.Require().Audio.Start(clip, Heard(volumeScale), false));
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="position"/> from an object of its own ("One shot audio"),
    /// destroyed when the clip ends. A null clip plays nothing.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null || clip.IsDestroyed) return;
        var holder = new GameObject("One shot audio");
        holder.transform.position = position;
        var source = holder.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.Play();
        // Destruction counts scaled time; the clip plays in real time.
        Destroy(holder, clip.length * Math.Max(Time.timeScale, 0.01f));
    }

    protected override void OnDestroy() => Stop();

    private float Heard(float scale) => mMute ? 0f : mVolume * Math.Clamp(scale, 0f, 1f);

    private void RefreshVolumes()
    {
        var audio = Engine.Current?.Audio;
        if (audio is null) return;
        if (mPlayback is { Finished: false } p)
        {
            p.Volume = Heard(1f);
            audio.Refresh(p);
        }
    }
}
