/*
 * Runs NetClient and NetServer against each other through handshake, data, disconnect and timeout.
 * Start builds a connected pair for most tests, over MemoryNetwork or over UDP on loopback, and
 * does not check the outcome; the tests wait for it with TestWait, which reads the peers' messages
 * until the wanted one arrives. Tests that need a different set-up build their own peers, and the
 * damaged-frame test replaces the transport with FrameInjector to feed raw frames in.
 */
using System.Net;
using Sortie.Messaging;
using Sortie.Messaging.Transport;

namespace Sortie.Messaging.Tests;

/// <summary>Client and server peers, once over the in-memory twin and once over the UDP carrier on loopback.</summary>
public class PeerTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Start turns this into a transport and addresses. Memory uses a MemoryNetwork; the two UDP
    /// values leave the transport null, so the peers use their own carrier, and differ in the
    /// address the client binds and connects to.
    /// </summary>
    public enum Carrier
    {
        Memory,
        Udp4,
        Udp6,
    }

    /// <summary>
    /// Owns both peers of one test. Network and ClientTransport are set for Carrier.Memory and null
    /// for UDP, so a test may use them only with the memory carrier.
    /// </summary>
    private sealed class Pair : IDisposable
    {
        public required NetServer Server { get; init; }
        public required NetClient Client { get; init; }
        public required MemoryNetwork? Network { get; init; }
        public required INetClientTransport? ClientTransport { get; init; }

        public void Dispose()
        {
            Client.Dispose();
            Server.Dispose();
        }
    }

    /// <summary>
    /// The text is written as a string because the server's ApprovalCheck takes it out with
    /// ReadString.
    /// </summary>
    private static NetOutgoingMessage Hail(NetClient client, string text)
    {
        var hail = client.CreateMessage();
        hail.Write(text);
        return hail;
    }

    /// <summary>
    /// The server starts first, since its Start returns the port the client needs. The tune action
    /// changes the client's configuration alone and runs before the NetClient is built from it. A
    /// hail other than the default leads to a refusal.
    /// </summary>
    private static Pair Start(Carrier carrier, Action<NetPeerConfiguration>? tune = null, string hail = "let me in")
    {
        var network = carrier == Carrier.Memory ? new MemoryNetwork() : null;
        var serverConfig = new NetPeerConfiguration("game") { LocalAddress = IPAddress.Loopback, LocalAddressV6 = IPAddress.IPv6Loopback };
        var server = new NetServer(serverConfig, network?.CreateServerTransport())
        {
            ApprovalCheck = h => h.ReadString() == "let me in" ? null : "Wrong hail",
        };
        int port = server.Start();
        var clientConfig = new NetPeerConfiguration("game")
        {
            LocalAddress = carrier == Carrier.Udp6 ? IPAddress.IPv6Any : IPAddress.Any,
        };
        tune?.Invoke(clientConfig);
        var transport = network?.CreateClientTransport();
        var client = new NetClient(clientConfig, transport);
        client.Start();
        client.Connect(carrier == Carrier.Udp6 ? "::1" : "127.0.0.1", port, Hail(client, hail));
        return new Pair { Server = server, Client = client, Network = network, ClientTransport = transport };
    }

    [Theory]
    [InlineData(Carrier.Memory)]
    [InlineData(Carrier.Udp4)]
    [InlineData(Carrier.Udp6)]
    public void Data_flows_both_ways_and_keeps_its_bit_length(Carrier carrier)
    {
        using var pair = Start(carrier);
        // UntilStatus returns the reason that came with the status, which is empty for a
        // successful connect.
        Assert.Equal(string.Empty, TestWait.UntilStatus(pair.Client, NetConnectionStatus.Connected, Wait));
        // The server learns of the connection through its own messages, so it is waited for
        // separately. The object returned is needed for the reply.
        var connection = TestWait.UntilConnected(pair.Server, Wait);

        var om = pair.Client.CreateMessage();
        om.Write((byte)1);
        om.Write((byte)12);
        om.Write(true); // 17 bits: the receiver must not see padding as data
        Assert.Equal(NetSendResult.Queued, pair.Client.SendMessage(om, NetDeliveryMethod.ReliableOrdered, 0));
        pair.Client.FlushSendQueue();

        var (sender, data, bits) = TestWait.UntilServerData(pair.Server, Wait);
        Assert.Same(connection, sender);
        Assert.Equal(17, bits);
        // The lone bool sits in bit 0 of the third byte, so that byte is 1.
        Assert.Equal(new byte[] { 1, 12, 1 }, data);

        var reply = pair.Server.CreateMessage();
        reply.Write("pong");
        pair.Server.SendMessage(reply, connection);
        pair.Server.FlushSendQueue();
        var received = TestWait.UntilData(pair.Client, Wait);
        // The text starts with its length in bytes, hence the leading 4.
        Assert.Equal(new byte[] { 4, (byte)'p', (byte)'o', (byte)'n', (byte)'g' }, received);
    }

    [Theory]
    [InlineData(Carrier.Memory)]
    [InlineData(Carrier.Udp4)]
    public void Large_messages_are_split_and_joined_in_order(Carrier carrier)
    {
        using var pair = Start(carrier);
        TestWait.UntilStatus(pair.Client, NetConnectionStatus.Connected, Wait);
        TestWait.UntilConnected(pair.Server, Wait);

        // Each message is one byte plus 30000 words of four bytes, 120001 bytes in all, far above
        // what fits in one UDP datagram. The first byte carries the message's number.
        for (int n = 0; n < 3; n++)
        {
            var om = pair.Client.CreateMessage();
            om.Write((byte)n);
            for (int i = 0; i < 30000; i++)
            {
                om.Write(unchecked((uint)i * 2654435761u + (uint)n));
            }
            pair.Client.SendMessage(om);
        }
        pair.Client.FlushSendQueue();

        for (int n = 0; n < 3; n++)
        {
            var (_, data, bits) = TestWait.UntilServerData(pair.Server, Wait);
            Assert.Equal(8 + 30000 * 32, bits);
            Assert.Equal(n, data[0]);
            // The last word starts at byte 1 + 29999 * 4 = 119997 and ends the message. Its value
            // depends on n, so it must belong to the same message as the first byte.
            Assert.Equal(unchecked((uint)(29999 * 2654435761u + (uint)n)), BitConverter.ToUInt32(data, 1 + 29999 * 4));
        }
    }

    [Theory]
    [InlineData(Carrier.Memory)]
    [InlineData(Carrier.Udp4)]
    public void A_server_disconnect_reaches_the_client_with_its_reason(Carrier carrier)
    {
        using var pair = Start(carrier);
        TestWait.UntilStatus(pair.Client, NetConnectionStatus.Connected, Wait);
        var connection = TestWait.UntilConnected(pair.Server, Wait);

        connection.Disconnect("kick");

        Assert.Equal("kick", TestWait.UntilStatus(pair.Client, NetConnectionStatus.Disconnected, Wait));
        Assert.Equal(NetConnectionStatus.Disconnected, pair.Client.ConnectionStatus);
        // Once the link is gone a send is rejected at once through its result, without an
        // exception.
        Assert.Equal(NetSendResult.FailedNotConnected, pair.Client.SendMessage(pair.Client.CreateMessage()));
    }

    [Theory]
    [InlineData(Carrier.Memory)]
    [InlineData(Carrier.Udp4)]
    public void A_wrong_hail_is_refused(Carrier carrier)
    {
        using var pair = Start(carrier, hail: "someone else");
        Assert.Equal("Wrong hail", TestWait.UntilStatus(pair.Client, NetConnectionStatus.Disconnected, Wait));
        // A refused client must not be counted as a connection.
        Assert.Equal(0, pair.Server.ConnectionsCount);
    }

    [Fact]
    public void A_peer_of_another_application_is_refused()
    {
        var network = new MemoryNetwork();
        // No ApprovalCheck is set and the client sends no hail, so the refusal comes from the
        // differing application identifiers.
        using var server = new NetServer(new NetPeerConfiguration("game"), network.CreateServerTransport());
        int port = server.Start();
        using var client = new NetClient(new NetPeerConfiguration("sdk"), network.CreateClientTransport());
        client.Connect("memory", port);
        Assert.Equal("Wrong application identifier", TestWait.UntilStatus(client, NetConnectionStatus.Disconnected, Wait));
    }

    [Fact]
    public void An_unanswered_connect_ends_in_a_disconnect_after_the_handshake_attempts()
    {
        // Nobody listens on this port; short attempts keep the test quick.
        using var client = new NetClient(new NetPeerConfiguration("game")
        {
            ResendHandshakeInterval = 0.1f,
            MaximumHandshakeAttempts = 3,
        });
        client.Start();
        // Three attempts 0.1 seconds apart are over long before Wait runs out.
        client.Connect("127.0.0.1", FreeUdpPort());
        string reason = TestWait.UntilStatus(client, NetConnectionStatus.Disconnected, Wait);
        Assert.NotEqual("kick", reason);
    }

    [Fact]
    public void A_silent_link_times_out_on_the_client()
    {
        // The timeout is in seconds and is shortened on the client, so the silence is noticed well
        // within Wait.
        using var pair = Start(Carrier.Udp4, c => c.ConnectionTimeout = 0.6f);
        TestWait.UntilStatus(pair.Client, NetConnectionStatus.Connected, Wait);
        TestWait.UntilConnected(pair.Server, Wait);

        // The server goes quiet without a farewell. A regular disconnect would give the client
        // another reason than "Timeout".
        pair.Server.Abandon();

        Assert.Equal("Timeout", TestWait.UntilStatus(pair.Client, NetConnectionStatus.Disconnected, Wait));
    }

    [Fact]
    public void The_memory_twin_times_out_on_request()
    {
        using var pair = Start(Carrier.Memory);
        TestWait.UntilStatus(pair.Client, NetConnectionStatus.Connected, Wait);
        // Ends the link named by the client's transport at once, so the test does not depend on
        // the clock.
        pair.Network!.TimeOut(pair.ClientTransport!);
        Assert.Equal("Timeout", TestWait.UntilStatus(pair.Client, NetConnectionStatus.Disconnected, Wait));
    }

    [Fact]
    public void Recycled_messages_are_reused()
    {
        using var pair = Start(Carrier.Memory);
        var first = pair.Client.ReadMessage()!; // the connecting status
        pair.Client.Recycle(first);
        pair.Client.Recycle(first); // a second recycle must not put it in the pool twice
        // Had the double recycle stored the object twice, two later messages could share one
        // buffer and overwrite each other.
        var second = pair.Client.ReadMessage()!;
        Assert.Equal(NetIncomingMessageType.StatusChanged, second.MessageType);
        pair.Client.Recycle(second);

        var om = pair.Server.CreateMessage();
        Assert.NotNull(om);
        var a = pair.Client.CreateMessage();
        pair.Client.SendMessage(a);
        // Sending hands the message over to the client, which puts it back into its pool. The next
        // CreateMessage returns the same object, so a caller must not touch a message after
        // sending it.
        Assert.Same(a, pair.Client.CreateMessage());
    }

    [Fact]
    public void A_damaged_frame_is_dropped_with_a_warning()
    {
        var client = new NetClient(new NetPeerConfiguration("game"), new FrameInjector());
        client.Start();
        // Fetches the injector back out of the client by the name of a private field. Renaming
        // _transport still compiles but makes this test fail when run.
        var injector = (FrameInjector)typeof(NetClient)
            .GetField("_transport", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(client)!;
        // A frame starts with the number of unused bits in its last byte, which can be at most 7;
        // a 17-bit message in three bytes would have 7. The second frame has 0 unused bits and two
        // payload bytes, hence the 16 bits expected below.
        injector.Events!.OnData([9, 1, 2]); // 9 unused bits cannot be
        injector.Events!.OnData([0, 1, 6]);

        // The warning takes the bad frame's place in the queue, and the good frame after it still
        // arrives.
        var warning = client.ReadMessage()!;
        Assert.Equal(NetIncomingMessageType.WarningMessage, warning.MessageType);
        Assert.Contains("damaged", warning.ReadString());
        var data = client.ReadMessage()!;
        Assert.Equal(NetIncomingMessageType.Data, data.MessageType);
        Assert.Equal(16, data.LengthBits);
    }

    /// <summary>
    /// A transport that carries nothing. It keeps the event receiver handed to Start, so Events is
    /// null until the client has started, and the test plays the network by calling it.
    /// </summary>
    private sealed class FrameInjector : INetClientTransport
    {
        public INetClientEvents? Events { get; private set; }
        public void Start(NetPeerConfiguration configuration, INetClientEvents events) => Events = events;
        public void Connect(string host, int port, ReadOnlySpan<byte> hail) { }
        public void Send(ReadOnlySpan<byte> frame) { }
        public void Flush() { }
        public void Disconnect(ReadOnlySpan<byte> farewell) { }
        public void Stop() { }
        public void Dispose() { }
    }

    /// <summary>
    /// Port 0 makes the system choose a free port. The socket is closed on return, so nothing of
    /// this test listens there when the client connects.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
