/*
 * Checks which settings LiteNetClientTransport passes to its LiteNetLib manager, and that a real
 * link ends up with the configured packet size. The manager is read after Start, which applies the
 * defaults; Connect then replaces the handshake timing when the target is this machine. The tests
 * use real sockets, with the servers bound to loopback.
 */
using System.Net;
using Sortie.Messaging;
using Sortie.Messaging.Transport;

namespace Sortie.Messaging.Tests;

public class CarrierSettingsTests
{
    /// <summary>
    /// Start needs a receiver for events, but these tests look at settings alone, so the handlers
    /// do nothing.
    /// </summary>
    private sealed class NoEvents : INetClientEvents
    {
        public void OnConnected() { }
        public void OnDisconnected(string libraryReason, ReadOnlySpan<byte> farewell) { }
        public void OnData(ReadOnlySpan<byte> frame) { }
        public void OnNotice(NetIncomingMessageType type, string text) { }
    }

    [Fact]
    public void The_carrier_gets_the_connection_defaults()
    {
        using var transport = new LiteNetClientTransport();
        transport.Start(new NetPeerConfiguration("game"), new NoEvents());
        var manager = transport.Manager!;
        // The first three values are milliseconds. Five attempts 3000 ms apart give a handshake
        // about 15 seconds.
        Assert.Equal((4000, 25000, 3000, 5), (manager.PingInterval, manager.DisconnectTimeout, manager.ReconnectDelay, manager.MaxConnectAttempts));
        Assert.Equal((1408, false), (manager.MtuOverride, manager.MtuDiscovery));
        // With unsynced events LiteNetLib raises its callbacks on its own threads, without a
        // PollEvents call.
        Assert.True(manager.UnsyncedEvents);
        Assert.False(manager.IPv6Enabled);
    }

    [Fact]
    public void A_handshake_to_this_machine_is_resent_within_a_quarter_second_and_given_up_after_the_same_time()
    {
        using var server = new NetServer(new NetPeerConfiguration("game") { LocalAddress = IPAddress.Loopback });
        int port = server.Start();
        using var transport = new LiteNetClientTransport();
        transport.Start(new NetPeerConfiguration("game"), new NoEvents());
        transport.Connect("127.0.0.1", port, []);
        var manager = transport.Manager!;
        // 60 attempts at 250 ms make 15 seconds, the same total as 5 attempts at 3000 ms.
        Assert.Equal((250, 60), (manager.ReconnectDelay, manager.MaxConnectAttempts));
    }

    [Fact]
    public void An_established_link_uses_the_fixed_transmission_unit()
    {
        using var server = new NetServer(new NetPeerConfiguration("game") { LocalAddress = IPAddress.Loopback });
        int port = server.Start();
        var transport = new LiteNetClientTransport();
        using var client = new NetClient(new NetPeerConfiguration("game"), transport);
        client.Connect("127.0.0.1", port);
        TestWait.UntilStatus(client, NetConnectionStatus.Connected, TimeSpan.FromSeconds(10)); // room for the carrier's handshake resend after 3 s
        Assert.Equal(1408, transport.Mtu);
    }
}
