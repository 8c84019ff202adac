using System.Net.Sockets;

namespace Vantoro.Host.Net;

/// <summary>A host name with the address family to connect with.</summary>
public class Address
{
    public string host;
    public AddressFamily family;

    public Address(string host, AddressFamily family)
    {
        this.host = host;
        this.family = family;
    }
}
