/*
 * Runs a local server for one test on an in-memory network, with a new temporary folder as its
 * data folder. The constructor makes the folder, lets the test prepare files in it, and starts the
 * host; Restart repeats the start on the same folder, network and log. Clients made by Connect and
 * ConnectAccounts are tracked here and closed with the server. Stored and Sql go to the database
 * file directly, past the running host.
 */
using Sortie.LocalServer.Game;
using Sortie.LocalServer.Store;
using Sortie.Messaging.Transport;
using Sortie.Protocol;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>A local server on the in-memory carrier with its own data folder, restartable on the same folder.</summary>
internal sealed class ServerFixture : IDisposable
{
    private readonly List<TestClient> _clients = new();

    /// <summary>
    /// Both hooks are kept because each start builds new options, and a restarted server needs the
    /// same settings again.
    /// </summary>
    private readonly Action<GameRules>? _configure;
    private readonly Action<LocalServerOptions>? _server;

    public ServerFixture(Action<GameRules>? configure = null, Action<LocalServerOptions>? server = null, Action<string>? prepare = null)
    {
        _configure = configure;
        _server = server;
        // The random name keeps tests that run side by side out of each other's stores.
        Folder = Path.Combine(Path.GetTempPath(), "sortie-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        prepare?.Invoke(Folder);
        Start();
    }

    public string Folder { get; }
    public MemoryNetwork Network { get; } = new();
    public LocalServerHost Host { get; private set; } = null!;
    /// <summary>
    /// Collects lines across restarts. The server may log from its own threads, so access goes
    /// through a lock on the list; tests read it with LogLines.
    /// </summary>
    public List<string> Log { get; } = new();

    public void Start()
    {
        var options = new LocalServerOptions
        {
            ListenIPv6 = false,
            HeartbeatInterval = TimeSpan.FromHours(1),
            AcceptTestPlatform = true,
            // Every test client comes from 127.0.0.1; the tests of the limits set their own.
            Accounts = AccountServiceLimits.Relaxed(),
            Game = new GameRules { DataFolder = Folder, ContentFolder = null, RandomSeed = 7 },
            Log = line => { lock (Log) Log.Add(line); },
        };
        // The hooks run after the defaults, so they win; the options hook comes last and may
        // replace what was set before it, such as the account limits.
        _configure?.Invoke(options.Game);
        _server?.Invoke(options);
        Host = LocalServerHost.Start(options, Network.CreateServerTransport(), Network.CreateServerTransport());
    }

    /// <summary>
    /// Clients and host are closed before whileStopped runs, so it may change, damage or delete the
    /// database file.
    /// </summary>
    public void Restart(Action? whileStopped = null)
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }
        _clients.Clear();
        Host.Dispose();
        whileStopped?.Invoke();
        Start();
    }

    /// <summary>Runs one statement on the store's file (with the server stopped), <paramref name="value"/> as $v.</summary>
    public void Sql(string statement, object? value = null)
    {
        // Without pooling the file is released at once, so a later step can replace or delete it.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(Folder, SqliteGameStore.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = statement;
        // A null is passed as DBNull, because the provider rejects a parameter without a value.
        command.Parameters.AddWithValue("$v", value ?? DBNull.Value);
        command.ExecuteNonQuery();
    }

    public TestClient Connect()
    {
        // The port is taken from the current host, which changes with each restart.
        var client = new TestClient(Network, Host.GamePort);
        _clients.Add(client);
        return client;
    }

    /// <summary>A client of the account service.</summary>
    public TestClient ConnectAccounts()
    {
        var client = new TestClient(Network, Host.AccountPort, AccountServiceDefaults.AppIdentifier, AccountServiceDefaults.HailText);
        _clients.Add(client);
        return client;
    }

    public string[] LogLines()
    {
        lock (Log)
        {
            return Log.ToArray();
        }
    }

    /// <summary>A player's state as the store holds it, read over a connection of its own.</summary>
    public PlayerState? Stored(uint id)
    {
        using var store = new SqliteGameStore(Folder, _ => { });
        return store.LoadPlayer(id);
    }

    public void Dispose()
    {
        // A test may have disposed a client itself already, so disposing one twice must be
        // harmless.
        foreach (var client in _clients)
        {
            client.Dispose();
        }
        Host.Dispose();
        try
        {
            // A folder that is still in use is left behind, as failed cleanup should not fail the
            // test.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
