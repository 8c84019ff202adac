namespace Vantoro.Host.Net;

/// <summary>Codes of the socket events delivered to the Lua module "network".</summary>
public static class Protocal
{
    public const int Connect = 101;
    public const int Exception = 102;
    public const int Disconnect = 103;
    public const int Message = 104;
    public const int ConnectFailed = 105;
}
