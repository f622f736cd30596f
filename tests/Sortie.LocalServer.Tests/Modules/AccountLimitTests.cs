/*
 * Puts the account service under a client that guesses, idles or registers too much, and checks
 * what that client is told. Named prepares an account to guess at, and Guess makes one right or
 * wrong attempt of a chosen kind, so one theory can put the kinds through the same schedule. The
 * guess and registration limits are timed by a clock that reads a local variable, which the test
 * moves forward; the idle and hash tests run in real time. The last test collects credentials as
 * it goes and then searches the finished log for them.
 */
using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>
/// The account service under a guessing, idling or registering client: the slow hashes beside the
/// game's loop, the guess limits on passwords and codes, the idle time-out and the cap of its own,
/// the registration limits, and a log that never names a credential.
/// </summary>
public sealed class AccountLimitTests
{
    /// <summary>
    /// Named appends the length of the account's name, so accounts get different phones only when
    /// their names differ in length: ace_pilot (9) gets 138000000009 and wing_man (8) gets
    /// 138000000008. Two names of equal length on one server would ask for the same phone, which is
    /// refused for the second account.
    /// </summary>
    private const string Phone = "13800000000";

    /// <summary>Registers a guest named <paramref name="name"/> ("secret1") with <see cref="Phone"/> bound; returns its id and current token.</summary>
    private static (string Uid, string Token) Named(ServerFixture server, TestClient sdk, string name)
    {
        Module_200.Send_C2S_200_1(sdk);
        var guest = sdk.Expect<KvloginRegister_S2C_200_1>().user_info;
        Module_200.Send_C2S_200_3(sdk, guest.uid, name, "secret1", guest.token);
        Assert.Equal(0, sdk.Expect<KvloginSetAccount_S2C_200_3>().code);
        // The login issues a new token that replaces the guest's, so the phone has to be bound
        // with this one; the guest token would count as expired.
        Module_200.Send_C2S_200_2(sdk, "", name, "secret1");
        string token = sdk.Expect<KvloginLogin_S2C_200_2>().user_info.token;
        Module_200.Send_C2S_200_5(sdk, name, token, Phone + name.Length, server.Host.Options.VerificationCode);
        Assert.Equal(0, sdk.Expect<KvloginSetPhone_S2C_200_5>().code);
        return (guest.uid, token);
    }

    [Fact]
    public void Password_checks_run_beside_the_game_loop_so_a_burst_of_guesses_does_not_hold_a_player_up()
    {
        using var server = new ServerFixture(server: o => o.Accounts.HashWorkers = 1);
        var sdk = server.ConnectAccounts();
        Named(server, sdk, "ace_pilot");
        var player = server.Connect();
        player.Login("playing");
        player.Settle();

        const int guesses = 40;
        for (int i = 0; i < guesses; i++)
        {
            Module_200.Send_C2S_200_2(sdk, "", "ace_pilot", "wrong" + i);
        }
        // Each check takes tens of milliseconds on the one worker; the player's request is answered
        // while most of them still wait (on the loop thread it came after all of them).
        player.Settle();
        // The count is taken right after the player's reply and before any further wait. At 20 or
        // more of the 40 the player would have been held up behind the hashes.
        int answered = sdk.Received.OfType<KvloginLogin_S2C_200_2>().Count();
        Assert.True(answered < guesses / 2, $"{answered} of {guesses} guesses were answered before the player's reply");
        sdk.Until(() => sdk.Received.OfType<KvloginLogin_S2C_200_2>().Count() == guesses, "every guess answered");
        Assert.All(sdk.Received.OfType<KvloginLogin_S2C_200_2>(), reply => Assert.Equal(AccountErrors.WrongPassword, reply.code));
    }

    /// <summary>How each kind of guess is made, right or wrong; returns the reply's code.</summary>
    private static ushort Guess(string kind, ServerFixture server, TestClient sdk, string name, bool right)
    {
        string code = right ? server.Host.Options.VerificationCode : "000000";
        switch (kind)
        {
            case "password at login":
                Module_200.Send_C2S_200_2(sdk, "", name, right ? "secret1" : "wrong!1");
                return sdk.Expect<KvloginLogin_S2C_200_2>().code;
            case "old password at a change":
                // The new password equals the current one, so a right guess leaves the account
                // usable for the guesses after it. The resets below do the same.
                Module_200.Send_C2S_200_4(sdk, name, right ? "secret1" : "wrong!1", "secret1");
                return sdk.Expect<KvloginChangePassWord_S2C_200_4>().code;
            case "code at a reset":
                Module_200.Send_C2S_200_7(sdk, name, "secret1", Phone + name.Length, code);
                return sdk.Expect<KvloginResetPassword_S2C_200_7>().code;
            case "phone at a reset":
                // The right code goes with either phone, so only the phone can make the service
                // refuse.
                Module_200.Send_C2S_200_7(sdk, name, "secret1", right ? Phone + name.Length : "13999999999", server.Host.Options.VerificationCode);
                return sdk.Expect<KvloginResetPassword_S2C_200_7>().code;
            default:
                throw new ArgumentException(kind);
        }
    }

