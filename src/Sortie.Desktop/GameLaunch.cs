using System.Net.Sockets;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.LocalServer;

namespace Sortie.Desktop;

/// <summary>
/// Sets a run up to play: the game's components become nameable in scenes, the built-in local
/// server starts on loopback (ephemeral ports, player files in the run's data folder), and the
/// client's server-list host points at the server asked for. That address is the run's
/// <see cref="ServerListHostOverride"/>, never written into the settings, so the stored
/// "ServerListHost" stays the player's own however the run ends. Disposing stops the local server.
/// </summary>
public sealed class GameLaunch : IDisposable
{
    /// <summary>The setting that holds the built-in server's verification code (by default the documented test value).</summary>
    public const string VerificationCodeSetting = "LocalServer.VerificationCode";

    private readonly Run _run;
    private bool _disposed;

    private GameLaunch(Run run, LocalServerHost? server)
    {
        _run = run;
        this.server = server;
    }

    /// <summary>The built-in local server, when it runs.</summary>
    public LocalServerHost? server { get; }

    /// <summary>The file host the client reads its server list from in this run.</summary>
    public string serverListHost =>
        _run.FindService<ServerListHostOverride>()?.host ?? _run.settings.GetString(Main.ServerListHostSetting, Main.DefaultServerListHost);

    /// <summary>
    /// Readies <paramref name="run"/> as <paramref name="options"/> say. <paramref name="configure"/>
    /// may change the local server's options before it starts (tests give it switches and rules).
    /// </summary>
    public static GameLaunch Start(LaunchOptions options, Run run, Action<LocalServerOptions>? configure = null)
    {
        GameTypes.Register();
        if (run.clock is FrameStepClock stepClock)
        {
            run.AddFrameService(stepClock);
            // The battle's own seed is taken from the time of day: with a fixed step, from the run's clock.
            using (run.Enter()) run.Service<Sortie.Game.Player.BattleModel>().WallClock = () => DateTime.UnixEpoch.AddSeconds(stepClock.Now);
        }
        if (options.presses.Count > 0) run.AddFrameService(new ScriptedPresses(options.presses));
        LocalServerHost? server = null;
        if (options.localServer)
        {
            var serverOptions = new LocalServerOptions
            {
                Game = new GameRules
                {
                    DataFolder = Path.Combine(run.application.persistentDataPath, "LocalServer"),
                    FirstSectorPassed = options.firstSectorPassed,
                    RandomSeed = options.fixedStep ? LaunchOptions.FixedStepSeed : null,
                },
                Log = static line => Console.Error.WriteLine("[local server] " + line),
                // A run on the test platform logs in with a typed id; only then does the server take it.
                AcceptTestPlatform = run.Service<ConfigManager>().isDebug,
                // The code that stands in for a text message's (phone binding, password reset).
                VerificationCode = run.settings.GetString(VerificationCodeSetting, LocalServerOptions.DefaultVerificationCode),
            };
            configure?.Invoke(serverOptions);
            try
            {
                server = LocalServerHost.Start(serverOptions);
            }
            catch (SocketException e)
            {
                // The game still runs: the start-up then offers its retry dialog for the server list.
                run.log.Error($"the built-in local server could not start ({e.SocketErrorCode}: {e.Message})");
            }
            catch (Sortie.LocalServer.Store.StoreUnavailableException e)
            {
                run.log.Error($"the built-in local server could not start ({e.Message})");
            }
            if (server is not null)
            {
                run.log.Info($"local server: game udp 127.0.0.1:{server.GamePort}, accounts udp 127.0.0.1:{server.AccountPort}, files {server.FileHostUrl}, player files {serverOptions.Game.DataFolder}");
                run.Service<ServerListHostOverride>().host = server.FileHostUrl;
                run.Service<Sortie.Game.Platform.AccountPortOverride>().port = server.AccountPort;
            }
        }
        else if (options.serverList is not null)
        {
            run.Service<ServerListHostOverride>().host = options.serverList;
        }
        var launch = new GameLaunch(run, server);
        run.log.Info($"server list from {launch.serverListHost}");
        return launch;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        server?.Dispose();
        // The address ends with the server; whatever runs on reads the stored setting again.
        _run.FindService<ServerListHostOverride>()?.host = null;
        _run.FindService<Sortie.Game.Platform.AccountPortOverride>()?.port = null;
    }
}
