using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>A decoded sound of a <see cref="RaylibAudio"/>; silent (every call accepted) when the device is missing.</summary>
public sealed class RaylibSound : IDisposable
{
    private readonly RaylibAudio _audio;
    private Sound _sound;
    private bool _playing, _paused;
    private float _volume = 1f, _pitch = 1f, _pan = 0.5f;

    internal RaylibSound(RaylibAudio audio, string name, Sound sound, float length)
    {
        _audio = audio;
        _sound = sound;
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>The raylib sound, for aliases that play it on voices of their own.</summary>
    internal Sound Native => _sound;

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>False when nothing can be heard (no device, or disposed).</summary>
    public bool IsAudible => _sound.FrameCount > 0 && RL.IsSoundValid(_sound);

    /// <summary>Plays again from the start when it ends, while playing.</summary>
    public bool Loop { get; set; }

    public bool IsPlaying => IsAudible && RL.IsSoundPlaying(_sound);

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); if (IsAudible) RL.SetSoundVolume(_sound, _volume); }
    }

    /// <summary>Playback speed factor (1 = normal).</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Max(0.01f, value); if (IsAudible) RL.SetSoundPitch(_sound, _pitch); }
    }

    /// <summary>0 = left, 0.5 = centre, 1 = right.</summary>
    public float Pan
    {
        get => _pan;
        set { _pan = Math.Clamp(value, 0f, 1f); if (IsAudible) RL.SetSoundPan(_sound, _pan); }
    }

    /// <summary>Starts from the beginning.</summary>
    public void Play()
    {
        _playing = true;
        _paused = false;
        if (IsAudible) RL.PlaySound(_sound);
    }

    public void Stop()
    {
        _playing = _paused = false;
        if (IsAudible) RL.StopSound(_sound);
    }

    public void Pause()
    {
        _paused = _playing;
        if (IsAudible) RL.PauseSound(_sound);
    }

    public void Resume()
    {
        _paused = false;
        if (IsAudible) RL.ResumeSound(_sound);
    }

    internal void Update()
    {
        if (_playing && !_paused && Loop && IsAudible && !RL.IsSoundPlaying(_sound)) RL.PlaySound(_sound);
    }

    public void Dispose()
    {
        _playing = false;
        if (IsAudible) RL.UnloadSound(_sound);
        _sound = default;
        _audio.Forget(this);
    }
}
