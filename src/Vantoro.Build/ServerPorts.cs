using System.Text;
using System.Text.RegularExpressions;

namespace Vantoro.Build;

/// <summary>
/// Lays the ports a build was given over the game folder's own addresses: the resource server's port goes into
/// the setting file's "server" address and the server configuration's resource address, the game server's port
/// into the server configuration's <see cref="GameServerPortKey"/> (added when the game has none).
/// </summary>
public static partial class ServerPorts
{
    public const string ResourceAddressKey = "URL_RESOURCES_SERVER";
    public static readonly string[] PaymentAddressKeys = ["URL_ORDER", "URL_VERIFY"];
    public const string GameServerPortKey = "GAME_SERVER_PORT";

    /// <summary>The setting file with the port of its "server" attributes replaced; unchanged without a port.</summary>
    public static byte[] ApplyToSetting(byte[] setting, int? resourcePort)
    {
        if (resourcePort is not { } port) return setting;
        var text = Encoding.UTF8.GetString(setting);
        return Encoding.UTF8.GetBytes(ServerAttribute().Replace(text, m => m.Groups[1].Value + WithPort(m.Groups[2].Value, port) + m.Groups[3].Value));
    }

    /// <summary>The server configuration (key=value lines) with the addresses' ports and the game port set.</summary>
    public static byte[] ApplyToServerConfig(byte[] config, int? resourcePort, int? gamePort, int? paymentPort = null)
    {
        if (resourcePort is null && gamePort is null && paymentPort is null) return config;
        var lines = Encoding.UTF8.GetString(config).Split('\n').ToList();
        var gameSet = false;
        for (var i = 0; i < lines.Count; i++)
        {
            var eq = lines[i].IndexOf('=');
            if (eq < 0) continue;
            var key = lines[i][..eq].Trim();
            var end = lines[i].EndsWith('\r') ? "\r" : "";
            var addressPort = key == ResourceAddressKey ? resourcePort : PaymentAddressKeys.Contains(key) ? paymentPort : null;
            if (addressPort is { } ap)
                lines[i] = lines[i][..(eq + 1)] + WithPort(lines[i][(eq + 1)..].TrimEnd('\r'), ap) + end;
            else if (key == GameServerPortKey && gamePort is { } gp)
            {
                lines[i] = lines[i][..(eq + 1)] + gp + end;
                gameSet = true;
            }
        }
        if (gamePort is { } add && !gameSet)
        {
            if (lines[^1].Length > 0) lines.Add("");
            lines.Insert(lines.Count - 1, $"{GameServerPortKey}={add}");
        }
        return Encoding.UTF8.GetBytes(string.Join('\n', lines));
    }

    /// <summary>Whether a port option's value is a usable TCP port.</summary>
    public static bool IsPort(int port) => port is > 0 and <= 65535;

    // An address that is not an absolute URL is left as it stands: the host reports it when it uses it.
    private static string WithPort(string address, int port)
    {
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) || uri.IsFile) return address;
        return new UriBuilder(uri) { Port = port }.Uri.AbsoluteUri;
    }

    [GeneratedRegex("""(\bserver\s*=\s*")([^"]*)(")""")]
    private static partial Regex ServerAttribute();
}
