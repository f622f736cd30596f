/*
 * Drives the client's own network manager against the local server, so connecting, the reconnect
 * dialog and the re-login run through the client's code and not a test link. The constructor
 * starts the server, fills the manager's hooks, creates the context and selects the server to
 * connect to. Tests then advance the host and the manager frame by frame until a condition holds.
 * A drop is caused on the newest recorded transport, and the player's retry is played by calling
 * OnOk on the recorded dialog.
 */
using Sortie.Framework.Hosting;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.LocalServer;
using Sortie.Messaging.Transport;
using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.Game.Tests.Net.EndToEnd;

/// <summary>The controllers on the client's own network manager, against the local server, frame by frame.</summary>
public sealed class NetworkManagerEndToEndTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-e2e-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();
    private readonly MemoryNetwork _network = new();
    /// <summary>
    /// Grows by one per transport the manager asks for, so [^1] is the current connection and the
    /// one to cut.
    /// </summary>
    private readonly List<INetClientTransport> _transports = new();
    /// <summary>
    /// Dialogs are recorded, not shown; nothing reconnects until a test calls OnOk on one.
    /// </summary>
    private readonly List<NetDialogRequest> _dialogs = new();
    private readonly LocalServerHost _server;
    private readonly FakeShell _shell = new();
    private readonly NetworkManager _net;
    private readonly NetContext _context;

    public NetworkManagerEndToEndTests()
    {
        _server = LocalServerHost.Start(new LocalServerOptions
        {
            AccountPort = 0,
            AcceptTestPlatform = true,
            ListenIPv6 = false,
            HeartbeatInterval = TimeSpan.FromHours(1),
            Game = new GameRules { DataFolder = _folder, ContentFolder = null },
            Log = _ => { },
        }, _network.CreateServerTransport());
        var hooks = _host.run.Service<NetworkHooks>();
        hooks.ShowDialog = _dialogs.Add;
        // Platform type 1 and "pilot-uid" equal the values in the login request below, so a
        // re-login made from the hooks names the same account.
        hooks.PlatformType = () => 1;
        hooks.PlatformAccountId = () => "pilot-uid";
        hooks.TransportFactory = () =>
        {
            var transport = _network.CreateClientTransport();
            _transports.Add(transport);
            return transport;
        };
        _net = NetworkManager.Instance;
        _context = NetContext.InitOnNetworkManager(_shell, _shell.Seams.Client);
        var servers = ServerManager.Instance;
        // The port is known only once the server runs, so the list is built after it. StartConnect
        // is given no address; this entry supplies it.
        servers.Init($"<root><note><name>Local</name><port>{_server.GamePort}</port><ip>127.0.0.1</ip><ipvalue></ipvalue><status>0</status><content></content></note></root>");
        servers.SetCurrent(servers.list[0]);
        _shell.Seams.OnContinueLogin = () =>
            Module_1.Send_C2S_1_1(_net, 1, Sortie.Framework.SystemInfo.deviceUniqueIdentifier, "pilot-uid", "token", 1, string.Empty);
    }

    /// <summary>
    /// Client first, then server, then the host they ran under. The folder is deleted after the
    /// server has let go of it, and an IOException there does not fail the test.
    /// </summary>
    public void Dispose()
    {
        _net.Clear();
        _server.Dispose();
        _host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Checks the condition before the first frame, so one that already holds returns without
    /// stepping. Each round steps the host, then the manager, and sleeps briefly to give the
    /// server's thread time. The limit is wall time, so a broken flow ends in a TimeoutException.
    /// </summary>
    private void FramesUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + ClientLink.WaitLimit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"no {what} within {ClientLink.WaitLimit.TotalSeconds} s");
            }
            _host.Step();
            _net.Update();
            Thread.Sleep(1);
        }
    }

    private void LogIn()
    {
        // The version is sent from the callback because there is no connection yet when
        // StartConnect returns. The login follows from the ContinueLogin hook.
        _net.StartConnect(() => Module_1.Send_C2S_1_12(_net, "1.7"));
        FramesUntil(() => _shell.Seams.Of<Seam.SceneChange>().Any(), "entering the game");
    }

    [Fact]
    public void ADroppedConnectionReloginsTheSamePlayerAndSendsTheKeptReports()
    {
        LogIn();
        uint id = _context.Player.id;
        Assert.NotEqual(0u, id);
        Module_2.Send_C2S_2_4(_context.Requests, 1, 21, 1, _context.Link.GetMD5Value(1));
        FramesUntil(() => _context.Link.isConnect, "the first report");

        _network.TimeOut(_transports[^1]);
        FramesUntil(() => !_context.Link.isConnect, "the drop");
        // Digest value 11 is 1 + 10, the sum of the two reported values, as in the other battle
        // reports.
        Module_2.Send_C2S_2_3(_context.Requests, 1, 0, 21, 1, 0, 100, 10, 30, _context.Link.GetMD5Value(11), [1001]);
        Assert.Equal(1, _context.Requests.KeptCount);
        Assert.NotEmpty(_dialogs);

        // Plays the player's tap on OK: the manager reconnects and logs in again by itself, after
        // which the kept report goes out.
        _dialogs[^1].OnOk();
        FramesUntil(() => _context.Player.total_play == 1, "the kept end report after the re-login");
        Assert.Equal(id, _context.Player.id);
        Assert.Empty(_shell.Tips);
    }

    [Fact]
    public void AfterALogoutADroppedConnectionDoesNotLogTheOldAccountBackIn()
    {
        LogIn();
        _context.Login.BackToLogin();
        Assert.Equal(0u, _context.Player.id);
        FramesUntil(() => true, "a frame");

        _network.TimeOut(_transports[^1]);
        FramesUntil(() => !_context.Link.isConnect, "the drop");
        // The first login already recorded a ContinueLogin; left in the list, it would satisfy the
        // wait below at once.
        _shell.Seams.Calls.Clear();
        // The login screen stays put here: a new login of its own would set a player id and blur what is checked.
        _shell.Seams.OnContinueLogin = null;
        _dialogs[^1].OnOk();
        // The retry runs the login screen's version check, not the re-login of the old account.
        FramesUntil(() => _shell.Seams.Calls.Contains(new Seam.ContinueLogin()), "the version check");
        // Still 0: a re-login of the old account would have filled in its id.
        Assert.Equal(0u, _context.Player.id);
    }

    [Fact]
    public void AKickShowsOnlyTheKickDialogAndASilentDropTheReconnectDialog()
    {
        LogIn();
        _server.KickAll();
        FramesUntil(() => _shell.Confirms.Count > 0 && !_context.Link.isConnect, "the kick");
        Assert.Equal("LoginController.kick", _shell.Confirms[0].Content);
        Assert.Empty(_dialogs);

        // LogIn waits for any recorded SceneChange, so the first login's must go or the second
        // would not be waited for. The shell's Confirms stay, which is why the final check still
        // expects the kick's single dialog.
        _shell.Seams.Calls.Clear();
        LogIn();
        _network.TimeOut(_transports[^1]);
        FramesUntil(() => _dialogs.Count > 0, "the reconnect dialog");
        // Index 0 is this drop's dialog, since the list was empty after the kick.
        Assert.Equal("NetworkManager.errorNetwork", _dialogs[0].ContentKey);
        Assert.Single(_shell.Confirms);
    }
}
