namespace Vantoro.Host.Net;

/// <summary>The outcome of one read by a <see cref="ConnectionReader"/>.</summary>
internal enum ReadOutcome
{
    /// <summary>Nothing was there (another reader took it), or messages were queued.</summary>
    Read,
    /// <summary>The peer ended the stream.</summary>
    Ended,
    /// <summary>An error ended the stream, met by this read or by an earlier read of the drain.</summary>
    Failed,
    /// <summary>The connection is no longer the current one: its reading stops.</summary>
    Stale,
}
