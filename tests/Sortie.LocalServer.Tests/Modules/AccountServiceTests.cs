/*
 * Sends the account service one request at a time and checks the error number or the data of each
 * reply. Register and Named bring an account to the state a test starts from, and the token they
 * return matters: a login replaces it, and requests that carry an older one are refused. The
 * restart tests change or read the database through the fixture and then connect anew to see what
 * the service still knows. AccountPortTests stands apart from this, as it starts a host itself
 * while the default port is held by a socket.
 */
using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>The local account service alone, over the in-memory carrier: each request's checks and error numbers, and what survives a restart.</summary>
public sealed class AccountServiceTests
{
    private static (string Uid, string Token) Register(TestClient sdk)
    {
        Module_200.Send_C2S_200_1(sdk);
        var info = sdk.Expect<KvloginRegister_S2C_200_1>().user_info;
        return (info.uid, info.token);
    }

    /// <summary>A guest named "ace_pilot" with the password "secret1", logged in by name; returns its id and current token.</summary>
    private static (string Uid, string Token) Named(TestClient sdk)
    {
        var (uid, token) = Register(sdk);
        Module_200.Send_C2S_200_3(sdk, uid, "ace_pilot", "secret1", token);
        Assert.Equal(0, sdk.Expect<KvloginSetAccount_S2C_200_3>().code);
        // The login replaces the registration's token; the one returned is what later requests of
        // this account must carry.
        Module_200.Send_C2S_200_2(sdk, "", "ace_pilot", "secret1");
        var login = sdk.Expect<KvloginLogin_S2C_200_2>();
        Assert.Equal(0, login.code);
        return (uid, login.user_info.token);
    }

    [Fact]
    public void A_guest_is_registered_with_a_random_id_and_token_and_logs_in_by_id_until_it_is_named()
    {
        using var server = new ServerFixture();
        var sdk = server.ConnectAccounts();
        var (uid, token) = Register(sdk);
        var (other, otherToken) = Register(sdk);
        Assert.NotEqual(uid, other);
        Assert.NotEqual(token, otherToken);
        // At least 64 random bits in the id, 128 in the token.
        Assert.True(uid.Length >= 17 && token.Length >= 32, $"{uid.Length} {token.Length}");

        Module_200.Send_C2S_200_2(sdk, uid, "", "");
        var login = sdk.Expect<KvloginLogin_S2C_200_2>();
        Assert.Equal((0, uid, ""), (login.code, login.user_info.uid, login.user_info.account));
        Assert.NotEqual(token, login.user_info.token);

        Module_200.Send_C2S_200_2(sdk, "g00000000000000000000", "", "");
        Assert.Equal(AccountErrors.UnknownName, sdk.Expect<KvloginLogin_S2C_200_2>().code);

        // Named, the id alone is not enough any more.
        Module_200.Send_C2S_200_3(sdk, uid, "ace_pilot", "secret1", login.user_info.token);
        Assert.Equal(0, sdk.Expect<KvloginSetAccount_S2C_200_3>().code);
        Module_200.Send_C2S_200_2(sdk, uid, "", "");
        Assert.Equal(AccountErrors.WrongPassword, sdk.Expect<KvloginLogin_S2C_200_2>().code);
        // Names are matched without regard to case, and the reply gives the name as it was
        // registered, not as it was typed here.
        Module_200.Send_C2S_200_2(sdk, "", "ACE_PILOT", "secret1");
        var byName = sdk.Expect<KvloginLogin_S2C_200_2>();
        Assert.Equal((0, uid, "ace_pilot", "secret1"), (byName.code, byName.user_info.uid, byName.user_info.account, byName.passWord));
        Assert.Contains(server.Host.Received.All, r => r.Service == "sdk" && r.Key == 51203);
    }

    /// <summary>
    /// Each row spoils one field and leaves the others in good form, so the error points at that
    /// field.
    /// </summary>
    public static TheoryData<string, string, string, string, ushort> Namings => new()
    {
        // what, the id ("self" for the guest's), name, password, error
        { "unknown id", "g123", "new_name", "secret1", AccountErrors.UnknownName },
        { "name too short", "self", "ab", "secret1", AccountErrors.NotAllowed },
        { "name with a space", "self", "ace pilot", "secret1", AccountErrors.NotAllowed },
        { "password too short", "self", "new_name", "12345", AccountErrors.NotAllowed },
        { "password too long", "self", "new_name", new string('p', 33), AccountErrors.NotAllowed },
        { "name taken, other case", "self", "Ace_Pilot", "secret1", AccountErrors.NameTaken },
    };

