using Sortie.Messaging.Transport;

namespace Sortie.LocalServer;

/// <summary>
/// The local server in one object: the game server on UDP loopback and the file host on TCP
/// loopback. Start it in-process, read the ports, and dispose it to stop.
/// </summary>
public sealed class LocalServerHost : IDisposable
{
    private readonly GameServer _game;
    private readonly FileHost _files;
    private bool _disposed;

    private LocalServerHost(LocalServerOptions options, INetServerTransport? transport)
    {
        Options = options;
        options.Protocol.Validate();
        options.Files.Validate();
        _game = new GameServer(options, Switches, transport);
        _files = new FileHost(Document, options.Files, options.Log);
    }

    public LocalServerOptions Options { get; }

    public LocalServerSwitches Switches { get; } = new();

    public int GamePort { get; private set; }

    public int HttpPort { get; private set; }

    /// <summary>Replaces the clock of daily resets and re-login windows (tests); runs on the server's thread.</summary>
    internal void SetGameClock(Func<DateTime> now) => _game.Post(() => _game.Modules.Now = now);

    /// <summary>Store files and stored states that could not be read and were moved or copied aside (full paths).</summary>
    public IReadOnlyList<string> DamagedStateFiles => _game.Modules.Store.DamagedFiles;

    /// <summary>Base address of the file host, without a trailing slash.</summary>
    public string FileHostUrl => $"http://127.0.0.1:{HttpPort}";

    /// <summary>
    /// Starts both parts. <paramref name="transport"/> replaces the UDP carrier (the in-memory
    /// twin in unit tests).
    /// </summary>
    public static LocalServerHost Start(LocalServerOptions? options = null, INetServerTransport? transport = null)
    {
        var host = new LocalServerHost(options ?? new LocalServerOptions(), transport);
        try
        {
            host.GamePort = host._game.Start();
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

    /// <summary>Stops the game server without a word to its clients, which then time out.</summary>
    public void DropSilently() => _game.DropSilently();

    public void Stop() => Dispose();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _files.Dispose();
        _game.Dispose();
    }

    private string? Document(string path) => path switch
    {
        FileDocuments.ServerListDebug or FileDocuments.ServerListRelease => FileDocuments.ServerList(Options, GamePort),
        FileDocuments.AnnouncementPath => FileDocuments.Announcements(Options),
        _ => null,
    };
}
