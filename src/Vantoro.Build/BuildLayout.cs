namespace Vantoro.Build;

/// <summary>
/// Where the resource build puts what inside its output folder. Only <see cref="Published"/> goes to a static
/// server or CDN: the server configuration and the remote resource folders, nothing else. Beside it, never inside
/// it, are the installed package (<see cref="Streaming"/>), the full bundle set, the development hosts' settings
/// and the build's private state (<see cref="Private"/>: the signing key pair and the build cache), which never
/// leaves the build machine. Relative paths are "/"-separated.
/// </summary>
public sealed class BuildLayout(string root)
{
    public const string Published = "published";
    public const string Streaming = "streaming";
    public const string Bundles = "bundles";
    public const string Private = "private";
    public const string Keys = Private + "/keys";
    public const string Cache = Private + "/cache";
    public const string SigningKey = Keys + "/version-signing.pem";
    public const string PublicKey = Keys + "/version-public.pem";
    public const string HostSettings = "host-settings.json";

    /// <summary>The output folder, as a full path.</summary>
    public string Root { get; } = System.IO.Path.GetFullPath(root);

    /// <summary>The remote resource folder of a platform as the server answers it (relative to the published folder).</summary>
    public static string ServedRemote(string os) => "remote/" + os;

    /// <summary>The server configuration file of a resource version as the server answers it (relative to the published folder).</summary>
    public static string ServedConfig(string version) => "config/" + version + "/config.txt";

    /// <summary>The remote resource folder of a platform, inside the published folder.</summary>
    public static string Remote(string os) => Published + "/" + ServedRemote(os);

    /// <summary>The server configuration file of a resource version, inside the published folder.</summary>
    public static string ServerConfig(string version) => Published + "/" + ServedConfig(version);

    /// <summary>The full path of a relative layout path such as <see cref="SigningKey"/>.</summary>
    public string Path(string relative) => System.IO.Path.Combine(Root, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));
}
