/*
 * Runs a whole local server in the test process and talks to it through GameClient over real
 * loopback UDP. Every test case has its own server with its own data folder, so logins and
 * switches do not leak between cases. A test typically sets the host's Switches, connects a
 * client, sends requests through the Module_1 senders and checks the replies taken with Next.
 * Requests that must go unanswered are checked with Silent, which waits a short, fixed time. Log
 * lines are gathered in a list that tests read through LogLines.
 */
using Sortie.Messaging;
using Sortie.Protocol;
using Sortie.Protocol.Messages;

namespace Sortie.LocalServer.Tests;

/// <summary>The local game server over real loopback UDP.</summary>
public sealed class GameServerTests : IDisposable
{
    /// <summary>
    /// Filled by the server's log callback, which may run on another thread than the test, so every
    /// access holds the lock on this list.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly LocalServerHost _host;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sortie-server-tests", Guid.NewGuid().ToString("N"));

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public GameServerTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        // Set before the host starts, because the log callback uses it and may be called as soon
        // as the server is starting.
        _output = output;
        // The short heartbeat lets a test receive a beat quickly instead of waiting for a longer
        // interval. The data folder is new for each case, so the first login of a name always
        // creates a player.
        _host = LocalServerHost.Start(new LocalServerOptions
        {
            AccountPort = 0,
            AcceptTestPlatform = true,
            HeartbeatInterval = TimeSpan.FromMilliseconds(200),
            Game = new GameRules { DataFolder = _data, ContentFolder = null },
            Log = line =>
            {
                lock (_log)
                {
                    _log.Add(line);
                }
                try
                {
                    _output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
                }
                catch (InvalidOperationException)
                {
                    // the test has ended
                }
            },
        });
    }

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so the catch covers that case as well as files that cannot be deleted.
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string[] LogLines()
    {
        lock (_log)
        {
            // A copy is returned so that the caller can search it without the lock while the
            // server goes on logging.
            return _log.ToArray();
        }
    }

    /// <summary>
    /// The colon in ::1 makes GameClient open an IPv6 socket, so the two cases reach the server
    /// through different address families.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("::1")]
    public void A_client_connects_on_either_loopback_address(string address)
    {
        using var client = new GameClient();
        client.Connect(_host.GamePort, address);
        client.WaitStatus(NetConnectionStatus.Connected);
        Module_1.Send_C2S_1_12(client, "1.7");
        var reply = client.Next<LoginVersion_S2C_1_12>();
        Assert.Equal((0, "1.7"), ((int)reply.code, reply.version));
    }

    [Theory]
    [InlineData(null, "1.7", 0)]
    [InlineData(null, "1.6", 102)]
    [InlineData((ushort)102, "1.7", 102)]
    [InlineData((ushort)103, "1.7", 103)]
    public void The_version_check_answers_as_switched(ushort? switched, string version, int expected)
    {
        // With no switched code the server judges the version itself: 1.7 gets 0 and 1.6 gets 102.
        // A switched code wins over that judgement, so even 1.7 is answered with 103 in the last
        // case.
        _host.Switches.VersionCode = switched;
        using var client = new GameClient();
        client.Connect(_host.GamePort);
        client.WaitStatus(NetConnectionStatus.Connected);
        Module_1.Send_C2S_1_12(client, version);
        Assert.Equal(expected, client.Next<LoginVersion_S2C_1_12>().code);
    }

    [Fact]
    public void A_login_gets_a_fresh_key_its_identity_and_the_heartbeat()
    {
        using var client = new GameClient();
        var login = client.ConnectAndLogin(_host.GamePort);
        Assert.Equal(0, login.code);
        // The key must be exactly 32 lower-case hexadecimal digits.
        Assert.Matches("^[0-9a-f]{32}$", login.key);

        var player = client.Next<LoginPlayerInfo_S2C_1_2>();
        Assert.True(player.id > 0);
        Assert.Equal("player-1", player.gamecenterID);
        Assert.True(player.isNew);

        var beat = client.Next<LoginHeart_S2C_1_0>();
        // The server time is a tick count in UTC. A minute either way leaves room for a slow run
        // but catches a local time sent by mistake wherever the zone differs from UTC.
        Assert.InRange(new DateTime(beat.server_time), DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));

        Module_1.Send_C2S_1_30(client);
        Assert.Equal(0, client.Next<LoginAdsInfo_S2C_1_30>().ads_time);
        Module_1.Send_C2S_1_6(client, "Linux", "1.7", "pc", DateTime.Now.Ticks);
        Assert.Equal(0, client.Next<LoginClientInfo_S2C_1_6>().code);

        // The same name logs in again while the first client is still connected. It gets a new
        // key, but the player already exists, so isNew is false.
        using var second = new GameClient();
        var again = second.ConnectAndLogin(_host.GamePort);
        Assert.NotEqual(login.key, again.key);
        Assert.False(second.Next<LoginPlayerInfo_S2C_1_2>().isNew);
        // Neither the session key nor the credential may reach the log. The credential that
        // ConnectAndLogin sends is the word token itself, so no log line may contain that word in
        // any context.
        Assert.DoesNotContain(LogLines(), line => line.Contains(login.key) || line.Contains("token"));
    }

    [Fact]
    public void Login_errors_and_out_of_order_requests_are_refused()
    {
        using var early = new GameClient();
        early.Connect(_host.GamePort);
        early.WaitStatus(NetConnectionStatus.Connected);
        Module_1.Send_C2S_1_1(early, 1, "device", "uid", "token", 3, "");
        Assert.Equal(102, early.Next<LoginLogin_S2C_1_1>().code); // no version check yet
        Module_1.Send_C2S_1_30(early);
        // A request that needs a login is dropped without an error reply, so silence is the
        // expected result.
        Assert.True(early.Silent<LoginAdsInfo_S2C_1_30>(TimeSpan.FromMilliseconds(300)));

        // Changed only now, after the first client's checks, so that code 102 above comes from the
        // missing version check and not from this switch.
        _host.Switches.LoginErrorCode = 7;
        using var refused = new GameClient();
        refused.Connect(_host.GamePort);
        refused.WaitStatus(NetConnectionStatus.Connected);
        Module_1.Send_C2S_1_12(refused, "1.7");
        refused.Next<LoginVersion_S2C_1_12>();
        Module_1.Send_C2S_1_1(refused, 1, "device", "uid", "token", 3, "");
        var reply = refused.Next<LoginLogin_S2C_1_1>();
        // A refused login passes the switched code on and gives out no session key.
        Assert.Equal((7, ""), ((int)reply.code, reply.key));
    }

    [Fact]
    public void Relogin_keeps_the_player_once_its_session_is_gone_and_logout_ends_the_session()
    {
        // Not a using declaration, because the test has to end this client halfway, at a moment it
        // chooses.
        var first = new GameClient();
        first.ConnectAndLogin(_host.GamePort, "pilot-7");
        uint id = first.Next<LoginPlayerInfo_S2C_1_2>().id;

        // The re-login carries no token: it is taken from the device of the login only, and never
        // from a session that still answers (the carrier of the first client acknowledges the
        // server's heartbeat on its own).
        using var back = new GameClient();
        back.Connect(_host.GamePort);
        back.WaitStatus(NetConnectionStatus.Connected);
        Module_1.Send_C2S_1_3(back, 1, "device", "pilot-7");
        // Code 1 is the refusal: the first session still answers, so the player cannot be taken
        // over yet.
        Assert.Equal(1, back.Next<LoginContinueLogin_S2C_1_3>().code);
        first.Dispose();
        ushort code = 1;
        // The server needs some time to see that the first client has gone, so the request is
        // repeated every 20 ms until it gets code 0 or the wait runs out. Each pass takes its own
        // reply, which keeps old answers from being mistaken for new ones. The starting value 1
        // makes the first pass run.
        for (var deadline = DateTime.UtcNow + GameClient.Wait; code != 0 && DateTime.UtcNow < deadline; Thread.Sleep(20))
        {
            Module_1.Send_C2S_1_3(back, 1, "device", "pilot-7");
            code = back.Next<LoginContinueLogin_S2C_1_3>().code;
        }
        Assert.Equal(0, code);
        using var stranger = new GameClient();
        stranger.Connect(_host.GamePort);
        stranger.WaitStatus(NetConnectionStatus.Connected);
        // A name that never logged in gets the same code 1 as one whose session is still alive.
        Module_1.Send_C2S_1_3(stranger, 1, "device", "nobody");
        Assert.Equal(1, stranger.Next<LoginContinueLogin_S2C_1_3>().code);

        using var third = new GameClient();
        third.ConnectAndLogin(_host.GamePort, "pilot-8");
        Module_1.Send_C2S_1_60(third);
        Assert.Equal(0, third.Next<LoginLogout_S2C_1_60>().code);
        // The connection is still open after the logout, but the session is over, so this request
        // meets silence just as one sent before any login does.
        Module_1.Send_C2S_1_6(third, "os", "1.7", "pc", 0);
        Assert.True(third.Silent<LoginClientInfo_S2C_1_6>(TimeSpan.FromMilliseconds(300)));
        Assert.True(id > 0);
    }

    [Fact]
    public void A_kick_sends_the_reject_message_then_closes_with_reason_kick()
    {
        using var client = new GameClient();
        client.ConnectAndLogin(_host.GamePort);
        _host.KickAll();
        // The reject message arrives before the disconnect. WaitStatus puts it in the backlog
        // while it looks for the status, and Next finds it there afterwards; asked for the other
        // way round, Next might discard the status.
        Assert.Equal("kick", client.WaitStatus(NetConnectionStatus.Disconnected));
        Assert.Equal(3, client.Next<LoginReject_S2C_1_4>().code);
    }

    [Fact]
    public void A_kick_after_login_can_be_switched_on()
    {
        // Switched on before the login, since it acts on logins that follow. The login itself
        // still succeeds, and the close comes after its reply.
        _host.Switches.KickAfterLogin = true;
        using var client = new GameClient();
        client.ConnectAndLogin(_host.GamePort);
        Assert.Equal("kick", client.WaitStatus(NetConnectionStatus.Disconnected));
    }

    [Fact]
    public void A_chosen_code_delayed_and_withheld_replies()
    {
        // Each switch is tied to the key of one reply, so the three do not affect each other or
        // the login messages that ConnectAndLogin needs.
        _host.Switches.SetCode(LoginClientInfo_S2C_1_6.Key, 501);
        _host.Switches.SetDelay(LoginAdsInfo_S2C_1_30.Key, TimeSpan.FromMilliseconds(400));
        _host.Switches.Withhold(LoginLogout_S2C_1_60.Key);
        using var client = new GameClient();
        client.ConnectAndLogin(_host.GamePort);

        Module_1.Send_C2S_1_6(client, "os", "1.7", "pc", 0);
        Assert.Equal(501, client.Next<LoginClientInfo_S2C_1_6>().code);

        // Measured from before the send, which comes before the server's own start of the delay:
        // however late this thread runs, an early reply shows as less than the delay.
        var sent = System.Diagnostics.Stopwatch.StartNew();
        Module_1.Send_C2S_1_30(client);
        client.Next<LoginAdsInfo_S2C_1_30>();
        Assert.True(sent.Elapsed >= TimeSpan.FromMilliseconds(400), $"the delayed reply came after {sent.Elapsed.TotalMilliseconds:0} ms");

        Module_1.Send_C2S_1_60(client);
        // A withheld reply can only be shown by waiting. The login's other messages may still
        // arrive meanwhile, but they have different keys and do not count.
        Assert.True(client.Silent<LoginLogout_S2C_1_60>(TimeSpan.FromMilliseconds(400)));
    }

    [Fact]
    public void A_silent_drop_ends_in_a_client_time_out()
    {
        using var client = new GameClient(connectionTimeout: 2f); // short, yet long enough that a busy machine does not time out the login itself
        client.ConnectAndLogin(_host.GamePort);
        // The server stops answering without a goodbye, so the client has to find out by itself.
        // Its limit of 2 seconds fits within the 10 seconds that WaitStatus allows; the default of
        // 25 would not.
        _host.DropSilently();
        Assert.Equal("Timeout", client.WaitStatus(NetConnectionStatus.Disconnected));
    }

    [Fact]
    public void A_wrong_hail_is_refused_and_malformed_requests_are_dropped_with_a_log_line()
    {
        using var stranger = new GameClient();
        stranger.Connect(_host.GamePort, hail: "not-the-shared-hail-text!");
        Assert.Equal("Wrong hail", stranger.WaitStatus(NetConnectionStatus.Disconnected));

        using var client = new GameClient();
        client.Connect(_host.GamePort);
        client.WaitStatus(NetConnectionStatus.Connected);
        // Built by hand: the key bytes 1 and 12, then a text length of 40 with no text behind it,
        // so the server's read runs past the end.
        var broken = client.CreateMessage();
        broken.Write((byte)1);
        broken.Write((byte)12);
        broken.WriteVariableUInt32(40); // a version text longer than the message
        client.Send(broken);
        // This wait also gives the server time to write the log line that is checked next.
        Assert.True(client.Silent<LoginVersion_S2C_1_12>(TimeSpan.FromMilliseconds(300)));
        Assert.Contains(LogLines(), line => line.Contains("malformed 1_12"));

        Module_1.Send_C2S_1_12(client, "1.7"); // the connection still works
        Assert.Equal(0, client.Next<LoginVersion_S2C_1_12>().code);
    }
}
