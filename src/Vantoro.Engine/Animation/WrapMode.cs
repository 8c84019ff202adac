namespace Vantoro.Engine;

/// <summary>What an animation clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Holds the last values and stops.</summary>
    Once = 0,
    /// <summary>Starts again from the beginning.</summary>
    Loop = 1,
    /// <summary>Plays backwards to the beginning, then forwards again.</summary>
    PingPong = 2,
}
