namespace Vantoro.DevServer.Resources;

/// <summary>What the resource server serves and where: a folder (the resource build's output) on 127.0.0.1.</summary>
public sealed class ResourceServerOptions
{
    /// <summary>The port on 127.0.0.1; 0 picks a free one (see <see cref="ResourceServer.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>The folder served at "/" (for the resource build: its published folder, holding "config/" and "remote/").</summary>
    public required string Root { get; init; }

    /// <summary>Faults active from the start, by request path (see <see cref="ResourceServer.SetFault"/>).</summary>
    public IReadOnlyDictionary<string, ResourceFault>? Faults { get; init; }

    /// <summary>A link slower than loopback from the start (see <see cref="ResourceServer.SetLink"/>).</summary>
    public LinkShape? Link { get; init; }
}
