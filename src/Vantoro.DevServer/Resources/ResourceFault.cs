namespace Vantoro.DevServer.Resources;

/// <summary>
/// A fault the resource server injects into the answers for one request path. Everything set applies, in this
/// order: the delay, then either the status (no file is sent) or the file's body, cut into slow chunks,
/// with wrong bytes, dropped after some bytes.
/// </summary>
public sealed record ResourceFault
{
    /// <summary>Waited before answering.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Answer with this status and a short text instead of the file.</summary>
    public int? Status { get; init; }

    /// <summary>Body bytes sent per write; with <see cref="ChunkDelay"/> this makes a slow body.</summary>
    public int ChunkSize { get; init; } = 64 * 1024;

    /// <summary>Waited after each chunk of the body.</summary>
    public TimeSpan ChunkDelay { get; init; }

    /// <summary>Send the full length in the header, then only this many body bytes, then drop the connection.</summary>
    public long? DropAfterBytes { get; init; }

    /// <summary>Send a body of the right length whose every byte is inverted.</summary>
    public bool WrongBytes { get; init; }

    /// <summary>Answer a range request with the whole file (200), as a server without range support does.</summary>
    public bool IgnoreRange { get; init; }

    /// <summary>Apply to this many requests, then remove itself; null applies until cleared.</summary>
    public int? Times { get; init; }
}
