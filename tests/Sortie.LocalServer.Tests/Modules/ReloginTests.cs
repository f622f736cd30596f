/*
 * Covers who keeps a player when a second connection claims it. A re-login names a device and a
 * uid, and the server first probes the session that holds the player: an answer refuses the
 * newcomer, silence hands the player over. A full login replaces the old session without that
 * condition. The last test drives the limit on wrong device ids with a clock it moves by hand.
 */
using Sortie.LocalServer.Game;
using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>The token-less re-login against a session that is still there: it is asked first, and only one that stopped answering gives way.</summary>
public sealed class ReloginTests
{
    /// <summary>
    /// Sends the re-login and returns the reply's code: 0 when the player is handed over, NoPlayer
    /// or the version code when it is refused.
    /// </summary>
    private static ushort Relogin(TestClient client, string device, string uid)
    {
        Module_1.Send_C2S_1_3(client, 1, device, uid);
        return client.Expect<LoginContinueLogin_S2C_1_3>().code;
    }

    [Fact]
    public void A_re_login_never_takes_a_session_that_still_answers()
    {
        using var server = new ServerFixture();
        var owner = server.Connect();
        owner.Login("hank", "dev-A");
        owner.Settle();

        var other = server.Connect();
        // Device and uid are both right here, so the refusal comes from the owner's session still
        // answering.
        Assert.Equal(ResultCodes.NoPlayer, Relogin(other, "dev-A", "hank"));
        // The other connection has no player: its requests are dropped, the owner's still answered.
        Module_1.Send_C2S_1_10(other, "stolen");
        Module_1.Send_C2S_1_11(other);
        owner.Settle();
        Module_1.Send_C2S_1_11(owner);
        owner.Expect<LoginMoneyInfo_S2C_1_11>();
        Assert.DoesNotContain(other.Received, m => m is LoginRegisterName_S2C_1_10 or LoginMoneyInfo_S2C_1_11);
        Assert.True(owner.Connected);
        Assert.Contains(server.LogLines(), l => l.Contains("still answers"));
    }

    [Fact]
    public void A_session_that_stopped_answering_is_told_it_was_replaced_and_closed_and_the_re_login_takes_its_player()
    {
        // The short probe timeout lets the silent owner be given up after 200 ms.
        using var server = new ServerFixture(server: o => o.ReloginProbeTimeout = TimeSpan.FromMilliseconds(200));
        var owner = server.Connect();
        owner.Login("hank", "dev-A");
        // The key is taken from the owner's full login, since the re-login reply is checked for
        // its code alone and the request below must be signed.
        string key = owner.LoginKey;
        owner.Settle();
        // Muting stops what the owner sends, not what it receives: the reject message below still
        // reaches it.
        server.Network.Mute(owner.Transport, true);

        var back = server.Connect();
        Assert.Equal(0, Relogin(back, "dev-A", "hank"));
        Assert.Equal(3, owner.Expect<LoginReject_S2C_1_4>().code);
        owner.Until(() => !owner.Connected, "the close of the replaced session");
        Assert.Equal("kick", owner.LastDisconnectReason);
        var digest = Sortie.Protocol.RequestDigest.Compute(1u, Sortie.Protocol.ProtocolSettings.DefaultProductConstant, key);
        Module_2.Send_C2S_2_4(back, 1, 21, 1, digest);
        // Code 0 for a request signed with the owner's key shows that the key stays valid for the
        // connection that took the player over.
        Assert.Equal(0, back.Expect<SectorWaveInfo_S2C_2_4>().code);
    }

    [Fact]
    public void A_full_login_elsewhere_tells_the_old_connection_it_was_replaced_and_closes_it()
    {
        using var server = new ServerFixture();
        var first = server.Connect();
        first.Login("hank", "dev-A");
        var second = server.Connect();
        // The first connection is not muted, so a full login displaces even a session that could
        // answer.
        Assert.Equal(0, second.Login("hank", "dev-B").code);
        Assert.Equal(3, first.Expect<LoginReject_S2C_1_4>().code);
        first.Until(() => !first.Connected, "the close of the replaced session");
        second.Settle();
    }

    [Fact]
    public void Wrong_device_ids_are_limited_and_a_failed_version_check_refuses_the_re_login()
    {
        var now = DateTime.UtcNow;
        // The third wrong guess starts the lockout, and the zero delay keeps the guesses before it
        // from being slowed.
        using var server = new ServerFixture(server: o => o.Accounts = new AccountServiceLimits
        {
            FreeGuesses = 2,
            GuessDelay = TimeSpan.Zero,
            LockoutAfter = 3,
            LockoutWindow = TimeSpan.FromMinutes(1),
        });
        // The lambda captures the variable, so adding to now later moves the server's clock
        // without waiting.
        server.Host.SetGameClock(() => now);
        var owner = server.Connect();
        owner.Login("hank", "dev-A");
        owner.Settle();
        // With the owner gone no live session can cause a refusal, which leaves the guess limit as
        // the reason.
        owner.Dispose();

        var guesser = server.Connect();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(ResultCodes.NoPlayer, Relogin(guesser, "dev-" + i, "hank"));
        }
        // Locked out: the right device is not even looked at.
        Assert.Equal(ResultCodes.NoPlayer, Relogin(guesser, "dev-A", "hank"));
        Assert.Contains(server.LogLines(), l => l.Contains("player ") && l.Contains("3 wrong re-login tries"));

        var outdated = server.Connect();
        Module_1.Send_C2S_1_12(outdated, "1.0");
        Assert.Equal(102, outdated.Expect<LoginVersion_S2C_1_12>().code);
        now += TimeSpan.FromMinutes(1) + TimeSpan.FromSeconds(1);
        // The lockout has run out by now, yet this connection still gets 102, because its failed
        // version check sticks to it.
        Assert.Equal(102, Relogin(outdated, "dev-A", "hank"));
        // The same pair was refused a minute earlier, so passing now proves that the lockout, not
        // the device, was the reason.
        Assert.Equal(0, Relogin(guesser, "dev-A", "hank"));
    }
}
