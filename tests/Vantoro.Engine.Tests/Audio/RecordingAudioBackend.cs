/*
 * Stands in for a sound device so that tests can read what the engine asked for. Start adds an
 * entry to Voices, the setters rewrite it and Stop removes it, so Voices shows the present state
 * while Calls keeps the starts and stops in order.
 */
namespace Vantoro.Engine.Tests.Audio;

/// <summary>A backend that records what the engine asks of it; voices are numbered from 1.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private int mNext;

    public Dictionary<int, (string Clip, float Volume, bool Loop, bool Paused)> Voices { get; } = new();

    public List<string> Calls { get; } = new();

    public int Start(AudioClip clip, float volume, bool loop)
    {
        Voices[++mNext] = (clip.name, volume, loop, false);
        Calls.Add($"start {clip.name}");
        return mNext;
    }

    public void SetVolume(int voice, float volume)
    {
        // The entry is a value tuple, so the changed copy must be stored back; an unknown voice is
        // ignored.
        if (Voices.TryGetValue(voice, out var v)) Voices[voice] = v with { Volume = volume };
    }

    public void SetPaused(int voice, bool paused)
    {
        if (Voices.TryGetValue(voice, out var v)) Voices[voice] = v with { Paused = paused };
    }

    public void Stop(int voice)
    {
        // A voice that is unknown or already stopped adds no line, so a repeated Stop does not
        // show up in Calls.
        if (Voices.Remove(voice, out var v)) Calls.Add($"stop {v.Clip}");
    }

    public void Update() { }
}
