/*
 * Accepts clients over LiteNetLib and presents each as a connection id to INetServerEvents. A
 * request is first put to the event sink, which accepts it or gives a refusal text; an accepted
 * peer is entered in the peer table when the library reports it connected, and leaves it on
 * disconnect or Stop. Send, Disconnect and SinceHeard look the id up in that table. The table is
 * concurrent because the library's thread changes it while callers read it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Sortie.Messaging.Transport;

/// <summary>The server transport over the reliable-UDP carrier.</summary>
internal sealed class LiteNetServerTransport : INetServerTransport, ILiteNetEventListener
{
    /// <summary>
    /// Keyed by the library's peer id, which is also the connection id handed to the event sink.
    /// </summary>
    private readonly ConcurrentDictionary<int, LiteNetPeer> _peers = new();
    private LiteNetManager? _manager;
    private INetServerEvents? _events;

    public int Start(NetPeerConfiguration configuration, INetServerEvents events)
    {
        _events = events;
        _manager = new LiteNetManager(this);
        LiteNetSettings.Apply(_manager, configuration);
        if (!LiteNetSettings.Start(_manager, configuration, configuration.Port))
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        // The port actually bound, which differs from the configured one when that is 0 and the
        // system picks a free port.
        return _manager.LocalPort;
    }

    public void Send(int connectionId, ReadOnlySpan<byte> frame)
    {
        // An id that has already disconnected is ignored without an error, since a peer can vanish
        // between the caller's decision and this call.
        if (_peers.TryGetValue(connectionId, out var peer))
        {
            peer.Send(frame, DeliveryMethod.ReliableOrdered);
        }
    }

    public void Flush() => _manager?.TriggerUpdate();

    public void Disconnect(int connectionId, ReadOnlySpan<byte> farewell)
    {
        if (_peers.TryGetValue(connectionId, out var peer))
        {
            peer.Disconnect(farewell);
            _manager?.TriggerUpdate();
        }
    }

    /// <summary>
    /// Null means the id has no live connection; otherwise it is the time since the peer's last
    /// packet, whatever that packet carried.
    /// </summary>
    public TimeSpan? SinceHeard(int connectionId) =>
        _peers.TryGetValue(connectionId, out var peer) ? TimeSpan.FromMilliseconds(peer.TimeSinceLastPacket) : null;

    public void Stop(bool notifyPeers)
    {
        _manager?.Stop(notifyPeers);
        // A disconnect callback that comes after this finds no entry and is not passed on.
        _peers.Clear();
    }

    public void Dispose() => Stop(true);

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        // A null answer accepts the request and a text refuses it. The hail span is valid only
        // during this call, so the sink must copy what it keeps.
        string? refusal = _events == null ? "Not running" : _events.OnConnectRequest(request.RemoteEndPoint, request.Data.GetRemainingBytesSpan());
        if (refusal == null)
        {
            request.Accept();
            return;
        }
        var farewell = new NetOutgoingMessage(refusal.Length + 4);
        farewell.Write(refusal);
        // The refusal travels as a framed message in the reject packet, and the client gets it as
        // the farewell of its disconnect.
        request.RejectForce(NetWireAccess.Frame(farewell));
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        // The peer is entered before the sink is told, so a handler can already send to or
        // disconnect the new id from within OnConnected.
        _peers[peer.Id] = peer;
        _events?.OnConnected(peer.Id, new IPEndPoint(peer.Address, peer.Port));
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        // Removing the entry decides whether to report: a peer that was not in the table, or was
        // already removed, raises no event, so each OnDisconnected matches an earlier entry.
        if (!_peers.TryRemove(peer.Id, out _))
        {
            return;
        }
        ReadOnlySpan<byte> farewell = disconnectInfo.AdditionalData != null
            ? disconnectInfo.AdditionalData.GetRemainingBytesSpan()
            : default;
        _events?.OnDisconnected(peer.Id, LiteNetSettings.ReasonText(disconnectInfo), farewell);
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _events?.OnNotice(NetIncomingMessageType.ErrorMessage, $"Socket error {socketError} with {endPoint}");

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        // Both transports send with ReliableOrdered, so a packet with another delivery method does
        // not come from this protocol's senders; it is dropped with a warning and the connection
        // stays open.
        if (deliveryMethod != DeliveryMethod.ReliableOrdered)
        {
            _events?.OnNotice(NetIncomingMessageType.WarningMessage, $"Dropped a packet of peer {peer.Id} sent {deliveryMethod}");
            return;
        }
        // The bytes belong to a packet that is recycled after the callback, so the sink must copy
        // them before returning.
        _events?.OnData(peer.Id, reader.GetRemainingBytesSpan());
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }

    private static class NetWireAccess
    {
        public static byte[] Frame(NetOutgoingMessage message) => NetWire.ToFrame(message);
    }
}
