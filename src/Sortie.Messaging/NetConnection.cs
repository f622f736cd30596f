using System.Net;

namespace Sortie.Messaging;

/// <summary>One client connection as the server sees it.</summary>
public sealed class NetConnection
{
    private readonly NetServer _server;

    internal NetConnection(NetServer server, int id, IPEndPoint remote)
    {
        _server = server;
        Id = id;
        RemoteEndPoint = remote;
    }

    public int Id { get; }
    public IPEndPoint RemoteEndPoint { get; }
    public NetConnectionStatus Status { get; internal set; } = NetConnectionStatus.Connected;

    /// <summary>Application data the server keeps with the connection (its session).</summary>
    public object? Tag { get; set; }

    /// <summary>
    /// How long ago the client was last heard from (any packet, acknowledgements and pings
    /// included); null when the carrier cannot tell. A server asks a connection whether it is
    /// still there by sending it something and watching this fall.
    /// </summary>
    public TimeSpan? SinceHeard => _server.SinceHeard(this);

    /// <summary>Closes the connection; the client's Disconnected status carries <paramref name="reason"/>.</summary>
    public void Disconnect(string reason) => _server.Disconnect(this, reason);

    public override string ToString() => $"connection {Id} ({RemoteEndPoint})";
}
