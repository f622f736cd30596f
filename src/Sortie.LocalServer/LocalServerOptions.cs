using Sortie.Protocol;

namespace Sortie.LocalServer;

/// <summary>How the local server starts. Ports of 0 are chosen by the system.</summary>
public sealed class LocalServerOptions
{
    /// <summary>UDP port of the game server on 127.0.0.1 and ::1.</summary>
    public int GamePort { get; set; }

    /// <summary>TCP port of the file host on 127.0.0.1.</summary>
    public int HttpPort { get; set; }

    /// <summary>The file host's connection cap, header size and request time.</summary>
    public FileHostLimits Files { get; set; } = new();

    /// <summary>Also listen on ::1 (skipped quietly where the system has no IPv6).</summary>
    public bool ListenIPv6 { get; set; } = true;

    public ProtocolSettings Protocol { get; set; } = ProtocolSettings.Default;

    /// <summary>The client version the server accepts without an update notice.</summary>
    public string ClientVersion { get; set; } = Sortie.Protocol.ClientVersion.Value;

    /// <summary>Server clock pushes (1_0) to logged-in players.</summary>
    public TimeSpan HeartbeatInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Silence after which the server gives a client up (the client's own default is 25 s).</summary>
    public TimeSpan ConnectionTimeout { get; set; } = TimeSpan.FromSeconds(25);

    public int MaxConnections { get; set; } = 64;

    /// <summary>A connection that has not logged in this long after connecting (or logging out) is closed.</summary>
    public TimeSpan LoginTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>New accounts one connection may make (one login per connection while logged in).</summary>
    public int NewAccountsPerConnection { get; set; } = 1;

    /// <summary>New accounts one address may make within <see cref="NewAccountWindow"/>; beyond it a login of a new user id is refused with 410.</summary>
    public int NewAccountsPerAddress { get; set; } = 10;

    public TimeSpan NewAccountWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Name of the one entry of the server list.</summary>
    public string ServerName { get; set; } = "Local";

    /// <summary>Status of that entry: 0 open, 1 maintenance, 2 closed, 3 not open (with <see cref="ServerStatusContent"/>).</summary>
    public uint ServerStatus { get; set; }

    public string ServerStatusContent { get; set; } = string.Empty;

    public List<Announcement> Announcements { get; set; } =
    [
        new("Welcome", "2026-01-01", "The local server is running.\\nHave a good flight."),
    ];

    /// <summary>
    /// Checks a login's platform user id and token. The offline server has no account service
    /// yet, so by default any non-empty id is taken; a deployment plugs its check in here.
    /// </summary>
    public Func<string, string, bool> TokenCheck { get; set; } = static (uid, _) => uid.Length > 0;

    /// <summary>Player data folder and the rules of the game modules.</summary>
    public GameRules Game { get; set; } = new();

    /// <summary>Where log lines go; secrets never reach it.</summary>
    public Action<string> Log { get; set; } = static line => Console.Error.WriteLine(line);
}
