namespace Vantoro.Engine;

/// <summary>The ears of the scene; the master volume and pause of all sound are the listener's.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume, 0..1, applied to every clip.</summary>
    public static float volume
    {
        get => Engine.Require().Audio.ListenerVolume;
        set => Engine.Require().Audio.ListenerVolume = value;
    }

    /// <summary>While true every clip holds its place and nothing is heard.</summary>
    public static bool pause
    {
        get => Engine.Require().Audio.ListenerPaused;
        set => Engine.Require().Audio.ListenerPaused = value;
    }
}
