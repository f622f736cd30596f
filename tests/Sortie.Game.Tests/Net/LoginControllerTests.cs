/*
 * Delivers login replies through a fake link and checks what they leave in the player record, the
 * shell's dialogs and tips, the recorded seam calls and the requests sent. xUnit creates the class
 * anew for each test case, so a case starts from its own NetTestRun and shares no state with
 * another. Several tests first call LogIn, then deliver further messages or run the scheduled
 * callbacks by hand. The fakes' lists grow as a test goes on, so the order of deliveries and Clear
 * calls decides what an assertion sees.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using Xunit;
using static Sortie.Game.Tests.Net.Seam;

namespace Sortie.Game.Tests.Net;

public sealed class LoginControllerTests
{
    private readonly NetTestRun _run = new();

    /// <summary>
    /// Code 0 stores the version and continues the login. Code 102 leaves the version empty, shows
    /// a dialog without cancel and checks for an update. Code 103 stores the version and shows a
    /// dialog that can be cancelled. Code 7 stands for an unknown code and gives only a tip.
    /// </summary>
    [Theory]
    [InlineData((ushort)0, false, true, false)]
    [InlineData((ushort)102, true, false, false)]
    [InlineData((ushort)103, true, true, true)]
    [InlineData((ushort)7, false, false, false)]
    public void VersionRepliesStoreTheVersionAndShowTheRightDialog(ushort code, bool dialog, bool stored, bool cancel)
    {
        // The server's version text is outside text: the dialog shows its brackets, not markup.
        _run.Link.Deliver(new LoginVersion_S2C_1_12 { code = code, version = "1.8[ff0000]" });
        Assert.Equal(stored ? "1.8[ff0000]" : string.Empty, _run.Context.Player.serverVer);
        Assert.Equal(dialog ? 1 : 0, _run.Shell.Confirms.Count);
        if (dialog)
        {
            // Only the dialog text is escaped: "[" becomes "[[]", while the player record keeps
            // the version as it was received.
            Assert.Equal("LoginController.newversion(1.8[[]ff0000])", _run.Shell.Confirms[0].Content);
            Assert.Equal(cancel, _run.Shell.Confirms[0].ShowCancel);
        }
        // Comparing the condition itself with Contains makes the other cases prove that the call
        // is absent.
        Assert.Equal(code == 0, _run.Seams.Calls.Contains(new ContinueLogin()));
        Assert.Equal(code == 102, _run.Seams.Calls.Contains(new CheckUpdate()));
        // A code the client does not know is shown, not swallowed.
        Assert.Equal(code == 7, _run.Shell.Tips.Contains("EcodeManager.unknowerror(7)"));
    }

    /// <summary>
    /// Reply 1_1 brings the login key and 1_2 the player with id 42. After both, the login still
    /// waits for the sector push, with a time-out scheduled, so no scene has been entered yet.
    /// </summary>
    private void LogIn()
    {
        _run.Link.Deliver(new LoginLogin_S2C_1_1 { code = 0, key = "k1" });
        _run.Link.Deliver(new LoginPlayerInfo_S2C_1_2 { id = 42, name = "Zed", gamecenterID = "uid" });
    }

    /// <summary>
    /// A passed first sector leads to scene 1000 with no sector selected. An unpassed one leads to
    /// scene 2101 with sector 21 already selected.
    /// </summary>
    [Theory]
    [InlineData(true, 1000)]
    [InlineData(false, 2101)]
    public void EnteringTheGameWaitsForTheSectorPushThenChoosesMenuOrFirstBattle(bool firstSectorPassed, int scene)
    {
        LogIn();
        Assert.True(_run.Context.Login.IsWaitingForSectors);
        Assert.Empty(_run.Seams.Of<SceneChange>());
        _run.Link.Deliver(new SectorSectorInfo_S2C_2_1 { info = [new PSector { sectorID = 21, isActive = firstSectorPassed }] });
        Assert.Equal(new SceneChange((uint)scene), Assert.Single(_run.Seams.Of<SceneChange>()));
        Assert.Equal(firstSectorPassed ? 0u : 21u, _run.Context.Model.SelectSector);
        // Straight into the first battle, the main-menu panel is closed first.
        Assert.Equal(!firstSectorPassed, _run.Seams.Calls.Contains(new Close(Panel.MainUIPanel)));
        // The time-out of the wait is stale now.
        _run.Shell.RunScheduled();
        Assert.Empty(_run.Shell.Confirms);
        Assert.Equal("k1", _run.Link.LoginKey);
        // The fixed positions matter: the ads request must be the first one sent and the client
        // info the second.
        Assert.IsType<LoginAdsInfo_C2S_1_30>(_run.Link.Sent[0]);
        Assert.IsType<LoginClientInfo_C2S_1_6>(_run.Link.Sent[1]);
    }

    [Fact]
    public void WithoutASectorPushTheWaitEndsInADialogThatLeadsBackToLogin()
    {
        LogIn();
        // Nothing waits for real time here; running the scheduled callbacks by hand makes the
        // time-out expire at once.
        _run.Shell.RunScheduled();
        var dialog = Assert.Single(_run.Shell.Confirms);
        Assert.Equal("LoginController.noSectorInfo", dialog.Content);
        Assert.False(dialog.ShowCancel);
        // Accepting the dialog must change to scene 999, send the logout as the last request and
        // reset the player id to 0.
        dialog.Ok!();
        Assert.Equal(new SceneChange(999), _run.Seams.Of<SceneChange>().Last());
        Assert.IsType<LoginLogout_C2S_1_60>(_run.Link.Sent.Last());
        Assert.Equal(0u, _run.Context.Player.id);
    }

    [Fact]
    public void ANewLoginForgetsEverythingOfTheAccountBefore()
    {
        LogIn();
        _run.Link.Deliver(new SectorSectorInfo_S2C_2_1 { info = [new PSector { sectorID = 21, isActive = true }], achieve = [new PKv { key = 1, val = 1 }] });
        _run.Link.Deliver(new GoodsInfo_S2C_11_1 { list = [new PGoods { goodsID = 10008, num = 3 }] });
        _run.Link.Deliver(new CommentPlayerOtherInfo_S2C_9_13 { playerID = 7, achievePoint = 99 });
        // Sectors, goods, achievements and the selected sector are filled first, so that the empty
        // values below prove a reset and not just a new run.
        _run.Context.Model.SelectSector = 23;

        // Only the 1_1 reply arrives for the second login. The player info is left out on purpose,
        // so the id must be 0 and not 42 or a newer one.
        _run.Link.Deliver(new LoginLogin_S2C_1_1 { code = 0, key = "k2" });
        var player = _run.Context.Player;
        Assert.Equal(0u, player.id);
        Assert.Empty(player.sectors);
        Assert.Empty(player.goods);
        Assert.Empty(player.achieve);
        Assert.Equal(0u, _run.Context.Model.SelectSector);
        Assert.Empty(_run.Context.Sector.achieves);
        Assert.False(_run.Context.Sector.HasSectorInfo);
        Assert.Equal("k2", _run.Link.LoginKey);
    }

    [Fact]
    public void AFailedReloginShowsItsCodeAndReturnsToTheLoginScene()
    {
        LogIn();
        _run.Link.Deliver(new LoginContinueLogin_S2C_1_3 { code = 1 });
        Assert.Contains("EcodeManager.unknowerror(1)", _run.Shell.Tips);
        Assert.Equal(new SceneChange(999), _run.Seams.Of<SceneChange>().Last());
        // LogIn had set the id to 42, so 0 shows that the failed relogin cleared the account.
        Assert.Equal(0u, _run.Context.Player.id);
    }

    [Fact]
    public void BattleReportsSentWhileDownAreKeptAndGoOutAfterTheRelogin()
    {
        LogIn();
        // Starting from an empty list, the assertions on Sent cover only the sends made below.
        _run.Link.Sent.Clear();
        _run.Link.isConnect = false;
        Module_2.Send_C2S_2_4(_run.Context.Requests, 1, 21, 3, "d");
        Module_7.Send_C2S_7_1(_run.Context.Requests, 1);
        Module_2.Send_C2S_2_3(_run.Context.Requests, 1, 0, 21, 3, 0, 0, 10, 20, "d", [1001]);
        Assert.Empty(_run.Link.Sent);
        // Each of the three sends raises the network dialog, but only the two battle messages, 2_4
        // and 2_3, are kept; 7_1 is lost.
        Assert.Equal(3, _run.Link.NetworkDialogs);
        Assert.Equal(2, _run.Context.Requests.KeptCount);

        _run.Link.isConnect = true;
        _run.Link.Deliver(new LoginContinueLogin_S2C_1_3 { code = 0 });
        // Assert.Collection demands exactly these two messages in the order they were first sent,
        // so 7_1 must not turn up either.
        Assert.Collection(_run.Link.Sent, m => Assert.IsType<SectorWaveInfo_C2S_2_4>(m), m => Assert.IsType<SectorChallengeEnd_C2S_2_3>(m));
        Assert.Equal(0, _run.Context.Requests.KeptCount);
    }

    [Fact]
    public void KeptReportsOfAnAccountAreDroppedOnLogout()
    {
        LogIn();
        _run.Link.isConnect = false;
        Module_2.Send_C2S_2_4(_run.Context.Requests, 1, 21, 3, "d");
        // Kept reports go out after a successful relogin, so any that survived the logout could be
        // sent under the next account.
        _run.Context.Login.BackToLogin();
        Assert.Equal(0, _run.Context.Requests.KeptCount);
    }

    [Fact]
    public void TheCrashReporterGetsThePlatformTheVersionAndTheNumericIdOnly()
    {
        // The platform must be set before LogIn, because the crash reporter is configured during
        // the login.
        _run.Seams.PlatformType = 3;
        LogIn();
        // The whole record is compared: platform 3, version "1.7" and id 42. Neither the name
        // "Zed" nor the account text "uid" may appear in it.
        Assert.Equal(new ConfigureCrashReporter(3, "1.7", 42), Assert.Single(_run.Seams.Of<ConfigureCrashReporter>()));
        // A known player also enters the platform's role, without creating one.
        Assert.Equal([new EnterRole()], _run.Seams.Calls.Where(c => c is CreateRole or EnterRole));
    }

    /// <summary>
    /// With difficulty 0 a success closes only the confirm panel; with difficulty 6 it closes the
    /// hero picker too. Code 101 revives nobody and shows one tip instead.
    /// </summary>
    [Theory]
    [InlineData((ushort)0, 0u, true, false)]
    [InlineData((ushort)0, 6u, true, true)]
    [InlineData((ushort)101, 0u, false, false)]
    public void ReviveRepliesBringTheMechaBackOnlyOnSuccess(ushort code, uint diff, bool revived, bool pickerClosed)
    {
        _run.Context.Model.SelectDiff = diff;
        var alive = new List<object?>();
        _run.Context.Login.addEventListener("ALIVE", e => alive.Add(e.data));
        // Setting up the run already records calls, such as those for the sound settings. They are
        // dropped so that the comparison below covers this reply alone.
        _run.Seams.Calls.Clear();
        _run.Link.Deliver(new LoginAlive_S2C_1_9 { code = code, fighterID = 3 });
        object[] expected = (revived, pickerClosed) switch
        {
            (false, _) => [],
            (true, false) => [new DecreaseAliveNum(), new AliveFighter(3), new Close(Panel.AliveConfirmPanel)],
            (true, true) => [new DecreaseAliveNum(), new AliveFighter(3), new Close(Panel.AliveConfirmPanel), new Close(Panel.HeroSelectPanel)],
        };
        // The sequences are compared element by element, so the order counts too: the revive count
        // drops first, then the fighter returns, then the panels close.
        Assert.Equal(expected, _run.Seams.Calls);
        Assert.Equal(revived ? [3u] : [], alive);
        Assert.Equal(!revived, _run.Shell.Tips.Count == 1);
    }

    [Fact]
    public void MoneyAndKickGoWhereTheyBelong()
    {
        _run.Link.Deliver(new LoginMoneyInfo_S2C_1_11 { gold = 120, magiccube = -3 });
        Assert.Equal(120u, _run.Context.Player.gold);
        // The cube balance is signed and may go below zero, so -3 must arrive unchanged.
        Assert.Equal(-3, _run.Context.Player.magiccube);
        Assert.Equal(["MONEY_CHANGE"], _run.Shell.GlobalEvents);

        _run.Link.Deliver(new LoginReject_S2C_1_4 { code = 3 });
        Assert.Single(_run.Shell.Tips);
        var kick = Assert.Single(_run.Shell.Confirms);
        Assert.Equal("LoginController.kick", kick.Content);
        Assert.False(kick.ShowCancel);
    }
}
