/*
 * Plays the client's end of an in-memory link by calling the server transport's methods directly.
 * Connect looks the server up by port, asks it to accept, stores the link and then tells the
 * server before the client's own sink. Frames go out through the server's Deliver and come in
 * through Receive, on the sender's thread. Either side may end the link; whichever clears the
 * stored server first reports it, and later closes do nothing.
 */
namespace Sortie.Messaging.Transport;

/// <summary>Client side of <see cref="MemoryNetwork"/>.</summary>
internal sealed class MemoryClientTransport(MemoryNetwork network) : INetClientTransport
{
    /// <summary>
    /// Guards the server, the connection id and the mute time. Event handlers and server calls run
    /// outside it, because they may call back into this object or block on another thread.
    /// </summary>
    private readonly object _lock = new();
    private INetClientEvents? _events;
    private MemoryServerTransport? _server;
    private int _connectionId;
    /// <summary>
    /// Null while the client is not muted.
    /// </summary>
    private DateTime? _mutedSince;

    /// <summary>How long ago this client was heard from: at once on every call unless it is muted.</summary>
    internal TimeSpan SinceHeard
    {
        get
        {
            lock (_lock) return _mutedSince is { } since ? DateTime.UtcNow - since : TimeSpan.Zero;
        }
    }

    internal void Mute(bool muted)
    {
        // Muting again keeps the first start time, so SinceHeard goes on growing; unmuting clears
        // it and SinceHeard returns to zero.
        lock (_lock) _mutedSince = muted ? _mutedSince ?? DateTime.UtcNow : null;
    }

    public void Start(NetPeerConfiguration configuration, INetClientEvents events) => _events = events;

    public void Connect(string host, int port, ReadOnlySpan<byte> hail)
    {
        // Ends an existing link first, so that this object holds at most one and the old server
        // hears of its end. Without a link it does nothing.
        Drop("Reconnect", serverReason: "Reconnect");
        var server = network.Find(port);
        // A missing and a silent server look the same to the caller: the failure is reported at
        // once, without waiting out any handshake attempts.
        if (server == null || server.Silent)
        {
            _events?.OnDisconnected("ConnectionFailed", default);
            return;
        }
        if (!server.TryAccept(this, hail, out int id, out byte[]? refusal))
        {
            _events?.OnDisconnected("ConnectionRejected", refusal);
            return;
        }
        // The link is stored before either side hears of it, so a server handler that disconnects
        // the client inside OnConnected finds a link to close.
        lock (_lock)
        {
            _server = server;
            _connectionId = id;
        }
        server.Connected(id);
        _events?.OnConnected();
    }

    public void Send(ReadOnlySpan<byte> frame)
    {
        MemoryServerTransport? server;
        int id;
        lock (_lock)
        {
            // Frames of a muted client vanish without an error, as on a cut line.
            if (_mutedSince != null) return;
            server = _server;
            id = _connectionId;
        }
        server?.Deliver(id, frame);
    }

    public void Flush()
    {
    }

    public void Disconnect(ReadOnlySpan<byte> farewell) => Close("DisconnectPeerCalled", "RemoteConnectionClose", farewell);

    public void Stop() => Drop("DisconnectPeerCalled", serverReason: "RemoteConnectionClose");

    public void Dispose() => Stop();

    /// <summary>The server closed the link, with its farewell.</summary>
    internal void ClosedByServer(ReadOnlySpan<byte> farewell)
    {
        lock (_lock)
        {
            if (_server == null)
            {
                return;
            }
            _server = null;
        }
        _events?.OnDisconnected("RemoteConnectionClose", farewell);
    }

    internal void Receive(ReadOnlySpan<byte> frame) => _events?.OnData(frame);

    internal void Drop(string reason, string serverReason) => Close(reason, serverReason, default);

    /// <summary>Ends the link from this side: the server hears <paramref name="serverReason"/> and the farewell, this side <paramref name="reason"/>.</summary>
    private void Close(string reason, string serverReason, ReadOnlySpan<byte> farewell)
    {
        MemoryServerTransport? server;
        int id;
        lock (_lock)
        {
            server = _server;
            id = _connectionId;
            _server = null;
        }
        // The link was already ended, by the server or by an earlier call, so nobody is told
        // twice.
        if (server == null)
        {
            return;
        }
        // The server hears of the end first, with the farewell; the client's own sink then gets
        // its reason and an empty farewell.
        server.Closed(id, serverReason, farewell);
        _events?.OnDisconnected(reason, default);
    }
}
