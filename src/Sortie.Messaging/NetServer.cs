/*
 * Runs the server side of messaging on top of a transport that reports back through the nested
 * Events class. Start must come first: until then sends are refused and flushes do nothing.
 * Callbacks turn connects, disconnects, frames and refusals into pooled messages on one queue,
 * which the consumer drains with WaitMessage and ReadMessage and gives back with Recycle. Outgoing
 * messages go from CreateMessage through SendMessage, which takes them back itself. The connection
 * table links the transport's ids to NetConnection objects and is changed by callbacks and by
 * stopping.
 */
using System.Collections.Concurrent;
using System.Net;
using Sortie.Messaging.Transport;

namespace Sortie.Messaging;

/// <summary>
/// The server peer: accepts clients of its own application identifier whose hail passes
/// <see cref="ApprovalCheck"/>, and queues their data and status messages (each with its
/// <see cref="NetIncomingMessage.SenderConnection"/>) for the server's own loop thread.
/// </summary>
public sealed class NetServer : IDisposable
{
    private readonly INetServerTransport _transport;
    private readonly ConcurrentQueue<NetIncomingMessage> _queue = new();
    private readonly ConcurrentDictionary<int, NetConnection> _connections = new();
    private readonly NetMessagePool _pool = new();
    private readonly Events _events;
    private readonly object _sendLock = new();
    private readonly SemaphoreSlim _signal = new(0);
    /// <summary>
    /// Volatile, so a thread about to send sees a stop made on another thread.
    /// </summary>
    private volatile bool _running;

    public NetServer(NetPeerConfiguration configuration, INetServerTransport? transport = null)
    {
        // Works on a copy: forcing the accept flag on leaves the caller's object untouched, and
        // later changes to that object's properties have no effect here.
        Configuration = configuration.Clone();
        Configuration.AcceptIncomingConnections = true;
        _transport = transport ?? new LiteNetServerTransport();
        _events = new Events(this);
    }

    public NetPeerConfiguration Configuration { get; }

    /// <summary>
    /// Decides on a handshake from the transport's thread: null accepts, a text refuses with that
    /// reason. It must only look at the hail and at settings, never at game state.
    /// </summary>
    public Func<NetIncomingMessage, string?>? ApprovalCheck { get; set; }

    public int Port { get; private set; }

    /// <summary>
    /// Counts a connection in the Disconnecting state too, until the transport reports its end or
    /// the server stops.
    /// </summary>
    public int ConnectionsCount => _connections.Count;

    public int Start()
    {
        Port = _transport.Start(Configuration, _events);
        _running = true;
        return Port;
    }

    public NetOutgoingMessage CreateMessage() => _pool.RentOutgoing();

    /// <summary>
    /// Takes ownership of the message whatever the outcome: the finally block returns it to the
    /// pool even when the send is refused or throws. The caller must not touch it afterwards, so
    /// sending the same content to two connections takes two messages.
    /// </summary>
    public NetSendResult SendMessage(NetOutgoingMessage message, NetConnection connection)
    {
        try
        {
            if (!_running || connection.Status != NetConnectionStatus.Connected)
            {
                return NetSendResult.FailedNotConnected;
            }
            // The frame's buffer goes back to the shared array pool when this block ends, so the
            // transport must be done with the bytes, or have copied them, by the time Send
            // returns.
            using (var frame = new PooledFrame(message))
            {
                lock (_sendLock)
                {
                    _transport.Send(connection.Id, frame.Bytes);
                }
            }
            return NetSendResult.Queued;
        }
        finally
        {
            _pool.Return(message);
        }
    }

    public void FlushSendQueue()
    {
        if (_running)
        {
            _transport.Flush();
        }
    }

    public NetIncomingMessage? ReadMessage() => _queue.TryDequeue(out var message) ? message : null;

    /// <summary>Waits until a message is queued or the time runs out.</summary>
    public bool WaitMessage(TimeSpan timeout) => !_queue.IsEmpty || _signal.Wait(timeout);

    public void Recycle(NetIncomingMessage message) => _pool.Return(message);

    internal TimeSpan? SinceHeard(NetConnection connection) => _running ? _transport.SinceHeard(connection.Id) : null;

    internal void Disconnect(NetConnection connection, string reason)
    {
        if (_running && connection.Status == NetConnectionStatus.Connected)
        {
            // Set before the transport call, so further sends are refused and a second Disconnect
            // does nothing. The table entry stays until OnDisconnected removes it.
            connection.Status = NetConnectionStatus.Disconnecting;
            _transport.Disconnect(connection.Id, NetWire.BuildFarewell(reason));
        }
    }