    [Theory]
    [MemberData(nameof(Namings))]
    public void Naming_a_guest_checks_its_token_and_the_name_and_password(string what, string id, string name, string password, ushort error)
    {
        using var server = new ServerFixture();
        var sdk = server.ConnectAccounts();
        // Takes the name ace_pilot first. The last row needs it, because Ace_Pilot is refused only
        // against an existing account.
        Named(sdk);
        var (uid, token) = Register(sdk);
        Module_200.Send_C2S_200_3(sdk, id == "self" ? uid : id, name, password, token);
        Assert.True(error == sdk.Expect<KvloginSetAccount_S2C_200_3>().code, what);
    }

    [Fact]
    public void Naming_needs_the_current_token_and_a_guest()
    {
        using var server = new ServerFixture();
        var sdk = server.ConnectAccounts();
        var (uid, first) = Register(sdk);
        Module_200.Send_C2S_200_2(sdk, uid, "", "");
        string second = sdk.Expect<KvloginLogin_S2C_200_2>().user_info.token;
        // The login has replaced the first token, so the guest is refused although id, name and
        // password are all good. The refusal leaves the name free: the next request takes it.
        Module_200.Send_C2S_200_3(sdk, uid, "ace_pilot", "secret1", first);
        Assert.Equal(AccountErrors.ExpiredToken, sdk.Expect<KvloginSetAccount_S2C_200_3>().code);
        Module_200.Send_C2S_200_3(sdk, uid, "ace_pilot", "secret1", second);
        Assert.Equal(0, sdk.Expect<KvloginSetAccount_S2C_200_3>().code);
        // The second token was accepted a moment ago, so this is refused because the account
        // already has a name, not because of the token.
        Module_200.Send_C2S_200_3(sdk, uid, "ace_pilot2", "secret1", second);
        Assert.Equal(AccountErrors.NotForThisAccount, sdk.Expect<KvloginSetAccount_S2C_200_3>().code);
    }

