using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Sortie.Messaging.Transport;

/// <summary>Maps our peer settings onto the carrier's.</summary>
internal static class LiteNetSettings
{
    public static void Apply(LiteNetManager manager, NetPeerConfiguration configuration)
    {
        CarrierLog.Install();
        // Events are raised on the carrier's thread; our peers only copy and queue them.
        manager.UnsyncedEvents = true;
        manager.AutoRecycle = true;
        manager.PingInterval = Seconds(configuration.PingInterval);
        manager.DisconnectTimeout = Seconds(configuration.ConnectionTimeout);
        manager.ReconnectDelay = Seconds(configuration.ResendHandshakeInterval);
        manager.MaxConnectAttempts = configuration.MaximumHandshakeAttempts;
        manager.MtuOverride = configuration.MaximumTransmissionUnit;
        manager.MtuDiscovery = configuration.AutoExpandMTU;
        manager.UnconnectedMessagesEnabled = configuration.DiscoveryRequestEnabled;
        manager.IPv6Enabled = configuration.LocalAddress.AddressFamily == AddressFamily.InterNetworkV6
            || configuration.LocalAddressV6 != null;
    }

    /// <summary>Starts the manager bound to the configured address, in that address's family.</summary>
    public static bool Start(LiteNetManager manager, NetPeerConfiguration configuration, int port)
    {
        IPAddress local = configuration.LocalAddress;
        if (configuration.LocalAddressV6 != null && local.AddressFamily == AddressFamily.InterNetwork)
        {
            return manager.Start(local, configuration.LocalAddressV6, port);
        }
        // The carrier always opens an IPv4 socket; for an IPv6 peer it stays on loopback.
        return local.AddressFamily == AddressFamily.InterNetworkV6
            ? manager.Start(IPAddress.Loopback, local, port)
            : manager.Start(local, IPAddress.IPv6Any, port);
    }

    public static string ReasonText(DisconnectInfo info) => info.Reason.ToString();

    private static int Seconds(float seconds) => (int)MathF.Round(seconds * 1000f);
}
