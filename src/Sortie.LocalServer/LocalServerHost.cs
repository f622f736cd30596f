using Sortie.Messaging.Transport;

namespace Sortie.LocalServer;

/// <summary>
/// The local server in one object: the game server and the account service on UDP loopback and
/// the file host on TCP loopback. Start it in-process, read the ports, and dispose it to stop.
/// </summary>
public sealed class LocalServerHost : IDisposable
{
    private readonly GameServer _game;
    private readonly FileHost _files;
    private readonly AccountService _accounts;
    private readonly IDisposable _carrierLog;
    private bool _disposed;

    private LocalServerHost(LocalServerOptions options, INetServerTransport? transport, INetServerTransport? accountTransport)
    {
        Options = options;
        options.Protocol.Validate();
        options.Files.Validate();
        options.Accounts.Validate();
        // The carrier's own lines (bad datagrams, socket errors) go to this server's log, summarised.
        _carrierLog = Sortie.Messaging.CarrierLog.Subscribe(options.Log);
        try
        {
            _game = new GameServer(options, Switches, transport) { Received = Received };
            _accounts = new AccountService(options, Switches, Received, _game.Post, () => _game.Modules.Store, () => _game.Modules.Now(), accountTransport);
            _game.Accounts = _accounts;
            _files = new FileHost(Document, options.Files, options.Log);
        }
        catch
        {
            _carrierLog.Dispose();
            throw;
        }
    }

    public LocalServerOptions Options { get; }

    public LocalServerSwitches Switches { get; } = new();

    public int GamePort { get; private set; }

    /// <summary>UDP port of the account service ("sdk"), on the game server's addresses.</summary>
    public int AccountPort { get; private set; }

    /// <summary>What the game server and the account service received (tests).</summary>
    public ReceivedRequests Received { get; } = new();

    public int HttpPort { get; private set; }

    /// <summary>
    /// Replaces the clock of daily resets and re-login windows (tests). The change runs on the server's
    /// thread and this waits for it, so a request sent afterwards is served by the new clock.
    /// </summary>
    internal void SetGameClock(Func<DateTime> now)
    {
        using var taken = new ManualResetEventSlim();
        _game.Post(() =>
        {
            _game.Modules.Now = now;
            taken.Set();
        });
        if (!taken.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the game server's loop did not take the new clock within 30 s");
    }

    /// <summary>Store files and stored states that could not be read and were moved or copied aside (full paths).</summary>
    public IReadOnlyList<string> DamagedStateFiles => _game.Modules.Store.DamagedFiles;

    /// <summary>Base address of the file host, without a trailing slash.</summary>
    public string FileHostUrl => $"http://127.0.0.1:{HttpPort}";

    /// <summary>
    /// Starts every part. <paramref name="transport"/> and <paramref name="accountTransport"/>
    /// replace the UDP carriers of the game server and the account service (the in-memory twin in
    /// unit tests).
    /// </summary>
    public static LocalServerHost Start(LocalServerOptions? options = null, INetServerTransport? transport = null, INetServerTransport? accountTransport = null)
    {
        var host = new LocalServerHost(options ?? new LocalServerOptions(), transport, accountTransport);
        try
        {
            host.GamePort = host._game.Start();
            host.AccountPort = host._accounts.Start();
            host.HttpPort = host._files.Start(host.Options.HttpPort, host.Options.ListenIPv6);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Sends every player the kick message and closes their connections with the reason "kick".</summary>
    public void KickAll() => _game.KickAll();

    /// <summary>Closes every game connection as a lost link would; the clients may log in again (1_3).</summary>
    public void DropConnections() => _game.DropConnections();

    /// <summary>Stops the game server without a word to its clients, which then time out.</summary>
    public void DropSilently() => _game.DropSilently();

    /// <summary>Listens again after <see cref="DropSilently"/>, on the same port, with what the server knew.</summary>
    public void ResumeGame() => _game.Resume();

    public void Stop() => Dispose();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _files.Dispose();
        _accounts.Dispose();
        _game.Dispose();
        _carrierLog.Dispose();
    }

    private string? Document(string path) => path switch
    {
        FileDocuments.ServerListDebug or FileDocuments.ServerListRelease => FileDocuments.ServerList(Options, GamePort),
        FileDocuments.AnnouncementPath => Switches.WithholdAnnouncements ? null : FileDocuments.Announcements(Options),
        FileDocuments.TermsPath => FileDocuments.Terms,
        FileDocuments.ServicePath => FileDocuments.Service,
        _ => null,
    };
}