    /// <summary>
    /// The steps build on each other: the password goes from secret1 to secret2 by a change and to
    /// secret3 by a reset, and the reset works only once the phone is bound. Wrong passwords,
    /// phones and codes count towards the guess limits, which refuse even a right answer for a
    /// while, so further wrong tries added here can make the later successes fail.
    /// </summary>
    [Fact]
    public void Passwords_change_with_the_old_one_and_reset_with_the_bound_phone_and_code()
    {
        using var server = new ServerFixture();
        var sdk = server.ConnectAccounts();
        var (_, token) = Named(sdk);
        string code = server.Host.Options.VerificationCode;

        Module_200.Send_C2S_200_4(sdk, "ace_pilot", "wrong!", "secret2");
        Assert.Equal(AccountErrors.WrongPassword, sdk.Expect<KvloginChangePassWord_S2C_200_4>().code);
        Module_200.Send_C2S_200_4(sdk, "nobody_here", "secret1", "secret2");
        Assert.Equal(AccountErrors.UnknownName, sdk.Expect<KvloginChangePassWord_S2C_200_4>().code);
        Module_200.Send_C2S_200_4(sdk, "ace_pilot", "secret1", "s 2");
        Assert.Equal(AccountErrors.NotAllowed, sdk.Expect<KvloginChangePassWord_S2C_200_4>().code);
        Module_200.Send_C2S_200_4(sdk, "ace_pilot", "secret1", "secret2");
        Assert.Equal(0, sdk.Expect<KvloginChangePassWord_S2C_200_4>().code);
        Module_200.Send_C2S_200_2(sdk, "", "ace_pilot", "secret1");
        Assert.Equal(AccountErrors.WrongPassword, sdk.Expect<KvloginLogin_S2C_200_2>().code);

        // No phone bound yet: a reset is refused.
        Module_200.Send_C2S_200_7(sdk, "ace_pilot", "secret3", "13800000000", code);
        Assert.Equal(AccountErrors.NotTheAccountsPhone, sdk.Expect<KvloginResetPassword_S2C_200_7>().code);
        Module_200.Send_C2S_200_5(sdk, "ace_pilot", token, "13800000000", "000000");
        Assert.Equal(AccountErrors.WrongCode, sdk.Expect<KvloginSetPhone_S2C_200_5>().code);
        Module_200.Send_C2S_200_5(sdk, "ace_pilot", "stale", "13800000000", code);
        Assert.Equal(AccountErrors.ExpiredToken, sdk.Expect<KvloginSetPhone_S2C_200_5>().code);
        Module_200.Send_C2S_200_5(sdk, "ace_pilot", token, "138-0000", code);
        Assert.Equal(AccountErrors.NotAllowed, sdk.Expect<KvloginSetPhone_S2C_200_5>().code);
        // The token from the login still works, so neither the password change nor the refused
        // bindings have replaced it.
        Module_200.Send_C2S_200_5(sdk, "ace_pilot", token, "13800000000", code);
        Assert.Equal(0, sdk.Expect<KvloginSetPhone_S2C_200_5>().code);

        Module_200.Send_C2S_200_7(sdk, "ace_pilot", "secret3", "13900000000", code);
        Assert.Equal(AccountErrors.NotTheAccountsPhone, sdk.Expect<KvloginResetPassword_S2C_200_7>().code);
        Module_200.Send_C2S_200_7(sdk, "ace_pilot", "secret3", "13800000000", "1");
        Assert.Equal(AccountErrors.WrongCode, sdk.Expect<KvloginResetPassword_S2C_200_7>().code);
        Module_200.Send_C2S_200_7(sdk, "ace_pilot", "secret3", "13800000000", code);
        Assert.Equal(0, sdk.Expect<KvloginResetPassword_S2C_200_7>().code);
        Module_200.Send_C2S_200_2(sdk, "", "ace_pilot", "secret3");
        Assert.Equal(0, sdk.Expect<KvloginLogin_S2C_200_2>().code);

        // Another account may not bind the same phone.
        var (otherUid, otherToken) = Register(sdk);
        Module_200.Send_C2S_200_3(sdk, otherUid, "wing_man", "secret1", otherToken);
        Assert.Equal(0, sdk.Expect<KvloginSetAccount_S2C_200_3>().code);
        Module_200.Send_C2S_200_5(sdk, "wing_man", otherToken, "13800000000", code);
        Assert.Equal(AccountErrors.PhoneTaken, sdk.Expect<KvloginSetPhone_S2C_200_5>().code);
    }

    /// <summary>
    /// Refused requests bind nothing: after a malformed number and an old token the same account
    /// can still be bound. Once it is, even a repeat with identical data is refused, so a resent
    /// request is not answered like the first.
    /// </summary>
    [Fact]
    public void An_identity_is_bound_once_and_checked_for_its_form()
    {
        using var server = new ServerFixture();
        var sdk = server.ConnectAccounts();
        var (_, token) = Named(sdk);
        Module_200.Send_C2S_200_6(sdk, "ace_pilot", token, "Li Lei", "1234");
        Assert.Equal(AccountErrors.IdentityRefused, sdk.Expect<KvloginSetId_S2C_200_6>().code);
        Module_200.Send_C2S_200_6(sdk, "ace_pilot", "old-token", "Li Lei", "11010519491231002X");
        Assert.Equal(AccountErrors.ExpiredToken, sdk.Expect<KvloginSetId_S2C_200_6>().code);
        Module_200.Send_C2S_200_6(sdk, "ace_pilot", token, "Li Lei", "11010519491231002X");
        var bound = sdk.Expect<KvloginSetId_S2C_200_6>();
        Assert.Equal((0, "Li Lei"), (bound.code, bound.identityName));
        Module_200.Send_C2S_200_6(sdk, "ace_pilot", token, "Li Lei", "11010519491231002X");
        Assert.Equal(AccountErrors.IdentityBound, sdk.Expect<KvloginSetId_S2C_200_6>().code);
    }

