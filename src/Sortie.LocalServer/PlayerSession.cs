using Sortie.Messaging;

namespace Sortie.LocalServer;

/// <summary>What the server knows about one connection.</summary>
internal sealed class PlayerSession(NetConnection connection)
{
    public NetConnection Connection { get; } = connection;
    public bool VersionChecked { get; set; }
    public PlayerAccount? Player { get; set; }
    public bool LoggedIn => Player != null;
    public DateTime NextHeartbeat { get; set; }
}
