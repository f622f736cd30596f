using System.Collections.Concurrent;
using System.Diagnostics;
using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.LocalServer;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The client in a headless host with the built resources of this test's output, set up by the
/// desktop program's own launch code (the local server in-process on loopback unless the options
/// say otherwise). Frames run on the host's manual clock; between frames the test gives the
/// server's threads and the downloads a moment of real time.
/// </summary>
internal sealed class GameRun : IDisposable
{
    /// <summary>Wall-clock bound of any one wait, so a broken flow fails instead of hanging.</summary>
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(30);

    private readonly ConcurrentQueue<string> _serverLog;

    /// <param name="serverLog">Where a server's lines go for the failure report; the test's own server may share it.</param>
    /// <param name="dataPath">The client's data folder, kept after the run (a later run of the same device); null: a fresh one.</param>
    /// <param name="configure">Changes the built-in server's options before it starts.</param>
    public GameRun(LaunchOptions? options = null, Action<HeadlessHost>? beforeLaunch = null, int width = 576, int height = 1024,
        ConcurrentQueue<string>? serverLog = null, string? dataPath = null, Action<LocalServerOptions>? configure = null)
    {
        _serverLog = serverLog ?? new ConcurrentQueue<string>();
        host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, DataPath = dataPath });
        // The start-up flags of a real run: the publisher's account platform. A test that wants the
        // test platform sets ConfigManager.isDebug in beforeLaunch.
        beforeLaunch?.Invoke(host);
        launch = GameLaunch.Start(options ?? new LaunchOptions(), host.run, o =>
        {
            o.ListenIPv6 = false;
            o.Log = _serverLog.Enqueue;
            o.AccountPort = 0;
            // Every run and scripted pilot registers and logs in from 127.0.0.1: no limit of the
            // server may throttle them (the server's own tests hold each limit low).
            o.Accounts = Sortie.LocalServer.AccountServiceLimits.Relaxed();
            o.NewAccountsPerAddress = 100_000;
            configure?.Invoke(o);
        });
    }

    public HeadlessHost host { get; }
    public GameLaunch launch { get; }
    public LocalServerHost server => launch.server ?? throw new InvalidOperationException("no local server in this run");

    /// <summary>Opens the first scene as the desktop program does.</summary>
    public void Start() => Assert.True(host.run.scenes.LoadNow(LaunchOptions.GameScene), "the scene \"logo\" did not load:\n" + Diagnostics());

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; fails, with the logs, when it never does.
    /// <paramref name="realTime"/> paces the frames to the wall clock (for waits on the network, so
    /// the game's own time-outs measure what a player's would). The host runs on the real clock, so
    /// a wait is bounded by time; <paramref name="maxFrames"/> only where promptness is the point.
    /// <paramref name="step"/> is the game time of each frame: 0 holds the game's clock (and its
    /// time-outs) while the frames still pump the network, for a wait on the other side.
    /// </summary>
    public void Until(Func<bool> condition, string what, int maxFrames = int.MaxValue, Action? eachFrame = null, Func<string>? state = null, bool realTime = false,
        float step = HeadlessHost.DefaultStep)
    {
        var watch = Stopwatch.StartNew();
        int frame = 0;
        for (; frame < maxFrames && watch.Elapsed < WaitLimit; frame++)
        {
            if (condition()) return;
            host.Step(step);
            eachFrame?.Invoke();
            Thread.Sleep(realTime ? 16 : 1);
        }
        Assert.Fail($"{what}: not reached within {frame} frames ({watch.Elapsed.TotalSeconds:0.0} s){(state is null ? "" : "; " + state())}\n{Diagnostics()}");
    }

    public string Diagnostics()
    {
        var lines = new List<string> { "client log:" };
        foreach (var entry in host.log.Entries) lines.Add("  " + entry);
        lines.Add("server log:");
        foreach (var line in _serverLog) lines.Add("  " + line);
        return string.Join('\n', lines);
    }

    public void Dispose()
    {
        // The server goes before the host, which deletes the data folder with the player files.
        launch.Dispose();
        host.Dispose();
    }
}
