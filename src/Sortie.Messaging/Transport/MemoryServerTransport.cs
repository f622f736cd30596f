/*
 * Plays the server's end of the in-memory links. Start registers it under a port so that clients
 * can find it; a connecting client calls TryAccept and then Connected, after which Deliver and
 * Closed carry its frames and its end to the event sink. The client table decides which ids are
 * live, and removing an entry is what allows an end to be reported once only.
 */
using System.Collections.Concurrent;

namespace Sortie.Messaging.Transport;

/// <summary>Server side of <see cref="MemoryNetwork"/>.</summary>
internal sealed class MemoryServerTransport(MemoryNetwork network) : INetServerTransport
{
    private readonly ConcurrentDictionary<int, MemoryClientTransport> _clients = new();
    private INetServerEvents? _events;
    private int _port;
    /// <summary>
    /// Incremented before use, so ids start at 1. A refused attempt uses one up too: after one
    /// refusal the next client gets id 2 and the endpoint port 50002.
    /// </summary>
    private int _nextId;

    public bool Silent { get; set; }

    public int Start(NetPeerConfiguration configuration, INetServerEvents events)
    {
        _events = events;
        // Port 0 is replaced by a free number from 40000 upwards; a port that is already
        // registered throws.
        _port = network.Listen(this, configuration.Port);
        return _port;
    }

    public void Send(int connectionId, ReadOnlySpan<byte> frame)
    {
        if (!Silent && _clients.TryGetValue(connectionId, out var client))
        {
            client.Receive(frame);
        }
    }

    public void Flush()
    {
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> farewell)
    {
        if (_clients.TryRemove(connectionId, out var client))
        {
            // The server's own sink is told first, without the farewell; the client then receives
            // the farewell.
            _events?.OnDisconnected(connectionId, "DisconnectPeerCalled", default);
            client.ClosedByServer(farewell);
        }
    }

    public TimeSpan? SinceHeard(int connectionId) => _clients.TryGetValue(connectionId, out var client) ? client.SinceHeard : null;

    public void Stop(bool notifyPeers)
    {
        if (notifyPeers)
        {
            // Keys is a snapshot, so Disconnect can remove entries while the loop runs.
            foreach (var id in _clients.Keys)
            {
                Disconnect(id, default);
            }
        }
        else
        {
            // Clients are not told: their links stay in place, but frames are swallowed in both
            // directions, like a server that went away without a word.
            Silent = true;
        }
        network.Unlisten(_port);
    }

    public void Dispose() => Stop(true);

    internal bool TryAccept(MemoryClientTransport client, ReadOnlySpan<byte> hail, out int id, out byte[]? refusal)
    {
        id = Interlocked.Increment(ref _nextId);
        string? reason = _events == null ? "Not running" : _events.OnConnectRequest(MemoryNetwork.ClientEndPoint(id), hail);
        if (reason != null)
        {
            // The text is packed as a farewell message, so the client reads a refusal the same way
            // as a closing message.
            refusal = NetWire.BuildFarewell(reason);
            return false;
        }
        refusal = null;
        // The client must be in the table before Connected runs, or replies sent from the
        // OnConnected handler would find no receiver.
        _clients[id] = client;
        return true;
    }

    internal void Connected(int id) => _events?.OnConnected(id, MemoryNetwork.ClientEndPoint(id));

    internal void Deliver(int id, ReadOnlySpan<byte> frame)
    {
        if (!Silent && _clients.ContainsKey(id))
        {
            _events?.OnData(id, frame);
        }
    }

    internal void Closed(int id, string reason, ReadOnlySpan<byte> farewell)
    {
        // Does nothing when Disconnect has already removed the id and reported its end.
        if (_clients.TryRemove(id, out _))
        {
            _events?.OnDisconnected(id, reason, farewell);
        }
    }
}
