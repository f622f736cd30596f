using Sortie.Messaging;

namespace Sortie.LocalServer;

/// <summary>What the server knows about one connection.</summary>
internal sealed class PlayerSession(NetConnection connection, DateTime connectedAt)
{
    public NetConnection Connection { get; } = connection;
    public bool VersionChecked { get; set; }

    /// <summary>A version check on this connection was answered with an update the client must make (102).</summary>
    public bool VersionRefused { get; set; }
    public PlayerAccount? Player { get; set; }
    public bool LoggedIn => Player != null;
    public DateTime NextHeartbeat { get; set; }

    /// <summary>Since when the connection has been without a login (its start, or its last logout).</summary>
    public DateTime UnboundSince { get; set; } = connectedAt;

    /// <summary>New accounts made over this connection.</summary>
    public int AccountsMade { get; set; }

    /// <summary>Messages dropped since the last summary line, and the first reason among them.</summary>
    public int Dropped { get; set; }
    public string? FirstDrop { get; set; }
    public DateTime DropsLogged { get; set; }
}
