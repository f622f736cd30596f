using System.Net;

namespace Sortie.Messaging.Transport;

/// <summary>
/// An in-memory twin of the carrier for unit tests: servers listen on a port number, clients
/// connect to it, frames are handed over at once on the sender's thread. Tests can cut a link
/// as if it timed out (<see cref="TimeOut"/>) or make a server swallow everything
/// (<see cref="SetSilent"/>), which behaves like a server that never answers.
/// </summary>
public sealed class MemoryNetwork
{
    private readonly object _lock = new();
    private readonly Dictionary<int, MemoryServerTransport> _servers = new();
    private int _nextPort = 40000;

    public INetClientTransport CreateClientTransport() => new MemoryClientTransport(this);

    public INetServerTransport CreateServerTransport() => new MemoryServerTransport(this);

    /// <summary>Ends every link of the given client as the carrier does after its time-out.</summary>
    public void TimeOut(INetClientTransport client)
    {
        if (client is MemoryClientTransport memory)
        {
            memory.Drop("Timeout", serverReason: "Timeout");
        }
    }

    /// <summary>
    /// A muted client still receives but sends nothing, not even the carrier's answers: to its
    /// server it looks like a client that stopped answering (a frozen program, a cut link).
    /// </summary>
    public void Mute(INetClientTransport client, bool muted)
    {
        if (client is MemoryClientTransport memory)
        {
            memory.Mute(muted);
        }
    }

    /// <summary>A silent server accepts nothing new and delivers nothing; connects to it fail after the handshake attempts.</summary>
    public void SetSilent(int port, bool silent)
    {
        lock (_lock)
        {
            if (_servers.TryGetValue(port, out var server))
            {
                server.Silent = silent;
            }
        }
    }

    internal int Listen(MemoryServerTransport server, int port)
    {
        lock (_lock)
        {
            if (port == 0)
            {
                while (_servers.ContainsKey(_nextPort))
                {
                    _nextPort++;
                }
                port = _nextPort++;
            }
            if (!_servers.TryAdd(port, server))
            {
                throw new InvalidOperationException($"Port {port} is taken.");
            }
            return port;
        }
    }

    internal void Unlisten(int port)
    {
        lock (_lock)
        {
            _servers.Remove(port);
        }
    }

    internal MemoryServerTransport? Find(int port)
    {
        lock (_lock)
        {
            return _servers.TryGetValue(port, out var server) ? server : null;
        }
    }

    internal static IPEndPoint ClientEndPoint(int id) => new(IPAddress.Loopback, 50000 + id);
}
