/*
 * Numbers the IP versions 0 and 1, unlike AddressFamily's 2 and 23.
 */
namespace Vantoro.Host.Net;

public enum ADDRESSFAM
{
    IPv4 = 0,
    IPv6 = 1,
}
