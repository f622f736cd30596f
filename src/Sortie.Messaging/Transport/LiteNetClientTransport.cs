/*
 * Connects a client to one server over LiteNetLib and turns the library's callbacks into
 * INetClientEvents calls. Start must come first: it stores the event sink and configuration, then
 * creates, configures and binds the manager that Connect needs. Connect adjusts the handshake
 * timing for the host and keeps the peer that Send and Disconnect use. With the settings applied
 * here the callbacks run on the library's own thread, so the event sink is called from there and
 * not from the caller's thread.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Sortie.Messaging.Transport;

/// <summary>The client transport over the reliable-UDP carrier; one server peer, channel 0.</summary>
internal sealed class LiteNetClientTransport : INetClientTransport, ILiteNetEventListener
{
    private LiteNetManager? _manager;
    private LiteNetPeer? _peer;
    private INetClientEvents? _events;
    /// <summary>
    /// Kept after Start so that each Connect can restore the configured handshake timing before
    /// adapting it to the new host.
    /// </summary>
    private NetPeerConfiguration? _configuration;

    /// <summary>
    /// The handshake's resend on this machine: a handshake lost on loopback (a full socket buffer
    /// of a busy machine) is sent again after this rather than after the configured 3 s, with as
    /// many more attempts, so the time before giving up stays the same.
    /// </summary>
    internal const int LoopbackHandshakeResendMs = 250;

    /// <summary>The carrier's manager, for checks of its settings.</summary>
    internal LiteNetManager? Manager => _manager;

    /// <summary>The transmission unit of the current link, 0 without one.</summary>
    internal int Mtu => _peer?.Mtu ?? 0;

    public void Start(NetPeerConfiguration configuration, INetClientEvents events)
    {
        // The sink is set before the manager starts, because callbacks can arrive from the
        // library's thread as soon as the socket is open.
        _events = events;
        _configuration = configuration;
        _manager = new LiteNetManager(this);
        LiteNetSettings.Apply(_manager, configuration);
        if (!LiteNetSettings.Start(_manager, configuration, configuration.Port))
        {
            throw new SocketException((int)SocketError.AddressNotAvailable);
        }
    }

    public void Connect(string host, int port, ReadOnlySpan<byte> hail)
    {
        var manager = _manager ?? throw new InvalidOperationException("The transport is not started.");
        ResendFor(manager, host);
        // The writer cannot grow, so it is sized to exactly the hail's bytes; Put adds them
        // without a length prefix, and anything more would not fit.
        var writer = new NetDataWriter(false, hail.Length);
        writer.Put(hail.ToArray());
        _peer = IPAddress.TryParse(host, out var address)
            ? manager.Connect(new IPEndPoint(address, port), writer)
            : manager.Connect(host, port, writer);
        // Without a peer there is no link whose callbacks could report the failure, so it is
        // reported here, on the caller's thread and with an empty farewell.
        if (_peer == null)
        {
            _events?.OnDisconnected("ConnectionFailed", default);
        }
    }

    private void ResendFor(LiteNetManager manager, string host)
    {
        if (_configuration == null) return;
        // An earlier loopback connect may have left the short delay and raised attempt count on
        // this manager; applying the configuration again undoes that before the new host is
        // judged.
        LiteNetSettings.Apply(manager, _configuration);
        bool loopback = string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));
        // A configured delay that is already 250 ms or less is kept, so this step can only shorten
        // the wait.
        if (!loopback || manager.ReconnectDelay <= LoopbackHandshakeResendMs) return;
        // The product is taken as a long so that a large delay times many attempts cannot overflow
        // an int.
        long patience = (long)manager.ReconnectDelay * manager.MaxConnectAttempts;
        manager.ReconnectDelay = LoopbackHandshakeResendMs;
        // The division rounds up so the total wait is not shortened: 3000 ms with 5 attempts is
        // 15000 ms and becomes 60 attempts, while 300 ms with 1 attempt becomes 2. At least one
        // attempt remains.
        manager.MaxConnectAttempts = (int)Math.Max(1, (patience + LoopbackHandshakeResendMs - 1) / LoopbackHandshakeResendMs);
    }

    public void Send(ReadOnlySpan<byte> frame) => _peer?.Send(frame, DeliveryMethod.ReliableOrdered);

    public void Flush() => _manager?.TriggerUpdate();

    public void Disconnect(ReadOnlySpan<byte> farewell)
    {
        var peer = _peer;
        if (peer != null)
        {
            peer.Disconnect(farewell);
            // Wakes the library's thread so the farewell goes out now and not at its next regular
            // update.
            _manager?.TriggerUpdate();
        }
    }

    public void Stop()
    {
        _manager?.Stop(true);
        _peer = null;
    }

    public void Dispose() => Stop();

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => _events?.OnConnected();

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        // A disconnect that brought no data, such as a time-out, gives an empty farewell. The span
        // points into the library's packet and must be used or copied within the callback.
        ReadOnlySpan<byte> farewell = disconnectInfo.AdditionalData != null
            ? disconnectInfo.AdditionalData.GetRemainingBytesSpan()
            : default;
        _events?.OnDisconnected(LiteNetSettings.ReasonText(disconnectInfo), farewell);
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _events?.OnNotice(NetIncomingMessageType.ErrorMessage, $"Socket error {socketError} with {endPoint}");

    /// <summary>
    /// AutoRecycle returns the packet to the library's pool after this callback, so the sink has to
    /// copy the bytes it wants to keep.
    /// </summary>
    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) =>
        _events?.OnData(reader.GetRemainingBytesSpan());

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        // Unconnected packets carry nothing the client uses.
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    /// <summary>
    /// This side only dials out, so incoming connection requests are turned away.
    /// </summary>
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }
}
