using System.Net;
using System.Net.Sockets;

namespace Sortie.Game.Net;

/// <summary>The local address and family a client socket is bound to.</summary>
public struct NetGameConfiguration
{
    public NetGameConfiguration(IPAddress netIPAddress, AddressFamily netAddressFamily)
    {
        NetIPAddress = netIPAddress;
        NetAddressFamily = netAddressFamily;
    }

    public IPAddress NetIPAddress { get; set; }

    public AddressFamily NetAddressFamily { get; set; }

    /// <summary>A ':' in the server address asks for an IPv6 socket; anything else for IPv4.</summary>
    public static NetGameConfiguration ForServerAddress(string ip) =>
        ip.Contains(':')
            ? new NetGameConfiguration(IPAddress.IPv6Any, AddressFamily.InterNetworkV6)
            : new NetGameConfiguration(IPAddress.Any, AddressFamily.InterNetwork);
}
