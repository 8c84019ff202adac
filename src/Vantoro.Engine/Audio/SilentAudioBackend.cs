namespace Vantoro.Engine;

/// <summary>The backend with no device: every voice is accepted and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static SilentAudioBackend Instance { get; } = new();

    private SilentAudioBackend() { }

    public int Start(AudioClip clip, float volume, bool loop) => 0;

    public void SetVolume(int voice, float volume) { }

    public void SetPaused(int voice, bool paused) { }

    public void Stop(int voice) { }

    public void Update() { }
}