    [Fact]
    public void Accounts_survive_a_restart_and_only_hashes_of_the_secrets_are_stored()
    {
        using var server = new ServerFixture();
        var sdk = server.ConnectAccounts();
        var (uid, token) = Named(sdk);
        Module_200.Send_C2S_200_6(sdk, "ace_pilot", token, "Li Lei", "11010519491231002X");
        Assert.Equal(0, sdk.Expect<KvloginSetId_S2C_200_6>().code);
        // The restarted host has to load the account from the database, which makes the login
        // below a test of what was stored.
        server.Restart();

        byte[] file = File.ReadAllBytes(Path.Combine(server.Folder, Store.SqliteGameStore.FileName));
        // The secrets are plain ASCII, which survives the decoding of binary data as UTF-8, so a
        // secret stored as it stands would be found in this text.
        string raw = System.Text.Encoding.UTF8.GetString(file);
        foreach (string secret in new[] { "secret1", token, "11010519491231002X" }) Assert.DoesNotContain(secret, raw);

        sdk = server.ConnectAccounts();
        Module_200.Send_C2S_200_2(sdk, "", "ace_pilot", "secret1");
        var login = sdk.Expect<KvloginLogin_S2C_200_2>();
        Assert.Equal((0, uid, "Li Lei"), (login.code, login.user_info.uid, login.user_info.identityName));
        Assert.DoesNotContain(server.LogLines(), line => line.Contains("secret1") || line.Contains(login.user_info.token));
    }

    [Fact]
    public void A_damaged_store_is_kept_aside_and_the_service_answers_from_a_fresh_one()
    {
        using var server = new ServerFixture();
        var sdk = server.ConnectAccounts();
        var (uid, _) = Named(sdk);
        // The file is replaced while the host is stopped; a running one could have it open or
        // write over the damage.
        server.Restart(whileStopped: () =>
        {
            string path = Path.Combine(server.Folder, Store.SqliteGameStore.FileName);
            // SQLite keeps recent changes in the -wal file beside the database, with -shm as its
            // index. Both go, so that nothing of the old data stays beside the damaged file;
            // File.Delete does nothing if one is absent.
            foreach (string companion in new[] { path + "-wal", path + "-shm" }) File.Delete(companion);
            File.WriteAllText(path, "this is no database");
        });
        var aside = Assert.Single(server.Host.DamagedStateFiles);
        Assert.True(File.Exists(aside), "the damaged file is kept");
        sdk = server.ConnectAccounts();
        // Neither the name nor the id is known any more, which shows that the account was not
        // carried over from the damaged store. The registration at the end shows that the fresh
        // one takes new accounts.
        Module_200.Send_C2S_200_2(sdk, "", "ace_pilot", "secret1");
        Assert.Equal(AccountErrors.UnknownName, sdk.Expect<KvloginLogin_S2C_200_2>().code);
        Module_200.Send_C2S_200_2(sdk, uid, "", "");
        Assert.Equal(AccountErrors.UnknownName, sdk.Expect<KvloginLogin_S2C_200_2>().code);
        Assert.NotEqual(uid, Register(sdk).Uid);
    }

    [Fact]
    public void A_stored_password_that_cannot_be_read_refuses_the_login_with_a_log_line()
    {
        using var server = new ServerFixture();
        Named(server.ConnectAccounts());
        // Only the password column is spoiled, so the database still opens and the account is
        // found. The update has no condition because the store holds just this one account.
        server.Restart(whileStopped: () => server.Sql("UPDATE accounts SET password = $v", "damaged"));
        var sdk = server.ConnectAccounts();
        Module_200.Send_C2S_200_2(sdk, "", "ace_pilot", "secret1");
        Assert.Equal(AccountErrors.WrongPassword, sdk.Expect<KvloginLogin_S2C_200_2>().code);
        Assert.Contains(server.LogLines(), line => line.Contains("stored password") && line.Contains("cannot be read"));
    }

