using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Sortie.Framework;

namespace Sortie.Game.Net;

/// <summary>Address helpers over an <see cref="IIPNetworkFactory"/>. Blocking lookups: not for the main thread.</summary>
public class IPNetworkManager
{
    private readonly IIPNetworkFactory _factory;

    public IPNetworkManager(IIPNetworkFactory factory)
    {
        _factory = factory;
    }

    /// <summary>The first address of the wanted family, else the any-address of that family.</summary>
    public virtual IPAddress GetHostAddressForType(string hostNameOrAddress, IPProtocol protocol)
    {
        var family = protocol == IPProtocol.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        var any = protocol == IPProtocol.IPv6 ? IPAddress.IPv6Any : IPAddress.Any;
        try
        {
            foreach (var address in _factory.GetHostEntry(hostNameOrAddress).AddressList)
            {
                if (address.AddressFamily == family)
                {
                    return address;
                }
            }
            return any;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            DebugLog.Warning(string.Format(CultureInfo.InvariantCulture, "GetHostAddressForType cannot DNS host \"{0}\" {1}", hostNameOrAddress, e.Message));
            return any;
        }
    }

    /// <summary>IPv4 when the name has any IPv4 address, IPv6 otherwise.</summary>
    public virtual IPProtocol GetNetworkProtocolsFromDNS(string hostNameOrAddress)
    {
        try
        {
            return _factory.GetHostAddresses(hostNameOrAddress).Any(a => a.AddressFamily == AddressFamily.InterNetwork)
                ? IPProtocol.IPv4
                : IPProtocol.IPv6;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            DebugLog.Warning(string.Format(CultureInfo.InvariantCulture, "GetNetworkProtocolsFromDNS cannot DNS host \"{0}\" {1}", hostNameOrAddress, e.Message));
            return IPProtocol.IPv4;
        }
    }

    /// <summary>The host part of a URL: the scheme words and "://" removed, then what stands before the first ':'.</summary>
    public virtual string GetHost(string url)
    {
        string rest = url.Replace("https", string.Empty, StringComparison.Ordinal)
            .Replace("http", string.Empty, StringComparison.Ordinal)
            .Replace("://", string.Empty, StringComparison.Ordinal);
        int colon = rest.IndexOf(':');
        return colon >= 0 ? rest[..colon] : rest;
    }
}
