/*
 * Runs the account connection manager against an in-memory network and a service double, so each
 * test decides when frames pass and when replies arrive. The constructor points the manager's
 * transport factory at the double, initialises it and starts recording how waits end; Dispose
 * takes things down in reverse order. A typical test starts a connection with an action to run,
 * calls Frame to carry it out, drains what the service received, then queues replies that the next
 * Frame delivers. The manager is a shared instance, so it is initialised and shut down around each
 * test.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Net;
using Sortie.Game.Platform;
using Sortie.Messaging.Transport;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Platform;

/// <summary>The account connection on the in-memory network, frame by frame on a manual clock.</summary>
public sealed class TolvarinSDKManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryNetwork _network = new();
    private readonly AccountServiceDouble _service;
    private readonly TolvarinSDKManager _sdk;
    /// <summary>
    /// Outcome of each finished wait, in order: true when a reply ended it, false after a failed
    /// connection or a time-out.
    /// </summary>
    private readonly List<bool> _ended = new();

    public TolvarinSDKManagerTests()
    {
        _service = new AccountServiceDouble(_network);
        _sdk = TolvarinSDKManager.Instance;
        // Set before any connect, because each connect makes its peer through this factory.
        _sdk.TransportFactory = _service.NewTransport;
        _sdk.Init();
        _sdk.RequestEnded += _ended.Add;
    }

    public void Dispose()
    {
        // The manager goes down first, while the service and host it works with still exist.
        _sdk.Shutdown();
        _service.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The host moves the clock before Update runs, so the manager sees the new time in the same
    /// call.
    /// </summary>
    private void Frame(float seconds = HeadlessHost.DefaultStep)
    {
        _host.Step(seconds);
        _sdk.Update();
    }

    private void Login(string name) => Module_200.Send_C2S_200_2(_sdk, "", name, "pw");

    /// <summary>
    /// Reaches handlers under key 51202, which is 200 × 256 + 2 for module 200, command 2.
    /// </summary>
    private static KvloginLogin_S2C_200_2 LoginReply(string uid) =>
        new() { code = 0, user_info = new UserInfo { uid = uid, token = "t-" + uid }, passWord = "pw" };

    [Fact]
    public void A_connect_first_request_goes_out_only_after_the_connected_status()
    {
        _sdk.StartConnect("127.0.0.1", () => Login("ann"));
        Assert.Empty(_service.Drain());
        Assert.False(_sdk.isConnect);

        Frame();

        Assert.True(_sdk.isConnect);
        var sent = Assert.Single(_service.Drain());
        Assert.Equal("ann", Assert.IsType<KvloginLogin_C2S_200_2>(sent).userName);
        Assert.Equal("127.0.0.1", _sdk.ip);
    }

    [Fact]
    public void A_second_early_request_replaces_the_first_and_its_peer_is_stopped()
    {
        _sdk.StartConnect("127.0.0.1", () => Login("first"));
        // No frame has passed yet, so the first action is still pending and can be replaced
        // without having been sent.
        _sdk.StartConnect("127.0.0.1", () => Login("second"));
        Frame();
        // A second frame gives a stray first request the chance to show up.
        Frame();

        var sent = _service.Drain();
        Assert.Equal(["second"], sent.Cast<KvloginLogin_C2S_200_2>().Select(r => r.userName));
        Assert.Equal(2, _service.Connects);
        Assert.Equal(1, _service.Disconnects); // the first peer left instead of lingering
        Assert.Equal(1, _service.Server.ConnectionsCount);
    }

    [Fact]
    public void After_a_lost_connection_the_next_connect_makes_a_new_peer_and_sends_once_it_is_up()
    {
        _sdk.StartConnect("127.0.0.1", () => Login("ann"));
        Frame();
        // The manager notices the loss only in the next frame.
        _network.TimeOut(_service.Transports[0]);
        Frame();
        Assert.False(_sdk.isConnect);
        // Throws away the first login, so the later checks see only what the second connect sent.
        _service.Drain();

        _sdk.StartConnect("127.0.0.1", () => Login("bob"));
        Assert.Empty(_service.Drain());
        Frame();

        Assert.Equal(2, _service.Transports.Count);
        Assert.Equal(["bob"], _service.Drain().Cast<KvloginLogin_C2S_200_2>().Select(r => r.userName));
    }

    [Fact]
    public void Handlers_chain_unknown_keys_are_dropped_and_a_throwing_handler_does_not_stop_the_next_message()
    {
        var seen = new List<string>();
        _sdk.RegisterCallback(51202, m => seen.Add("a:" + new KvloginLogin_S2C_200_2(m).user_info.uid));
        _sdk.RegisterCallback(51202, _ => seen.Add("b")); // as on the game connection, it reads on from where the first stopped
        _sdk.RegisterCallback(51203, _ => throw new InvalidOperationException("boom"));
        // No 200_4 reply is sent here; this only checks that a null handler can be registered.
        _sdk.RegisterCallback(51204, null);
        _sdk.StartConnect("127.0.0.1", () => Login("ann"));
        Frame();

        _service.Reply(new LoginVersion_S2C_1_12 { code = 0, version = "1.7" }); // another module's key
        // Its handler throws. It is queued ahead of the login reply in the same frame, so an
        // escaping exception would leave the list empty.
        _service.Reply(new KvloginSetAccount_S2C_200_3 { code = 0, userName = "x" });
        _service.Reply(LoginReply("u1"));
        Frame();

        Assert.Equal(["a:u1", "b"], seen);
        Assert.True(_host.log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void A_malformed_reply_is_dropped_with_a_log_line()
    {
        int calls = 0;
        _sdk.RegisterCallback(51202, _ => calls++);
        _sdk.StartConnect("127.0.0.1", () => Login("ann"));
        Frame();
        _service.ReplyRaw(200, 2, 0); // a code cut in half
        _service.Reply(LoginReply("u2"));
        Frame();

        // Only the whole reply reached the handler; the cut one never did.
        Assert.Equal(1, calls);
        Assert.True(_host.log.Contains("malformed message 200_2", LogLevel.Warning));
    }

    [Fact]
    public void A_connection_that_fails_drops_the_pending_action_and_tells_the_waiter()
    {
        // Teardown disposes the service again, so the double has to accept a second Dispose.
        _service.Dispose(); // nobody listens on the account port
        int failed = 0;
        int sent = 0;
        _sdk.BeginWait(() => failed++);
        _sdk.StartConnect("127.0.0.1", () => sent++);
        Frame();

        Assert.Equal(1, failed);
        Assert.Equal([false], _ended);
        Assert.False(_sdk.isWaiting);
        _sdk.ConnectHandle(); // nothing left to re-run
        Frame();
        Assert.Equal(0, sent);
    }

    [Fact]
    public void No_reply_within_the_time_out_fails_once_and_a_late_reply_is_still_handled()
    {
        Settings.SetFloat(TolvarinSDKManager.TimeoutSetting, 5f);
        var replies = new List<string>();
        _sdk.RegisterCallback(51202, m => replies.Add(new KvloginLogin_S2C_200_2(m).user_info.uid));
        int failed = 0;
        _sdk.BeginWait(() => failed++);
        _sdk.StartConnect("127.0.0.1", () => Login("ann"));
        Frame();
        // 4.5 seconds stay under the limit of 5; the 0.6 that follow bring the wait to about 5.1
        // and past it. The extra 10 seconds show that the failure is reported once.
        Frame(4.5f);
        Assert.Equal(0, failed);
        Assert.True(_sdk.isWaiting);

        Frame(0.6f);
        Frame(10f);
        Assert.Equal(1, failed);
        Assert.Equal([false], _ended);

        _service.Reply(LoginReply("late"));
        Frame();
        Assert.Equal(["late"], replies);
        // The late reply reached its handler but added no second outcome.
        Assert.Equal([false], _ended);
    }

    [Fact]
    public void A_reply_ends_the_wait_without_failure()
    {
        // The handler does nothing, so it is the manager that ends the wait when the reply comes
        // in.
        _sdk.RegisterCallback(51202, _ => { });
        int failed = 0;
        _sdk.BeginWait(() => failed++);
        _sdk.StartConnect("127.0.0.1", () => Login("ann"));
        Frame();
        _service.Reply(LoginReply("u3"));
        Frame();
        Frame(30f);

        Assert.Equal(0, failed);
        Assert.Equal([true], _ended);
    }

    /// <summary>
    /// Nothing stored gives 1504, a valid port is used as it is, and 70000 lies above the highest
    /// port, 65535, so it falls back to 1504.
    /// </summary>
    [Theory]
    [InlineData(0, 1504)]
    [InlineData(1600, 1600)]
    [InlineData(70000, 1504)]
    public void The_account_port_is_a_setting(int stored, int expected)
    {
        if (stored != 0) Settings.SetInt(TolvarinSDKManager.PortSetting, stored);
        Assert.Equal(expected, TolvarinSDKManager.Port);
        Assert.Equal("|This is the hail message", TolvarinSDKManager.HailText);
    }
}
