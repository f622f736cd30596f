/*
 * Runs the client's network manager against a local server inside the test process and checks
 * login, a kick and a lost connection. The constructor starts the server, wires the client to
 * in-memory transports and registers callbacks in which one reply triggers the next login request.
 * Those callbacks note what arrived in a shared `Flow` object. Tests call `LogIn` first, then poll
 * that state through `FramesUntil`, which steps the headless host and the network manager by hand.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Net;
using Sortie.Messaging;
using Sortie.Messaging.Transport;
using Sortie.Protocol.Messages;

namespace Sortie.LocalServer.Tests;

/// <summary>
/// The client's connection and the local server in one process: game traffic over the
/// in-memory twin, the server list over the file host on loopback.
/// </summary>
public sealed class ClientServerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryNetwork _network = new();
    /// <summary>
    /// The GUID gives each test instance its own data folder, so one test's `Dispose` can't delete
    /// another's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-clientserver-" + Guid.NewGuid().ToString("N"));
    private readonly LocalServerHost _server;
    private readonly List<NetDialogRequest> _dialogs = new();
    private readonly List<INetClientTransport> _transports = new();
    private readonly NetworkManager _net;
    private readonly Flow _flow = new();
    private uint _playerId;

    private sealed class Flow
    {
        public string Key = string.Empty;
        public bool AdsInfo;
        public bool ClientInfo;
        public long Heartbeat;
        /// <summary>
        /// Starts at -1 because 0 is a real code: a value of 0 or more means that the message has
        /// arrived.
        /// </summary>
        public int Rejected = -1;
        public int Relogin = -1;
        public int VersionChecks;
    }

    /// <summary>
    /// Empty on purpose: `LogIn` only needs a component on which to start the list-loading routine.
    /// </summary>
    private sealed class RoutineHost : Behaviour
    {
    }

    public ClientServerTests()
    {
        // A 100 ms heartbeat interval lets the first heartbeat arrive well inside the ten seconds
        // that `FramesUntil` allows.
        _server = LocalServerHost.Start(new LocalServerOptions
        {
            AccountPort = 0,
            AcceptTestPlatform = true,
            Game = new GameRules { DataFolder = _folder, ContentFolder = null },
            Log = _ => { },
            HeartbeatInterval = TimeSpan.FromMilliseconds(100),
        }, _network.CreateServerTransport());
        var hooks = _host.run.Service<NetworkHooks>();
        hooks.ShowDialog = _dialogs.Add;
        // Read through a lambda, so the hook yields 0 until the 1_2 callback stores the id, and
        // the real id from then on.
        hooks.PlayerId = () => _playerId;
        hooks.PlatformType = () => 1;
        hooks.PlatformAccountId = () => "pilot-uid";
        // Keeps every transport it creates, so that a test can later time out the newest one.
        hooks.TransportFactory = () =>
        {
            var transport = _network.CreateClientTransport();
            _transports.Add(transport);
            return transport;
        };
        _net = NetworkManager.Instance;
        _net.Init();
        // Stand-ins for the login controller's handlers.
        _net.RegisterCallback(CMD.CMD_1_12, m =>
        {
            if (new LoginVersion_S2C_1_12(m).code == 0)
            {
                // The re-login must come from the device of the login: use the engine's identifier for both.
                Module_1.Send_C2S_1_1(_net, 1, SystemInfo.deviceUniqueIdentifier, "pilot-uid", "token", 3, string.Empty);
            }
        });
        _net.RegisterCallback(CMD.CMD_1_1, m =>
        {
            var reply = new LoginLogin_S2C_1_1(m);
            // A refused login sends nothing further, so `Key` stays empty.
            if (reply.code != 0)
            {
                return;
            }
            _flow.Key = reply.key;
            // The key from the reply is installed before the 1_6 request goes out.
            _net.InitDesEncryption(reply.key);
            _net.NetStartInitInfo();
            Module_1.Send_C2S_1_6(_net, "os", "1.7", "pc", DateTime.Now.Ticks);
        });
        _net.RegisterCallback(CMD.CMD_1_2, m => _playerId = new LoginPlayerInfo_S2C_1_2(m).id);
        _net.RegisterCallback(CMD.CMD_1_30, _ => _flow.AdsInfo = true);
        _net.RegisterCallback(CMD.CMD_1_6, _ => _flow.ClientInfo = true);
        // Stores the same value that it passes to `ServerTime`, which lets the login test compare
        // the two.
        _net.RegisterCallback(CMD.CMD_1_0, m => ServerTime.Instance.SetTime(_flow.Heartbeat = new LoginHeart_S2C_1_0(m).server_time));
        _net.RegisterCallback(CMD.CMD_1_4, m => _flow.Rejected = new LoginReject_S2C_1_4(m).code);
        _net.RegisterCallback(CMD.CMD_1_3, m => _flow.Relogin = new LoginContinueLogin_S2C_1_3(m).code);
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs after each one. The folder goes
    /// last, once the server that uses it has been disposed.
    /// </summary>
    public void Dispose()
    {
        _net.Clear();
        _server.Dispose();
        _host.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Runs frames, with a little real time for the server's thread, until the condition holds.</summary>
    private bool FramesUntil(Func<bool> condition)
    {
        // Bounds the wait: if the condition never holds, the result is false and the caller's
        // `Assert.True` fails instead of the test hanging.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            _host.Step();
            _net.Update();
            if (condition())
            {
                return true;
            }
            Thread.Sleep(1);
        }
        return false;
    }

    private void LogIn()
    {
        var servers = ServerManager.Instance;
        var routine = new GameObject("loader").AddComponent<RoutineHost>()
            .StartRoutine(servers.LoadConfig(_server.FileHostUrl + "/1_14/server_debug.txt?" + Random.Shared.Next(1, 999999999)));
        // The routine advances only while frames are stepped, so waiting for it without
        // `FramesUntil` would never end.
        Assert.True(FramesUntil(() => routine.isDone));
        Assert.True(servers.isInit);
        servers.SetCurrent(servers.list[0]);
        _net.StartConnect(() =>
        {
            // Counts runs of the connect callback, so a reconnect that went through the version
            // check again would show up as 2.
            _flow.VersionChecks++;
            Module_1.Send_C2S_1_12(_net, "1.7");
        });
        Assert.True(FramesUntil(() => _flow.AdsInfo && _flow.ClientInfo && _flow.Heartbeat != 0));
    }

    [Fact]
    public void The_client_logs_in_from_the_server_list_to_the_first_heartbeat()
    {
        LogIn();
        Assert.True(_net.isConnect);
        Assert.Matches("^[0-9a-f]{32}$", _flow.Key);
        Assert.NotEqual(0u, _playerId);
        Assert.Equal(_flow.Heartbeat, ServerTime.Instance.GetServerTime());
        Assert.Empty(_dialogs);
    }

    [Fact]
    public void A_kick_closes_the_connection_without_the_reconnect_dialog()
    {
        LogIn();
        _server.KickAll();
        Assert.True(FramesUntil(() => !_net.isConnect));
        // Code 3 instead of the initial -1 shows that the reject message reached its callback
        // before the wait for the disconnect ended.
        Assert.Equal(3, _flow.Rejected);
        Assert.Empty(_dialogs);
    }

    [Fact]
    public void A_lost_connection_offers_the_dialog_and_logs_in_again_with_1_3()
    {
        LogIn();
        // The last transport in the list is the one made for the current connection.
        _network.TimeOut(_transports[^1]);
        Assert.True(FramesUntil(() => _dialogs.Count == 1));
        Assert.False(_net.isConnect);

        _dialogs[0].OnOk();
        // Any reply code ends this wait, a refusal included; the next assertion then tells success
        // (0) from failure.
        Assert.True(FramesUntil(() => _flow.Relogin >= 0));
        Assert.Equal(0, _flow.Relogin);
        Assert.Equal(1, _flow.VersionChecks); // the re-login replaced the version check
        Assert.True(_net.isConnect);
    }
}
