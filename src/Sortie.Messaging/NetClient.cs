using System.Collections.Concurrent;
using Sortie.Messaging.Transport;

namespace Sortie.Messaging;

/// <summary>
/// The client peer. The transport's thread only copies what arrives into pooled messages and
/// queues them; the main thread drains the queue with <see cref="ReadMessage"/> and gives every
/// message back with <see cref="Recycle"/>. Status messages carry the status byte and a reason
/// text (Connected 5, Disconnected 7; the reason is the server's farewell text, such as "kick",
/// or the carrier's own reason such as "Timeout").
/// </summary>
public sealed class NetClient : IDisposable
{
    private readonly INetClientTransport _transport;
    private readonly ConcurrentQueue<NetIncomingMessage> _queue = new();
    private readonly NetMessagePool _pool = new();
    private readonly Events _events;
    private readonly object _sendLock = new();
    private volatile NetConnectionStatus _status = NetConnectionStatus.None;
    private volatile bool _running;
    private volatile bool _stopped;

    public NetClient(NetPeerConfiguration configuration, INetClientTransport? transport = null)
    {
        Configuration = configuration.Clone();
        _transport = transport ?? new LiteNetClientTransport();
        _events = new Events(this);
    }

    public NetPeerConfiguration Configuration { get; }

    public NetConnectionStatus ConnectionStatus => _status;

    public bool IsRunning => _running;

    /// <summary>Starts the transport (its network thread begins).</summary>
    public void Start()
    {
        if (_running || _stopped)
        {
            return;
        }
        _transport.Start(Configuration, _events);
        _running = true;
    }

    /// <summary>An empty outgoing message from the pool.</summary>
    public NetOutgoingMessage CreateMessage() => _pool.RentOutgoing();

    /// <summary>Starts connecting; the outcome arrives later as a status message.</summary>
    public void Connect(string host, int port, NetOutgoingMessage? hail = null)
    {
        if (!_running)
        {
            Start();
        }
        byte[] handshake = NetWire.BuildHail(Configuration.AppIdentifier, hail);
        if (hail != null)
        {
            _pool.Return(hail);
        }
        SetStatus(NetConnectionStatus.InitiatedConnect, string.Empty);
        try
        {
            _transport.Connect(host, port, handshake);
        }
        catch (Exception ex) when (ex is System.Net.Sockets.SocketException or ArgumentException or FormatException)
        {
            // An address that cannot be used ends like an unanswered connect.
            _events.OnDisconnected("ConnectionFailed: " + ex.Message, default);
        }
    }

    /// <summary>Queues a message reliably and in order; the message goes back to the pool.</summary>
    public NetSendResult SendMessage(NetOutgoingMessage message, NetDeliveryMethod method = NetDeliveryMethod.ReliableOrdered, int sequenceChannel = 0)
    {
        if (method != NetDeliveryMethod.ReliableOrdered || sequenceChannel != 0)
        {
            throw new NotSupportedException("Only reliable ordered delivery on channel 0 is carried.");
        }
        try
        {
            if (_status != NetConnectionStatus.Connected)
            {
                return NetSendResult.FailedNotConnected;
            }
            using (var frame = new PooledFrame(message))
            {
                lock (_sendLock)
                {
                    _transport.Send(frame.Bytes);
                }
            }
            return NetSendResult.Queued;
        }
        finally
        {
            _pool.Return(message);
        }
    }

    /// <summary>Asks the carrier to send what is queued on its next pass, without waiting for its interval.</summary>
    public void FlushSendQueue()
    {
        if (_running)
        {
            _transport.Flush();
        }
    }

    /// <summary>The next queued message, or null when the queue is empty.</summary>
    public NetIncomingMessage? ReadMessage() => _queue.TryDequeue(out var message) ? message : null;

    /// <summary>Gives a message back for reuse; the caller must not touch it afterwards.</summary>
    public void Recycle(NetIncomingMessage message) => _pool.Return(message);

    /// <summary>Closes the connection; the server receives <paramref name="reason"/>.</summary>
    public void Disconnect(string reason)
    {
        if (_running && _status is NetConnectionStatus.Connected or NetConnectionStatus.InitiatedConnect)
        {
            _transport.Disconnect(NetWire.BuildFarewell(reason));
        }
    }

    /// <summary>Disconnects and stops the network thread. Nothing is queued after this.</summary>
    public void Shutdown(string reason)
    {
        if (_stopped)
        {
            return;
        }
        Disconnect(reason);
        _stopped = true;
        _running = false;
        _transport.Stop();
        _status = NetConnectionStatus.Disconnected;
    }

    public void Dispose()
    {
        Shutdown("Disposed");
        _transport.Dispose();
    }

    private void SetStatus(NetConnectionStatus status, string reason)
    {
        _status = status;
        _queue.Enqueue(_pool.RentStatus(status, reason));
    }

    private void QueueNotice(NetIncomingMessageType type, string text) => _queue.Enqueue(_pool.RentNotice(type, text));

    private sealed class Events(NetClient owner) : INetClientEvents
    {
        public void OnConnected()
        {
            if (!owner._stopped)
            {
                owner.SetStatus(NetConnectionStatus.Connected, string.Empty);
            }
        }

        public void OnDisconnected(string libraryReason, ReadOnlySpan<byte> farewell)
        {
            if (owner._stopped || owner._status == NetConnectionStatus.Disconnected)
            {
                return;
            }
            string reason = NetWire.ReadFarewell(farewell) ?? libraryReason;
            owner.SetStatus(NetConnectionStatus.Disconnected, reason);
        }

        public void OnData(ReadOnlySpan<byte> frame)
        {
            if (owner._stopped)
            {
                return;
            }
            var message = owner._pool.RentIncoming();
            if (!NetWire.TryReadFrame(frame, NetIncomingMessageType.Data, message, owner.Configuration.MaximumMessageBytes))
            {
                owner._pool.Return(message);
                owner.QueueNotice(NetIncomingMessageType.WarningMessage, $"Dropped a damaged frame of {frame.Length} bytes");
                return;
            }
            owner._queue.Enqueue(message);
        }

        public void OnNotice(NetIncomingMessageType type, string text)
        {
            if (!owner._stopped)
            {
                owner.QueueNotice(type, text);
            }
        }
    }
}
