/*
 * Tests how a server's host name becomes an address and how a connect waits for it, using a real
 * NetServer over an in-memory network. Lookups finish on a worker, while connecting advances only
 * when a test calls Frame, so the tests poll with SpinUntil or hold a lookup back with a gate. The
 * transport factory notes each transport it hands out, and the length of that list tells how many
 * connection attempts were made. The last tests call the address choice directly with fixed lookup
 * results.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Net;
using Sortie.Messaging;
using Sortie.Messaging.Transport;
using Sortie.Protocol;

namespace Sortie.Game.Tests.Net;

/// <summary>The chosen server's address: lookups on the worker, their failures, and connects that wait for them.</summary>
public sealed class ServerAddressTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryNetwork _network = new();
    private readonly NetServer _server;
    /// <summary>
    /// Empty means that no connection was attempted yet; a single entry means that no second
    /// attempt was made.
    /// </summary>
    private readonly List<INetClientTransport> _transports = new();
    private readonly NetworkManager _net;
    private readonly ServerManager _servers;

    public ServerAddressTests()
    {
        // The approval check returns null to accept a client and a text to reject it, so a connect
        // succeeds only with the expected hail.
        _server = new NetServer(new NetPeerConfiguration("game"), _network.CreateServerTransport())
        {
            ApprovalCheck = hail => hail.ReadString() == ProtocolSettings.Default.HailText ? null : "Wrong hail",
        };
        _server.Start();
        var hooks = _host.run.Service<NetworkHooks>();
        // Dialogs are swallowed by default; a test that expects one replaces this hook before it
        // connects.
        hooks.ShowDialog = _ => { };
        hooks.TransportFactory = () =>
        {
            var transport = _network.CreateClientTransport();
            _transports.Add(transport);
            return transport;
        };
        _net = NetworkManager.Instance;
        _net.Init();
        _servers = ServerManager.Instance;
    }

    /// <summary>
    /// xUnit calls this after each test. The client side is cleared while the server and the host
    /// still exist.
    /// </summary>
    public void Dispose()
    {
        _net.Clear();
        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// One turn of the main loop: the host steps first, then the network manager updates. Between
    /// calls the client makes no progress of its own, which lets a test look at the state in the
    /// middle of a connect.
    /// </summary>
    private void Frame()
    {
        _host.Step();
        _net.Update();
    }

    /// <summary>
    /// Builds a server list with one entry on the test server's port and makes it current. The host
    /// may be a name or an address, and ipvalue is the literal used when the lookup fails. Set a
    /// custom Resolver before calling this. The returned entry is the one in the list, so its ip
    /// can be read again after the lookup.
    /// </summary>
    private ServerVo Choose(string host, string ipvalue = "")
    {
        Assert.True(_servers.Init($"<root><note><name>S</name><port>{_server.Port}</port><ip>{host}</ip><ipvalue>{ipvalue}</ipvalue><status>0</status><content></content></note></root>"));
        _servers.SetCurrent(_servers.list[0]);
        return _servers.list[0];
    }

    /// <summary>
    /// Tests the condition at once and then about every 5 ms, for up to 30 seconds. The condition
    /// may do work itself, such as running a frame. A timeout returns false and does not throw, so
    /// callers must assert the result.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void A_connect_waiting_for_a_lookup_gives_way_to_a_later_typed_address()
    {
        using var gate = new ManualResetEventSlim();
        _servers.Resolver = _ =>
        {
            // Holds the lookup open until the test sets the gate. The limit of 10 seconds lets the
            // worker finish even if an assert fails before that.
            gate.Wait(TimeSpan.FromSeconds(10));
            return new ServerManager.Resolution("127.0.0.1", []);
        };
        var actions = new List<string>();
        Choose("game.example");

        _net.StartConnect(() => actions.Add("list"));
        Frame();
        Assert.Empty(_transports); // still waiting for the name

        // A literal address needs no lookup, so this connect is through after one frame while the
        // first is still waiting for its name.
        _net.StartConnect("127.0.0.1", () => actions.Add("typed"));
        Frame();
        Assert.True(_net.isConnect);

        // Releases the old lookup only now, when the typed connect is up. The two frames after the
        // poll give the earlier request the chance to connect wrongly; one transport and the
        // single action "typed" show that it was dropped.
        gate.Set();
        Assert.True(SpinUntil(_servers.Poll));
        Frame();
        Frame();

        Assert.Single(_transports);
        Assert.Equal(["typed"], actions);
        Assert.True(_net.isConnect);
    }

    [Fact]
    public void A_connect_waiting_for_a_lookup_connects_once_the_name_is_known()
    {
        using var gate = new ManualResetEventSlim();
        _servers.Resolver = _ =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return new ServerManager.Resolution("127.0.0.1", []);
        };
        int connected = 0;
        var server = Choose("game.example");

        _net.StartConnect(() => connected++);
        Frame();
        Assert.False(_net.isConnect);

        gate.Set();
        // Each check runs a frame first, because the finished lookup is picked up and the connect
        // carried on from there.
        Assert.True(SpinUntil(() =>
        {
            Frame();
            return _net.isConnect;
        }));
        // The callback ran once, and the address that was found has been written into the chosen
        // server's entry.
        Assert.Equal((1, "127.0.0.1"), (connected, server.ip));
        Assert.Single(_transports);
    }

    [Theory]
    [InlineData("no-such-host.invalid", false)] // the system's own lookup fails
    [InlineData("game.example", true)] // the lookup itself breaks
    public void A_failed_lookup_is_logged_in_the_game_log_and_falls_back_to_the_literal(string host, bool brokenResolver)
    {
        // Without the flag the normal resolver stays in place and fails by itself, since names
        // under .invalid are reserved and never resolve.
        if (brokenResolver)
        {
            _servers.Resolver = _ => throw new InvalidOperationException("resolver broke");
        }
        var server = Choose(host, "10.0.0.1");
        Assert.True(SpinUntil(_servers.Poll));

        Assert.Equal("10.0.0.1", server.ip);
        Assert.True(_host.log.Contains("GetIPAddress error", LogLevel.Error));
    }

    [Fact]
    public void A_typed_host_name_is_looked_up_off_the_main_thread_then_connected()
    {
        int connected = 0;
        Choose("127.0.0.1");

        _net.StartConnect("localhost", () => connected++);
        Assert.Empty(_transports); // nothing waits on the name here

        Assert.True(SpinUntil(() =>
        {
            Frame();
            return _net.isConnect;
        }));
        Assert.Equal(1, connected);
        Assert.Single(_transports);
    }

    [Fact]
    public void A_typed_host_name_that_does_not_resolve_offers_the_reconnect()
    {
        var dialogs = new List<NetDialogRequest>();
        // Replaces the silent hook with one that collects, before the connect that is meant to
        // fail.
        _host.run.Service<NetworkHooks>().ShowDialog = dialogs.Add;
        Choose("127.0.0.1");

        _net.StartConnect("no-such-host.invalid", () => { });
        Assert.True(SpinUntil(() =>
        {
            Frame();
            return dialogs.Count > 0;
        }));

        Assert.Equal("NetworkManager.errorNetwork", Assert.Single(dialogs).ContentKey);
        Assert.False(_net.isConnect);
        // The attempt ended at the lookup, so no transport was ever asked for.
        Assert.Empty(_transports);
        Assert.True(_host.log.Contains("Can't get IP address (no-such-host.invalid)", LogLevel.Error));
    }

    public static TheoryData<string, string[], bool, string> Lookups => new()
    {
        // name's addresses in lookup order, IPv6 usable, the address chosen
        { "both families", ["10.0.0.1", "fd00::1", "10.0.0.2", "fd00::2", "10.0.0.3"], true, "fd00::2" },
        { "both families without IPv6", ["10.0.0.1", "fd00::1", "10.0.0.2", "fd00::2"], false, "10.0.0.2" },
        { "IPv4 only", ["10.0.0.1", "10.0.0.2"], true, "10.0.0.2" },
        { "IPv6 only without IPv6", ["fd00::1"], false, "" },
        { "no address", [], true, "" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_name_resolves_to_its_last_IPv6_address_else_its_last_IPv4_address(string _, string[] addresses, bool ipv6, string expected)
    {
        // The lookup is handed a fixed list, so no name server is asked. The theory's first
        // argument only labels the case.
        var lookup = new ServerManager.AddressLookup(_ => addresses.Select(System.Net.IPAddress.Parse).ToArray(), ipv6);
        var errors = new List<string>();
        Assert.Equal(expected, ServerManager.GetIP("game.example.org", lookup, errors));
        // Finding no usable address is a result and not a failure, so the last two cases log
        // nothing either.
        Assert.Empty(errors);
    }

    [Fact]
    public void A_failing_lookup_gives_no_address_and_one_line_per_family()
    {
        var lookup = new ServerManager.AddressLookup(_ => throw new System.Net.Sockets.SocketException(11001), true);
        var errors = new List<string>();
        Assert.Equal("", ServerManager.GetIP("game.example.org", lookup, errors));
        // With IPv6 usable both families are tried, and the exception is caught for each one,
        // which gives two lines instead of a throw.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("GetIPAddress error: ", e));
    }
}
