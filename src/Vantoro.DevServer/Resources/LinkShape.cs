namespace Vantoro.DevServer.Resources;

/// <summary>
/// The shape of a slow link in front of the resource server: every request waits <see cref="Latency"/> before its
/// answer starts, and all bodies together share <see cref="BytesPerSecond"/> (0: no cap), as on one real line.
/// </summary>
public sealed record LinkShape
{
    /// <summary>Waited before each answer (the round trip a distant server adds).</summary>
    public TimeSpan Latency { get; init; }

    /// <summary>Body bytes per second for all answers together; 0 leaves the bandwidth uncapped.</summary>
    public long BytesPerSecond { get; init; }
}
