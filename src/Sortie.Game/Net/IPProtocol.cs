/*
 * Names the address family IPNetworkManager is asked for or reports.
 */
namespace Sortie.Game.Net;

public enum IPProtocol
{
    IPv4 = 0,
    IPv6 = 1,
}
