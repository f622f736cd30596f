/*
 * Checks what the controllers ask of the outside world by comparing the recorded seam calls with
 * an expected list. Most tests deliver a reply or call a controller method on the shared run and
 * then read Seams.Calls, where order counts. Work that is put off goes to the shell's schedule and
 * happens when the test runs it. The quality test builds its own context, because its subject is
 * what initialisation does with stored settings.
 */
using Sortie.Protocol;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using Xunit;
using static Sortie.Game.Tests.Net.Seam;

namespace Sortie.Game.Tests.Net;

/// <summary>
/// What the controllers ask of the screens, the battle, the platform and the foundation, as the
/// typed doubles record it: the operation, its arguments and the order.
/// </summary>
public sealed class SeamCallTests
{
    private readonly NetTestRun _run = new();

    /// <summary>
    /// Building the run can already record calls, so they are dropped here and each list starts
    /// with the action under test.
    /// </summary>
    public SeamCallTests() => _run.Seams.Calls.Clear();

    /// <summary>
    /// Pairs a reply with the complete list of calls it may cause. An empty list is a real
    /// expectation: a name refused with code 5 or a gift refused with code 9 must make no call.
    /// </summary>
    public static TheoryData<IProtocolMessage, object[]> Replies => new()
    {
        { new LoginHeart_S2C_1_0 { server_time = 638_000_000_000_000_000 }, [new SetServerTime(638_000_000_000_000_000)] },
        { new LoginLogin_S2C_1_1 { code = 7 }, [new ClearLogining()] },
        { new LoginVersion_S2C_1_12 { code = 102, version = "1.8" }, [new CheckUpdate()] },
        { new LoginRegisterName_S2C_1_10 { code = 0, name = "Ann" }, [new SetNameSuccess()] },
        { new LoginRegisterName_S2C_1_10 { code = 5, name = "Ann" }, [] },
        { new SectorTodayGold_S2C_2_11 { today_gold = 40 }, [new Open(Panel.AchievePanel)] },
        { new GoodsInfo_S2C_11_1 { list = [new PGoods { goodsID = 10000, num = 1 }] }, [new PreLoadCollectAds()] },
        { new CommentGift_S2C_9_4 { code = 0 }, [new Close(Panel.GiftPanel)] },
        { new CommentGift_S2C_9_4 { code = 9 }, [] },
        { new CollectSignInfo_S2C_13_5 { hassign = true, signDate = 2 }, [new Open(Panel.SigninPanel)] },
        { new StoreTaskInfo_S2C_7_1 { code = 0, id = 1 }, [new Close(Panel.WorkingPanel)] },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void EachReplyMakesExactlyItsCalls(IProtocolMessage reply, object[] calls)
    {
        _run.Link.Deliver(reply);
        // Compares the whole list in order, so an extra, missing or swapped call fails.
        Assert.Equal(calls, _run.Seams.Calls);
    }

    [Fact]
    public void AnAcceptedLoginBlursTheRootClosesThePanelAndLiftsTheBlurLater()
    {
        _run.Link.Deliver(new LoginLogin_S2C_1_1 { code = 0, key = "k" });
        Assert.Equal([new EnsureAtlases(), new StopBMG(), new StartMohu1(), new CloseWithAnimation(Panel.LoginPanel)], _run.Seams.Calls);
        // Other work may be scheduled as well, but exactly one entry may have a delay of 0.3
        // seconds.
        var (seconds, _) = Assert.Single(_run.Shell.Scheduled, s => s.Seconds == 0.3f);
        // Runs the scheduled work at once instead of waiting. EndMohu is missing from the exact
        // list above and is the last call after this step, which shows that lifting the blur was
        // really put off.
        _run.Shell.RunScheduled();
        Assert.Equal(new EndMohu(), _run.Seams.Calls[^1]);
        // The client info carries the one client version.
        Assert.Equal(ClientVersion.Value, _run.Link.LastSent<LoginClientInfo_C2S_1_6>().game_ver);
        Assert.Equal(0.3f, seconds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANewPlayerCreatesItsRoleBeforeEnteringIt(bool isNew)
    {
        _run.Link.Deliver(new LoginPlayerInfo_S2C_1_2 { id = 9, name = "N", isNew = isNew });
        // Filters by type because this reply may cause other calls too; the filter keeps the
        // order, so CreateRole still has to come before EnterRole.
        Assert.Equal(isNew ? [new CreateRole(), new EnterRole()] : [new EnterRole()], _run.Seams.Calls.Where(c => c is CreateRole or EnterRole));
    }

    [Fact]
    public void LeavingABattleClosesItsScreensRestoresTimeAndGoesToTheMenu()
    {
        _run.Context.Sector.ExitHandle();
        Assert.Equal([new Close(Panel.BattleDetailsPanel), new Close(Panel.BattleInfoPanel), new SetTimeScale(1f), new SceneChange(1000)], _run.Seams.Calls);
    }

    [Fact]
    public void TheVersionDialogsQuitOrReopenTheLoginPanel()
    {
        // Both handlers run in a row and share one list: QuickGame accounts for the Quit,
        // CancleHandle for the reopened login panel.
        _run.Context.Login.QuickGame();
        _run.Context.Login.CancleHandle();
        Assert.Equal([new Quit(), new Open(Panel.LoginPanel)], _run.Seams.Calls);
    }

    [Fact]
    public void BindingSendsThePlatformTypeAndAccountAndASuccessKeepsTheAccount()
    {
        _run.Seams.PlatformType = 4;
        _run.Seams.PlatformId = "acct-77";
        _run.Context.Login.BindHandle();
        var sent = _run.Link.LastSent<LoginBindHandle_C2S_1_52>();
        Assert.Equal((4u, "acct-77"), (sent.platformID, sent.accname));

        // Changing the id between the request and its reply shows which one is kept: acct-77 was
        // sent, but the player ends with acct-78, the id the platform reports when the success
        // arrives.
        _run.Seams.PlatformId = "acct-78";
        _run.Link.Deliver(new LoginBindHandle_S2C_1_52 { code = 0 });
        Assert.Equal("acct-78", _run.Context.Player.platformUid);
    }

    [Theory]
    [InlineData(2, (byte)3, 2)]
    [InlineData(-1, (byte)3, 3)]
    public void TheStoredQualityIsAppliedOrTheDeviceCheckChoosesIt(int stored, byte deviceChoice, byte quality)
    {
        // Uses its own shell because NetContext.Init reads the stored quality, so the setting has
        // to be in place before the context exists.
        var shell = new FakeShell();
        shell.Seams.DeviceQuality = deviceChoice;
        // A negative value stands for nothing stored, so the key is left out. With 2 stored the
        // result is 2 and the device's 3 is ignored; with -1 the device check runs and gives 3.
        if (stored >= 0) shell.Stored["quality"] = stored;
        var context = Sortie.Game.Net.Controllers.NetContext.Init(new FakeLink(), shell, shell.Seams.Client);
        Assert.Equal(quality, context.Player.settingVo.quality);
        Assert.Equal(stored >= 0 ? [new UpdateQualitySetting()] : [new CheckDevice()], shell.Seams.Calls.Where(c => c is UpdateQualitySetting or CheckDevice));
    }
}