    [Fact]
    public void A_wrong_hail_is_refused_and_a_request_of_another_module_is_dropped()
    {
        using var server = new ServerFixture();
        // The constructor is expected to throw while connecting. Dispose runs only if it does not,
        // so that a client accepted against expectation is not left open.
        Assert.Throws<TimeoutException>(() => new TestClient(server.Network, server.Host.AccountPort, "sdk", "wrong hail").Dispose());
        var sdk = server.ConnectAccounts();
        Module_1.Send_C2S_1_12(sdk, "1.7");
        // The reply to this later request gives any answer to the dropped one time to arrive
        // before the check, and shows that the connection is still served.
        Register(sdk);
        Assert.DoesNotContain(sdk.Received, m => m is LoginVersion_S2C_1_12);
        Assert.Contains(server.LogLines(), line => line.Contains("[sdk] dropped 1_12"));
    }

    [Fact]
    public void The_game_login_of_the_publisher_platform_needs_the_token_last_issued_and_the_test_platform_the_switch()
    {
        using var server = new ServerFixture(server: o => o.AcceptTestPlatform = false);
        var sdk = server.ConnectAccounts();
        var (uid, stale) = Register(sdk);
        Module_200.Send_C2S_200_2(sdk, uid, "", "");
        string current = sdk.Expect<KvloginLogin_S2C_200_2>().user_info.token;
        var (otherUid, otherToken) = Register(sdk);

        // Each try uses a game connection of its own and exchanges the version before the login,
        // so a refused try cannot affect the next one through its connection.
        ushort Login(uint platform, string id, string token)
        {
            var game = server.Connect();
            Module_1.Send_C2S_1_12(game, "1.7");
            game.Expect<LoginVersion_S2C_1_12>();
            Module_1.Send_C2S_1_1(game, platform, "device-1", id, token, 0, string.Empty);
            return game.Expect<LoginLogin_S2C_1_1>().code;
        }

        Assert.Equal(1, Login(999, uid, stale));
        Assert.Equal(1, Login(999, uid, otherToken));
        Assert.Equal(1, Login(999, otherUid, current));
        Assert.Equal(1, Login(999, uid, ""));
        // With AcceptTestPlatform off, an id on platform 1 is refused.
        Assert.Equal(1, Login(1, "typed-id", ""));
        // A valid id and token are sent here, so the platform number is the reason for the
        // refusal.
        Assert.Equal(1, Login(7, uid, current));
        // This has to come last: it shows that the pair was good all along and that the refused
        // tries did not spoil it.
        Assert.Equal(0, Login(999, uid, current));
    }
}

/// <summary>
/// Starts a host directly, without the fixture, because the case needs a real UDP port that is
/// already in use.
/// </summary>
public sealed class AccountPortTests
{
    [Fact]
    public void A_taken_default_account_port_gives_way_to_a_free_one()
    {
        var blocker = HoldDefaultPort();
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        string folder = Path.Combine(Path.GetTempPath(), "sortie-account-port-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = LocalServerHost.Start(new LocalServerOptions
            {
                ListenIPv6 = false,
                Log = log.Enqueue,
                Game = new GameRules { DataFolder = folder, ContentFolder = null },
            });
            Assert.NotEqual(Sortie.Protocol.AccountServiceDefaults.Port, host.AccountPort);
            Assert.True(host.AccountPort > 0);
            // The number is written out here, so a change of the default port needs a change of
            // this text too.
            Assert.Contains(log, line => line.Contains("port 1504 is taken"));
        }
        finally
        {
            blocker?.Dispose();
            // A folder that is missing or still in use must not fail the test; both cases raise an
            // IOException.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Takes the default account port for this test. Other servers on this machine (other tests,
    /// other test runs, a game) take it for a moment now and then: a port seen taken may be free
    /// again by the time the server starts, so only a hold of our own makes the case. Only when it
    /// stays taken the whole time is the other holder's hold used instead (null).
    /// </summary>
    private static System.Net.Sockets.UdpClient? HoldDefaultPort()
    {
        var end = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, Sortie.Protocol.AccountServiceDefaults.Port);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new System.Net.Sockets.UdpClient(end);
            }
            catch (System.Net.Sockets.SocketException) when (watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                // At one try every 20 ms the 30 seconds allow about 1500 tries at most.
                Thread.Sleep(20);
            }
            catch (System.Net.Sockets.SocketException)
            {
                // Reached only after 30 seconds, when the filter above no longer matches. The
                // caller allows for the null with its conditional Dispose.
                return null;
            }
        }
    }
}
