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

    /// <summary>
    /// How long a re-login (1_3) for a player who still has a session waits for that session to
    /// answer the server's heartbeat: one that answers keeps its player and the re-login is
    /// refused; one that does not is told it was replaced (1_4) and closed, and the re-login takes over.
    /// </summary>
    public TimeSpan ReloginProbeTimeout { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Name of the one entry of the server list.</summary>
    public string ServerName { get; set; } = "Local";

    /// <summary>Status of that entry: 0 open, 1 maintenance, 2 closed, 3 not open (with <see cref="ServerStatusContent"/>).</summary>
    public uint ServerStatus { get; set; }

    public string ServerStatusContent { get; set; } = string.Empty;

    public List<Announcement> Announcements { get; set; } =
    [
        new("Announcement.welcome.title", "2026-01-01", "Announcement.welcome.content"),
        new("Announcement.guest.title", "2026-01-02", "Announcement.guest.content"),
        new("Announcement.maintenance.title", "2026-01-03", "Announcement.maintenance.content"),
    ];

    /// <summary>UDP port of the account service on the game server's addresses; 0 is chosen by the system. A taken 1504 gives way to a free port.</summary>
    public int AccountPort { get; set; } = AccountServiceDefaults.Port;

    /// <summary>The hail text the account service accepts.</summary>
    public string AccountHailText { get; set; } = AccountServiceDefaults.HailText;

    /// <summary>The account service's connection cap, idle time, hashing workers and its limits on guesses and registrations.</summary>
    public AccountServiceLimits Accounts { get; set; } = new();

    /// <summary>
    /// The SMS verification code the account service accepts for binding a phone and resetting a
    /// password. The local server sends no text messages, so this one code stands in for every
    /// code a text would bring. The default is the documented test value, known to anyone: with
    /// it, whoever knows an account's name and bound phone can reset its password (within the
    /// guess limits). A server that others can reach sets its own (stand-alone server:
    /// <c>--verification-code</c>; desktop program: the setting "LocalServer.VerificationCode");
    /// an empty one refuses every code.
    /// </summary>
    public string VerificationCode { get; set; } = DefaultVerificationCode;

    /// <summary>The documented test value of <see cref="VerificationCode"/>.</summary>
    public const string DefaultVerificationCode = "246810";

    /// <summary>
    /// Accepts game logins of the test platform (1, a typed id without a token). Off by default;
    /// tests and debug runs switch it on. The publisher's platform (999) always needs the token
    /// its account service issued last.
    /// </summary>
    public bool AcceptTestPlatform { get; set; }

    /// <summary>Player data folder and the rules of the game modules.</summary>
    public GameRules Game { get; set; } = new();

    /// <summary>Where log lines go; secrets never reach it.</summary>
    public Action<string> Log { get; set; } = static line => Console.Error.WriteLine(line);
}
