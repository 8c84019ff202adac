namespace Vantoro.DevServer.Game;

/// <summary>Fault injection of the game server; may be changed while it runs (read per connection or per frame).</summary>
public sealed class GameServerOptions
{
    /// <summary>New connections are accepted but never read from nor written to.</summary>
    public bool SilentOnConnect { get; set; }

    /// <summary>Byte positions inside each outgoing frame (header included) where it is cut into separate writes.</summary>
    public int[] SplitAt { get; set; } = [];

    /// <summary>Pause between the pieces of a split frame, so the client sees them in separate reads.</summary>
    public TimeSpan SplitDelay { get; set; } = TimeSpan.FromMilliseconds(20);

    /// <summary>Random unframed bytes sent to each new connection before anything else.</summary>
    public int GarbageOnConnect { get; set; }
}
