namespace Vantoro.Engine;

/// <summary>
/// Sound output the engine's audio drives: voices started from clips, addressed by a handle. The engine keeps
/// the playing state and the clock itself, so a backend only makes (or does not make) the sound.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/>; gives a voice handle, or 0 when nothing can be heard.</summary>
    int Start(AudioClip clip, float volume, bool loop);

    void SetVolume(int voice, float volume);

    void SetPaused(int voice, bool paused);

    void Stop(int voice);

    /// <summary>Called once a frame.</summary>
    void Update();
}
