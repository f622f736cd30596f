/*
 * Passes both lookups to the system's blocking Dns class, whose exceptions reach the caller.
 */
using System.Net;

namespace Sortie.Game.Net;

public sealed class IPNetworkFactory : IIPNetworkFactory
{
    public IPHostEntry GetHostEntry(string hostNameOrAddress) => Dns.GetHostEntry(hostNameOrAddress);

    public IPAddress[] GetHostAddresses(string hostNameOrAddress) => Dns.GetHostAddresses(hostNameOrAddress);
}
