namespace Vantoro.Host.Net;

/// <summary>The kind of a disconnection.</summary>
public enum DisType
{
    Exception = 0,
    Disconnect = 1,
}
