namespace Vantoro.Engine;

/// <summary>One clip playing on the engine's audio: its position on the engine's clock and its backend voice.</summary>
internal sealed class Playback
{
    public Playback(AudioClip clip, float volume, bool loop)
    {
        Clip = clip;
        Volume = volume;
        Loop = loop;
    }

    public AudioClip Clip { get; }

    public bool Loop { get; }

    /// <summary>The volume asked for, before the listener's volume and mute apply.</summary>
    public float Volume { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; set; }

    public bool Paused { get; set; }

    public bool Finished { get; set; }

    public int Voice { get; set; }
}