    public static TheoryData<string> Kinds => new() { "password at login", "old password at a change", "code at a reset", "phone at a reset" };

    /// <summary>
    /// The schedule in seconds: three wrong guesses at 0 start a delay of 1 s, the wrong guess at 1
    /// is checked and doubles the delay to 2 s, the right guess at 2 comes too early, and the wrong
    /// guess at 3 is the fifth and starts the lock-out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Wrong_guesses_wait_longer_and_longer_then_lock_the_account_and_the_address_out_for_the_window(string kind)
    {
        var now = DateTime.UtcNow;
        using var server = new ServerFixture(server: o => o.Accounts = new AccountServiceLimits
        {
            FreeGuesses = 3,
            GuessDelay = TimeSpan.FromSeconds(1),
            LockoutAfter = 5,
            LockoutWindow = TimeSpan.FromMinutes(10),
        });
        // The lambda reads the captured variable at each call, so every later addition to now
        // moves the server's clock without a real wait.
        server.Host.SetGameClock(() => now);
        var sdk = server.ConnectAccounts();
        Named(server, sdk, "ace_pilot");
        Named(server, sdk, "wing_man");
        ushort ok = 0;

        for (int i = 0; i < 3; i++)
        {
            Assert.NotEqual(ok, Guess(kind, server, sdk, "ace_pilot", right: false));
        }
        // The free guesses are used up: even the right one is not checked before the delay is over.
        Assert.NotEqual(ok, Guess(kind, server, sdk, "ace_pilot", right: true));
        now += TimeSpan.FromSeconds(1);
        Assert.NotEqual(ok, Guess(kind, server, sdk, "ace_pilot", right: false));
        // The delay doubled: one second is not enough any more, two are.
        now += TimeSpan.FromSeconds(1);
        Assert.NotEqual(ok, Guess(kind, server, sdk, "ace_pilot", right: true));
        now += TimeSpan.FromSeconds(1);
        Assert.NotEqual(ok, Guess(kind, server, sdk, "ace_pilot", right: false));

        // Five wrong guesses: the account and the address are locked out, the other account too.
        now += TimeSpan.FromMinutes(5);
        Assert.NotEqual(ok, Guess(kind, server, sdk, "ace_pilot", right: true));
        // No wrong guess was made for wing_man, so this refusal comes from the lock on the address
        // that both accounts share.
        Assert.NotEqual(ok, Guess(kind, server, sdk, "wing_man", right: true));
        sdk.Until(() => server.LogLines().Count(l => l.Contains("no more are checked")) == 2, "the lock-out lines");
        Assert.Single(server.LogLines(), l => l.Contains("account #") && l.Contains("no more are checked for 10 min"));
        Assert.Single(server.LogLines(), l => l.Contains("address 127.0.0.1") && l.Contains("no more are checked for 10 min"));

        // Counted from the lock-out this makes 15 minutes, past the window of 10, so both locks
        // have ended.
        now += TimeSpan.FromMinutes(10);
        Assert.Equal(ok, Guess(kind, server, sdk, "ace_pilot", right: true));
        Assert.Equal(ok, Guess(kind, server, sdk, "wing_man", right: true));
    }

    [Fact]
    public void Idle_account_connections_are_closed_and_the_service_has_a_cap_of_its_own()
    {
        using var server = new ServerFixture(server: o =>
        {
            o.Accounts.MaxConnections = 2;
            o.Accounts.IdleTimeout = TimeSpan.FromMilliseconds(300);
        });
        var idle = new[] { server.ConnectAccounts(), server.ConnectAccounts() };
        // Over the account service's own cap (the game's is 64): refused while both are open.
        Assert.Throws<TimeoutException>(() => server.ConnectAccounts());
        foreach (var client in idle)
        {
            client.Until(() => !client.Connected, "the close of an idle account connection", TimeSpan.FromSeconds(10));
            Assert.Equal("idle timeout", client.LastDisconnectReason);
        }
        // Raised on the running host, so that the next client is not closed for idling between its
        // connection and its request. It can connect because the two closed connections no longer
        // count against the cap of 2.
        server.Host.Options.Accounts.IdleTimeout = TimeSpan.FromSeconds(10);
        var sdk = server.ConnectAccounts();
        Module_200.Send_C2S_200_1(sdk);
        Assert.StartsWith("g", sdk.Expect<KvloginRegister_S2C_200_1>().user_info.uid);
    }

