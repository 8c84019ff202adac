using System.Net.Sockets;
using Vantoro.Engine;

namespace Vantoro.Host.Net;

/// <summary>Turns a configured host text into a host name and address family.</summary>
public static class HostHelper
{
    /// <summary>"name&amp;&amp;ipv6" selects IPv6 for name; anything else is the host itself over IPv4.</summary>
    public static Address ConvertIPAddress(string host)
    {
        var pieces = (host + "&&ipv4").Split("&&");
        var address = pieces[1] == "ipv6"
            ? new Address(pieces[0], AddressFamily.InterNetworkV6)
            : new Address(host, AddressFamily.InterNetwork);
        EngineLog.LogDebug("Convert Address Host:" + address.host);
        return address;
    }
}