    public void Shutdown(string reason)
    {
        if (!_running)
        {
            return;
        }
        // Farewells go out while _running is still true, because Disconnect does nothing once it
        // is false; the flush then pushes them out before the transport stops.
        foreach (var connection in _connections.Values)
        {
            Disconnect(connection, reason);
        }
        _transport.Flush();
        _running = false;
        _transport.Stop(true);
        _connections.Clear();
        // Wakes a thread blocked in WaitMessage, which then returns true although ReadMessage may
        // yield null.
        _signal.Release();
    }

    /// <summary>Stops at once without telling anyone: clients notice by their own time-out.</summary>
    public void Abandon()
    {
        if (!_running)
        {
            return;
        }
        _running = false;
        _transport.Stop(false);
        _connections.Clear();
        _signal.Release();
    }

    public void Dispose()
    {
        Shutdown("Server stopped");
        _transport.Dispose();
    }

    private void Enqueue(NetIncomingMessage message)
    {
        // Queued before the signal, so a woken reader finds the message already there.
        _queue.Enqueue(message);
        _signal.Release();
    }

    private void QueueStatus(NetConnection connection, NetConnectionStatus status, string reason)
    {
        var message = _pool.RentStatus(status, reason);
        // Assigned after RentStatus, since filling a message through SetData clears its sender.
        message.SenderConnection = connection;
        Enqueue(message);
    }

    private void QueueNotice(NetIncomingMessageType type, string text) => Enqueue(_pool.RentNotice(type, text));

    private sealed class Events(NetServer owner) : INetServerEvents
    {
        public string? OnConnectRequest(IPEndPoint remote, ReadOnlySpan<byte> hail)
        {
            var scratch = new NetIncomingMessage(hail.Length);
            var hailMessage = new NetIncomingMessage(hail.Length);
            if (!NetWire.TryReadHail(hail, scratch, hailMessage, out string appIdentifier))
            {
                owner.QueueNotice(NetIncomingMessageType.WarningMessage, $"Refused {remote}: damaged handshake");
                return "Bad handshake";
            }
            if (!string.Equals(appIdentifier, owner.Configuration.AppIdentifier, StringComparison.Ordinal))
            {
                owner.QueueNotice(NetIncomingMessageType.WarningMessage, $"Refused {remote}: wrong application identifier");
                return "Wrong application identifier";
            }
            string? refusal = owner.ApprovalCheck?.Invoke(hailMessage);
            if (refusal != null)
            {
                owner.QueueNotice(NetIncomingMessageType.WarningMessage, $"Refused {remote}: {refusal}");
            }
            return refusal;
        }

        public void OnConnected(int connectionId, IPEndPoint remote)
        {
            var connection = new NetConnection(owner, connectionId, remote);
            owner._connections[connectionId] = connection;
            owner.QueueStatus(connection, NetConnectionStatus.Connected, string.Empty);
        }

        public void OnDisconnected(int connectionId, string libraryReason, ReadOnlySpan<byte> farewell)
        {
            // Only the call that removes the entry queues a status; a repeated report, or one
            // arriving after the table was cleared, is ignored.
            if (!owner._connections.TryRemove(connectionId, out var connection))
            {
                return;
            }
            connection.Status = NetConnectionStatus.Disconnected;
            // The transport's own reason is used only when the farewell is empty or damaged; an
            // intact farewell with an empty text stays empty.
            owner.QueueStatus(connection, NetConnectionStatus.Disconnected, NetWire.ReadFarewell(farewell) ?? libraryReason);
        }

        public void OnData(int connectionId, ReadOnlySpan<byte> frame)
        {
            if (!owner._connections.TryGetValue(connectionId, out var connection))
            {
                return;
            }
            var message = owner._pool.RentIncoming();
            // The first byte gives the unused bits: a 3-byte frame starting with 5 has 2 body
            // bytes, so 2 * 8 - 5 = 11 bits. A rejected message never reaches the queue, so it is
            // returned here.
            if (!NetWire.TryReadFrame(frame, NetIncomingMessageType.Data, message, owner.Configuration.MaximumMessageBytes))
            {
                owner._pool.Return(message);
                owner.QueueNotice(NetIncomingMessageType.WarningMessage, $"Dropped a damaged frame from {connection}");
                return;
            }
            message.SenderConnection = connection;
            owner.Enqueue(message);
        }

        public void OnNotice(NetIncomingMessageType type, string text) => owner.QueueNotice(type, text);
    }
}