    /// <summary>
    /// The first connection uses up its own limit of 2 while the address stands at 2 of 3. The
    /// second connection gets the address's third guest and is then refused with only 1 of its own
    /// 2 used, so there the address limit decides.
    /// </summary>
    [Fact]
    public void Guest_registrations_are_limited_per_connection_and_per_address_within_the_window()
    {
        var now = DateTime.UtcNow;
        using var server = new ServerFixture(server: o =>
        {
            o.Accounts.GuestsPerConnection = 2;
            o.Accounts.GuestsPerAddress = 3;
            o.Accounts.GuestWindow = TimeSpan.FromHours(1);
        });
        server.Host.SetGameClock(() => now);
        // A refused registration still gets a reply, with an empty id, so the id alone tells the
        // outcome.
        string Register(TestClient sdk)
        {
            Module_200.Send_C2S_200_1(sdk);
            return sdk.Expect<KvloginRegister_S2C_200_1>().user_info.uid;
        }
        var first = server.ConnectAccounts();
        Assert.NotEmpty(Register(first));
        Assert.NotEmpty(Register(first));
        Assert.Empty(Register(first));
        var second = server.ConnectAccounts();
        Assert.NotEmpty(Register(second));
        Assert.Empty(Register(second));
        Assert.Contains(server.LogLines(), l => l.Contains("refused a registration"));

        now += TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1);
        Assert.NotEmpty(Register(second));
        // The address has room again with 1 of 3, so the connection's own count refuses here: its
        // two guests still count after the hour, and the window frees only the address.
        Assert.Empty(Register(first));
    }

    [Fact]
    public void No_guest_id_token_or_code_reaches_the_log()
    {
        using var server = new ServerFixture(configure: rules => rules.Seeds = [new Game.PlayerSeed { Uid = "seeded-credential" }]);
        var secrets = new List<string> { server.Host.Options.VerificationCode, "seeded-credential" };
        var sdk = server.ConnectAccounts();
        var guests = new List<(string Uid, string Token)>();
        for (int i = 0; i < 3; i++)
        {
            Module_200.Send_C2S_200_1(sdk);
            var guest = sdk.Expect<KvloginRegister_S2C_200_1>().user_info;
            Module_200.Send_C2S_200_2(sdk, guest.uid, "", "");
            var login = sdk.Expect<KvloginLogin_S2C_200_2>().user_info;
            secrets.AddRange([guest.uid, guest.token, login.token]);
            // Keeps the token of the login, not of the registration, because naming the first
            // guest later needs the current one.
            guests.Add((guest.uid, login.token));

            // The game login of the publisher's platform with that token, then a drop.
            var game = server.Connect();
            Module_1.Send_C2S_1_12(game, "1.7");
            game.Expect<LoginVersion_S2C_1_12>();
            Module_1.Send_C2S_1_1(game, 999, "device-" + i, guest.uid, login.token, 1, string.Empty);
            var reply = game.Expect<LoginLogin_S2C_1_1>();
            Assert.Equal(0, reply.code);
            secrets.Add(reply.key);
            game.Settle();
            game.Dispose();
        }
        Module_200.Send_C2S_200_3(sdk, guests[0].Uid, "ace_pilot", "secret1", guests[0].Token);
        Assert.Equal(0, sdk.Expect<KvloginSetAccount_S2C_200_3>().code);
        Module_200.Send_C2S_200_2(sdk, "", "ace_pilot", "secret1");
        secrets.Add(sdk.Expect<KvloginLogin_S2C_200_2>().user_info.token);
        secrets.Add("secret1");
        var seeded = server.Connect();
        Assert.Equal(0, seeded.Login("seeded-credential").code);
        seeded.Settle();
        // The host is stopped before the log is read, so lines written during the shutdown are
        // searched as well.
        server.Host.Dispose();

        string log = string.Join("\n", server.LogLines());
        // These two lines show that the registrations and the naming were logged at all; without
        // them an empty log would pass the search below.
        Assert.Contains("registered guest #", log);
        Assert.Contains("was named", log);
        foreach (string secret in secrets.Where(s => s.Length > 0))
        {
            Assert.DoesNotContain(secret, log);
        }
    }
}
