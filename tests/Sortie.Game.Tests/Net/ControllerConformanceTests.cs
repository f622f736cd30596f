/*
 * Delivers server messages to the module controllers and checks the player data, requests, tips
 * and screen calls that follow. NetTestRun supplies the pieces: Link delivers messages and records
 * requests, Shell records calls to the screens and answers their queries, and Context holds the
 * controllers with the shared Player. The first half runs a list of refused replies through one
 * common check that nothing changes. The remaining tests set up a player, deliver or call one
 * thing, and compare the result with worked values. Where a test arranges rows or answers in
 * Shell, it does so before the delivery that reads them.
 */
using System.Text.Json;
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Net;

/// <summary>What every module controller does with a refused reply, and the lookups the screens and the battle rely on.</summary>
public sealed class ControllerConformanceTests
{
    /// <summary>
    /// The code that marks a reply as refused in these tests. Replies built without a code carry 0,
    /// which the handlers take as success.
    /// </summary>
    private const ushort Refused = 150;

    private readonly NetTestRun _run = new();

    /// <summary>A player holding something of everything a reply could change.</summary>
    private void GiveEverything()
    {
        _run.GiveRoster();
        var player = _run.Context.Player;
        player.runes = [new PRune { id = 7, ownList = [0, 2] }];
        player.sectors = [new PSector { sectorID = 21 }, new PSector { sectorID = 22 }];
        player.achieve = [new PKv { key = 5, val = 1 }];
        player.handbooks = [new PHandbook { id = 12, skin = 0, skins = [0] }];
        player.mails = [new PMail { id = 3 }];
        player.taskList = [new PTask { task_id = 4, status = 1 }];
        player.name = "Zed";
        player.stamina = 5;
        player.magiccube = 6;
        player.total_play = 7;
        player.exploreNum = 8;
    }

    /// <summary>
    /// Many of these carry a payload that differs from the state in GiveEverything, for example
    /// achievement 5 with value 3 against a stored 1. A new reply that changes player data needs
    /// such a difference too, or the check proves little.
    /// </summary>
    public static TheoryData<IProtocolMessage> RefusedReplies => new()
    {
        new LoginLogin_S2C_1_1 { code = Refused, key = "k" },
        new LoginBuyLive_S2C_1_8 { code = Refused },
        new LoginAlive_S2C_1_9 { code = Refused, fighterID = 1 },
        new LoginRegisterName_S2C_1_10 { code = Refused, name = "Other" },
        new LoginBindHandle_S2C_1_52 { code = Refused },
        new LoginLogout_S2C_1_60 { code = Refused },
        new SectorChallengeSector_S2C_2_2 { code = Refused, stamina = 1, magiccube = 1 },
        new SectorChallengeEnd_S2C_2_3 { code = Refused, total_play = 99 },
        new SectorWaveInfo_S2C_2_4 { code = Refused },
        new SectorOneSector_S2C_2_5 { code = Refused, sector_id = 21, info = new PSector { sectorID = 21, isActive = true } },
        new SectorPassSector_S2C_2_6 { code = Refused, info = new PSector { sectorID = 21, isActive = true } },
        new SectorGetAward_S2C_2_8 { code = Refused, achievePoint = 9, achieve = new PKv { key = 5, val = 3 } },
        new SectorActiveSector_S2C_2_10 { code = Refused, sector_id = 22 },
        new SectorRecoverStamina_S2C_2_12 { code = Refused, stamina = 50 },
        new SectorChangeWeaponSkin_S2C_2_18 { code = Refused, weapon = 12, skin = 3 },
        new FighterFighterChangeFight_S2C_3_2 { code = Refused },
        new FighterFighterChange_S2C_3_3 { code = Refused },
        new FighterLevelUp_S2C_3_5 { code = Refused, fighterID = 1, level = 4 },
        new FighterUpgrade_S2C_3_6 { code = Refused, fighterID = 1, type = 0 },
        new FighterCatch_S2C_3_7 { code = Refused, fighter = new PFighter { fighterID = 2, status = 4 }, skin = 1 },
        new FighterChangeSkin_S2C_3_8 { code = Refused, fighter = new PFighter { fighterID = 1, skin = 2 } },
        new FighterOnekeySkin_S2C_3_9 { code = Refused, skin = [new PKv { key = 1, val = 2 }] },
        new FighterActive_S2C_3_10 { code = Refused, fighterID = 1, type = 1 },
        new FighterReplace_S2C_3_12 { code = Refused },
        new RuneRuneLeftall_S2C_4_2 { code = Refused },
        new RuneRuneSell_S2C_4_3 { code = Refused, id = 7, index = 0 },
        new RuneRuneBuy_S2C_4_4 { code = Refused, id = 7 },
        new RuneRuneEquip_S2C_4_5 { code = Refused, id = 7, index = 0, pos = 3 },
        new RuneRuneLeft_S2C_4_6 { code = Refused, id = 7, index = 1 },
        new RuneRuneSellList_S2C_4_7 { code = Refused, list = [7] },
        new TaskAwardDaily_S2C_6_2 { code = Refused, id = 4 },
        new StoreTaskInfo_S2C_7_1 { code = Refused, id = 1 },
        new CommentInfo_S2C_9_1 { code = Refused, areaid = 5, list = [new PComment()] },
        new CommentZan_S2C_9_2 { code = Refused },
        new CommentCommitComment_S2C_9_3 { code = Refused },
        new CommentGift_S2C_9_4 { code = Refused },
        new CommentInvite_S2C_9_21 { code = Refused },
        new CommentInvite_S2C_9_22 { code = Refused },
        new MailReadMail_S2C_10_2 { code = Refused, mail_id = 3 },
        new MailGetAwards_S2C_10_3 { code = Refused, mail_id = 3 },
        new SupplyOpen_S2C_12_2 { code = Refused, num = 9, list = [new PKv()] },
        new SupplyBuy_S2C_12_3 { code = Refused },
        new CollectCollect_S2C_13_1 { code = Refused, gold = 30 },
        new CollectExplore_S2C_13_2 { code = Refused, exnum = 1, award = [10000, 5] },
        new CollectSignHandle_S2C_13_4 { code = Refused },
        new AffixCreateAffix_S2C_14_2 { code = Refused },
        new AffixRefreshAffix_S2C_14_3 { code = Refused },
    };

    /// <summary>The operations a refusal may still ask for: the busy panel closes, the login button comes back.</summary>
    private static readonly string[] AllowedCalls = ["WorkingPanel.Close", "LoginPanel.ClearLogining"];

    [Theory]
    [MemberData(nameof(RefusedReplies))]
    public void ARefusedReplyShowsItsCodeOnceAndChangesNothing(IProtocolMessage reply)
    {
        GiveEverything();
        // Listeners are attached before the delivery, and the returned list keeps filling while
        // the reply is handled.
        var events = ListenToEveryController();
        string before = Snapshot();
        // The box counts live in the supply controller and not in Player, so the snapshot does not
        // cover them. The same goes for catchMsg below.
        var supply = (_run.Context.Supply.box1Num, _run.Context.Supply.box2Num);
        // Setting up the player may leave recorded calls, which would otherwise be checked against
        // AllowedCalls.
        _run.Shell.Calls.Clear();

        _run.Link.Deliver(reply);

        // Comparing the whole list demands exactly one tip, so a second message for the same
        // refusal fails as well.
        Assert.Equal([$"EcodeManager.unknowerror({Refused})"], _run.Shell.Tips);
        Assert.Equal(before, Snapshot());
        Assert.Equal(supply, (_run.Context.Supply.box1Num, _run.Context.Supply.box2Num));
        Assert.Null(_run.Context.Fighter.catchMsg);
        Assert.Empty(_run.Shell.GlobalEvents);
        Assert.Empty(_run.Shell.Effects);
        Assert.Empty(_run.Shell.Confirms);
        Assert.Empty(_run.Link.Sent);
        // This passes on an empty list too: a refusal may close the busy panel but does not have
        // to.
        Assert.All(_run.Shell.Calls, c => Assert.Contains(c.Target + "." + c.Operation, AllowedCalls));
        // Only the comment page says that paging has ended.
        Assert.Equal(reply is CommentInfo_S2C_9_1 ? ["NO_MORE"] : [], events);
    }

    [Fact]
    public void TheModuleControllersHandleExactlyTheirServerMessages()
    {
        // Commands per module; 2_17, 2_19, 4_10, 6_3, 6_11, 13_6, 13_7 and every settings message stay unhandled.
        var expected = new Dictionary<int, int[]>
        {
            [2] = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14, 15, 16, 18, 20],
            [3] = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12],
            [4] = [1, 2, 3, 4, 5, 6, 7, 11],
            [6] = [1, 2],
            [7] = [1, 4],
            [9] = [1, 2, 3, 4, 10, 11, 12, 13, 14, 20, 21, 22],
            [10] = [1, 2, 3],
            [11] = [1, 2, 3],
            [12] = [1, 2, 3],
            [13] = [1, 2, 3, 4, 5],
            [14] = [1, 2, 3],
        };
        // A key holds the module in its upper bits and the command in the low eight, so 2_17 is 2
        // * 256 + 17 = 529. The filter leaves out the login module, 1. Modules 5 and 8 pass it but
        // have no entry above, so any handler registered there fails the test.
        var registered = _run.Link.RegisteredKeys.Where(k => k >> 8 is >= 2 and <= 14).Order().ToList();
        var wanted = expected.SelectMany(e => e.Value.Select(c => (uint)(e.Key * 256 + c))).Order().ToList();
        // Both lists are sorted and compared in full, so a missing handler and an extra one fail
        // alike. Adding a handler means adding its command to the table.
        Assert.Equal(wanted, registered);
    }

    [Fact]
    public void TheAdvertisementRewardStoresItsTimeAlsoWhenRefused()
    {
        // The exception to the rule that a refusal changes nothing, which is why this reply is not
        // in RefusedReplies.
        _run.Link.Deliver(new LoginAdsAwards_S2C_1_31 { code = Refused, ads_time = 1234 });
        Assert.Equal(1234, _run.Context.Player.ads_time);
        Assert.Equal([$"EcodeManager.unknowerror({Refused})"], _run.Shell.Tips);
    }

    /// <summary>
    /// Sectors are numbered from 21. With only 21 passed, 22 is the first one not passed and may
    /// open, while 23 lies behind it. With all three passed, 23 is open, but 24 has a closed row
    /// and no entry in the player's list.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false, false }, 21u, true)]
    [InlineData(new[] { true, false, false }, 22u, true)]
    [InlineData(new[] { true, false, false }, 23u, false)]
    [InlineData(new[] { true, true, true }, 23u, true)]
    [InlineData(new[] { true, true, true }, 24u, false)]
    public void SectorsOpenUpToTheFirstNotPassedWhenTheirRowIsOpen(bool[] active, uint sector, bool open)
    {
        for (uint id = 22; id <= 24; id++)
        {
            _run.Shell.AddRow(id, new SysSectorData { unikey = id, id = id, isOpen = id != 24 });
        }
        _run.Context.Player.sectors = active.Select((a, i) => new PSector { sectorID = 21 + (uint)i, isActive = a }).ToList();
        Assert.Equal(open, _run.Context.Sector.CanOpen(sector));
    }

    /// <summary>
    /// The value behind the two weapons is the seed, so 777 is taken as it stands. With two weapons
    /// or none the seed is drawn, and a random value of 0.25 gives 24,999,999.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 101, 102, 777 }, 777)]
    [InlineData(new uint[] { 101, 102 }, 24_999_999)]
    [InlineData(new uint[0], 24_999_999)]
    public void TheSpecialModePushCarriesTheBattleSeedOrADrawnOne(uint[] weapons, int seed)
    {
        _run.Shell.Random = 0.25;
        _run.Link.Deliver(new SectorMode5Weaponinfo_S2C_2_14 { weaponID = [.. weapons], mecha = 6 });
        Assert.Equal(seed, _run.Context.Sector.sectorSeed);
        Assert.Equal(6u, _run.Context.Sector.modeMecha);
        // The list is kept as it arrived, with the seed value still in it.
        Assert.Equal(weapons, _run.Context.Sector.mode5weapon);
    }

    [Fact]
    public void WeaponKeysUseTheChosenHandbookSkin()
    {
        _run.Context.Player.handbooks = [new PHandbook { id = 12, skin = 3 }];
        // The key is the weapon times 1000 plus the skin: 12 with skin 3 gives 12003. Weapon 13
        // has no handbook entry and counts as skin 0.
        Assert.Equal(12003u, _run.Context.Sector.GetWeaponID(12));
        Assert.Equal(13000u, _run.Context.Sector.GetWeaponID(13));
    }

    [Fact]
    public void ADepartureLaunchesFirstThenStoresStaminaAndCubes()
    {
        _run.Link.Deliver(new SectorChallengeSector_S2C_2_2 { stamina = 4, magiccube = 9 });
        // Other recorded calls are filtered out; among these three the launch has to come before
        // both panels close.
        Assert.Equal(["Capsule.FightHandle", "MainUIPanel.CloseWithAnimation", "MenuPanel.CloseWithAnimation"],
            _run.Shell.Calls.Where(c => c.Operation is "FightHandle" or "CloseWithAnimation").Select(c => c.Target + "." + c.Operation));
        Assert.Equal((4, 9), (_run.Context.Player.stamina, _run.Context.Player.magiccube));
    }

    [Fact]
    public void FighterCostTablesAndColours()
    {
        // Values outside each table give 0 rather than an error: 5 and 0 for the level cost, 6 for
        // the activation cost, 7 for the chips.
        Assert.Equal([10u, 20u, 30u, 50u, 0u, 0u], new uint[] { 1, 2, 3, 4, 5, 0 }.Select(Sortie.Game.Net.Controllers.FighterController.GetLevelUpNum));
        Assert.Equal([10u, 30u, 60u, 120u, 240u, 0u], new uint[] { 1, 2, 3, 4, 5, 6 }.Select(Sortie.Game.Net.Controllers.FighterController.GetActiveNum));
        Assert.Equal([3u, 4u, 5u, 6u, 7u, 8u, 8u, 0u], new uint[] { 0, 1, 2, 3, 4, 5, 6, 7 }.Select(Sortie.Game.Net.Controllers.FighterController.GetChipNumByMode));
        _run.Context.Player.color = new PColor { color = [1, 3] };
        // The fitting colour is the one before, in a ring of five: 3 gives 2, and 1 wraps round to
        // 5.
        Assert.Equal([5u, 2u], _run.Context.Fighter.GetFitColor());
    }

    /// <summary>
    /// Colour 2 asks for element 1, which the leader already wears. Colour 3 asks for skin 2, which
    /// can be put on only if it is owned. So the first two cases end in the tip and only the third
    /// sends a request.
    /// </summary>
    [Theory]
    [InlineData(2u, 1u, false)]
    [InlineData(3u, 0u, false)]
    [InlineData(3u, 1u, true)]
    public void OneKeySkinPutsOnTheSkinThatBeatsTheColourOrSaysTheBestIsWorn(uint colour, uint skinOwned, bool sent)
    {
        // The leader wears skin 1 (element 1); colour 2 is beaten by element 1, colour 3 by element 2 (its skin 2).
        var leader = _run.GiveRoster();
        leader.skinList[1].isOwn = skinOwned == 1;
        _run.Context.Player.color = new PColor { color = [colour] };
        _run.Context.Fighter.OneKeySkin();
        if (sent)
        {
            var pair = Assert.Single(_run.Link.LastSent<FighterOnekeySkin_C2S_3_9>().skin);
            // The key is the fighter's id and the value the skin to wear.
            Assert.Equal((1u, 2), (pair.key, pair.val));
        }
        else
        {
            Assert.Empty(_run.Link.Sent);
            Assert.Equal(["FighterController.best"], _run.Shell.Tips);
        }
    }

    [Theory]
    [InlineData(3u, 2900u)]
    [InlineData(0u, 2000u)]
    public void TheDailyGoldCapFollowsTheRank(uint level, uint cap)
    {
        // The cap is worked out from the rank that this push stores, so it has to arrive before
        // the question.
        _run.Link.Deliver(new CommentPrank_S2C_9_12 { rankinfo = new PRank { rankLvl = level } });
        Assert.Equal(cap, _run.Context.Comment.GetGoldMax());
    }

    [Fact]
    public void TheNextDayMakesEveryOwnedSkinOfAnOwnedMechaGatherableAgain()
    {
        var owned = _run.GiveRoster();
        // Status 3 marks a mecha the player does not own, even though its skin is flagged as
        // owned. It starts as already gathered, so a reset that ignored the status would show.
        _run.Context.Player.fighters.Add(new PFighter { fighterID = 3, status = 3, skinList = [new PSkin { fighterID = 3, skin = 1, isOwn = true, isCollect = true }] });
        _run.Context.Collect.SetCollect(true);
        Assert.False(_run.Context.Collect.CanCollect());
        _run.Link.Deliver(new LoginNextDay_S2C_1_40());
        // Only the owned mecha's skin counts again; the skin of the added one must stay gathered.
        Assert.Equal(1, _run.Context.Collect.CanCollectNum());
        Assert.False(owned.skinList[0].isCollect);
        Assert.True(_run.Context.Player.fighters[2].skinList[0].isCollect);
    }

    [Fact]
    public void ATaskRewardMarksTheTaskTakenSortsAndShowsItsAward()
    {
        // The reply names only the task, so the award shown has to come from this row.
        _run.Shell.AddRow(4u, new SysTaskData { unikey = 4, id = 4, award = [10000, 20] });
        _run.Link.Deliver(new TaskTaskInfo_S2C_6_1 { nextTime = 77, list = [new PTask { task_id = 4, status = 1 }, new PTask { task_id = 2, status = 2 }] });
        Assert.Equal([4u, 2u], _run.Context.Player.taskList.Select(t => t.task_id));
        _run.Link.Deliver(new TaskAwardDaily_S2C_6_2 { id = 4 });
        // Task 4 goes from status 1 to 3, taken, and drops behind task 2 with status 2. Before the
        // reward the order was 4, 2.
        Assert.Equal([(2u, 2u), (4u, 3u)], _run.Context.Player.taskList.Select(t => (t.task_id, t.status)));
        var show = Assert.Single(_run.Shell.Calls, c => c.Target == "AwardsPanel");
        Assert.Equal(new List<uint> { 10000, 20 }, show.Args[0]);
        Assert.Equal(77, _run.Context.Player.nextTask);
    }

    [Fact]
    public void ASignInShowsTheGoodsOfTheDayItWasFor()
    {
        _run.Shell.AddRow(1003u, new SysSigninData { unikey = 1003, id = 1003, goods = [10000, 100] });
        // The sign-in reply carries no day. The controller uses the one stored from this message,
        // and day 3 leads to row 1003, so the two deliveries cannot change places.
        _run.Link.Deliver(new CollectSignInfo_S2C_13_5 { hassign = false, signDate = 3 });
        _run.Link.Deliver(new CollectSignHandle_S2C_13_4());
        Assert.True(_run.Context.Player.signin);
        var award = Assert.Single(_run.Shell.Calls, c => c.Target == "AwardsControl");
        Assert.Equal(new List<uint> { 10000, 100 }, award.Args[0]);
    }

    [Fact]
    public void SettingsMessagesOfTheServerAreNotHandledButTheirOperationsWork()
    {
        var stored = _run.Context.Player.settingVo;
        _run.Link.Deliver(new SettingInfo_S2C_8_1 { info = new PSetting { lan = 2 } });
        _run.Link.Deliver(new SettingSave_S2C_8_2 { code = Refused });
        // The same object must still be in place, which shows that the delivered message reached
        // no handler. Below, the operations are called directly instead.
        Assert.Same(stored, _run.Context.Player.settingVo);
        Assert.Empty(_run.Shell.Tips);

        var pushed = new PSetting { lan = 2 };
        _run.Context.Setting.S2C_8_1(new SettingInfo_S2C_8_1 { info = pushed });
        Assert.Same(pushed, _run.Context.Player.settingVo);
        Assert.True(_run.Shell.WasCalled("QualityManager", "Init"));
        _run.Context.Setting.S2C_8_2(new SettingSave_S2C_8_2 { code = 0 });
        Assert.Empty(_run.Shell.Tips);
        _run.Context.Setting.S2C_8_2(new SettingSave_S2C_8_2 { code = Refused });
        Assert.Equal([$"EcodeManager.unknowerror({Refused})"], _run.Shell.Tips);
    }

    /// <summary>
    /// Holding exactly the price is enough. A negative price is turned down although 5 is more than
    /// -1, so this is not a bare comparison.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    [InlineData(-3, 0, false)]
    [InlineData(5, -1, false)]
    public void CubePricesCompareTheCubesHeld(int cubes, int price, bool enough)
    {
        _run.Context.Player.magiccube = cubes;
        Assert.Equal(enough, _run.Context.Model.IsEnough(price, Sortie.Game.Net.Model.GameInfoModel.MONEY_TYPE_ACTIVE));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACatchInBattleStopsTimeAndSteeringThenLetsAScorePartnerGo(bool inBattle)
    {
        _run.GiveRoster();
        // This answer decides whether the controller believes it is in a battle, and must be set
        // before the catch arrives.
        _run.Shell.Answers["SceneChangeManager.IsFight"] = _ => inBattle;
        _run.Shell.Calls.Clear();
        _run.Link.Deliver(new FighterCatch_S2C_3_7
        {
            fighter = new PFighter { fighterID = 2, skin = 1, status = 4, skinList = [new PSkin { fighterID = 2, skin = 1, isOwn = true }] },
            skin = 1,
        });
        // Questions to SceneChangeManager are dropped, so the list holds only actions and their
        // order can be compared exactly.
        var order = _run.Shell.Calls.Select(c => c.Target + "." + c.Operation).Where(n => !n.StartsWith("SceneChangeManager", StringComparison.Ordinal)).ToList();
        // In battle, time and steering are stopped after the panel has its mecha and before the
        // score partner is released. Outside battle those two calls must be missing.
        Assert.Equal(inBattle
            ? ["CatchMechaPanel.Open", "CatchMechaPanel.SetCurrentMecha", "Time.SetTimeScale", "MechaHero.EnableControl", "FighterManager.SubtractScoreFighter"]
            : ["CatchMechaPanel.Open", "CatchMechaPanel.SetCurrentMecha", "FighterManager.SubtractScoreFighter"], order);
        // The caught mecha is owned now and sorts behind the line-up.
        Assert.Equal([1u, 2u], _run.Context.Player.fighters.Select(f => f.fighterID));
        Assert.Equal(4, _run.Context.Player.fighters[1].status);
        Assert.Equal(2u, _run.Context.Fighter.OwnFightNum);
        // A first catch of that skin names no chips.
        Assert.Empty(_run.Shell.Tips);
    }

    [Fact]
    public void HandbookRepliesChangeTheEntryTheyNameAndRefresh()
    {
        var refreshed = 0;
        _run.Context.Sector.addEventListener("REFRESH_HANDBOOK", _ => refreshed++);
        // An open main panel sends the handbook through CloseThen, so the next answer has to run
        // the passed action itself. Without that, ShowHandbook would not be reached.
        _run.Shell.Answers["MainUIPanel.IsOpen"] = _ => true;
        _run.Shell.Answers["MainUIPanel.CloseThen"] = args =>
        {
            ((Action)args[0]!)();
            return null;
        };
        _run.Link.Deliver(new SectorHandbookInfo_S2C_2_16 { handbookInfo = [new PHandbook { id = 12, skins = [0, 4] }] });
        Assert.True(_run.Shell.WasCalled("HandbookPanel", "ShowHandbook"));

        _run.Link.Deliver(new SectorActiveWeaponSkin_S2C_2_20 { weapon = 12, skin = 2 });
        // The new skin is put in sorted order: 0 and 4 become 0, 2, 4.
        Assert.Equal([0u, 2u, 4u], _run.Context.Player.handbooks[0].skins);
        _run.Link.Deliver(new SectorChangeWeaponSkin_S2C_2_18 { weapon = 12, skin = 2 });
        Assert.Equal(12002u, _run.Context.Sector.GetWeaponID(12));
        // Weapon 99 has no handbook entry, and the reply must pass without an exception.
        _run.Link.Deliver(new SectorChangeWeaponSkin_S2C_2_18 { weapon = 99, skin = 1 });
        // The four replies together raise the refresh event twice.
        Assert.Equal(2, refreshed);
    }

    /// <summary>
    /// Returns a live list that grows with each event raised later. Only the names given here are
    /// heard, so an event added to a controller must be added here as well, or a refusal that
    /// raises it goes unnoticed.
    /// </summary>
    private List<string> ListenToEveryController()
    {
        var raised = new List<string>();
        var c = _run.Context;
        var sources = new (MyEventDispatcher Source, string[] Names)[]
        {
            (c.Login, ["LIVE_UPDATE", "ALIVE", "BIND_SUCCESS", "SET_NAME_SUCCESS"]),
            (c.Sector, ["UPDATE_SECTOR", "ACHIEVE_UPDATE", "SECTOR_ACTIVE", "UPDATE_TODAY_GOLD", "REFRESH_HANDBOOK"]),
            (c.Fighter, ["FighterController.MECHA_UPDATE_SUCCESS", "FighterController.REFRESH_INFO", "FighterController.ABILITY_UPGRATE", "FighterController.CHIPS_UPGRATE"]),
            (c.Rune, ["LEFT_ALL", "SELL_SUCCESS", "SELLLIST_SUCCESS", "RUNE_CHANGE"]),
            (c.Store, ["BUY_SUCCESS"]),
            (c.Supply, ["REFRESH_SUPPLY", "OPEN_SUCCESS"]),
            (c.Task, ["UPDATE_TASK"]),
            (c.Comment, ["INFO_UPDATE", "UPDATE_RANK", "NO_MORE", "REFRESH_SHARE"]),
            (c.Mail, ["UPDATE_MAIL"]),
            (c.Collect, ["CollectController.UPDATE", "CollectController.EXPLORE_UPDATE", "CollectController.SIGN_UPDATE"]),
            (c.Affix, ["AffixController.REFRESH_INFO"]),
        };
        foreach (var (source, names) in sources)
        {
            foreach (string name in names)
            {
                source.addEventListener(name, _ => raised.Add(name));
            }
        }
        return raised;
    }

    /// <summary>
    /// System.Text.Json leaves out public fields unless IncludeFields is set, and a change in one
    /// would then be missed. Comparing text also catches changes deep inside lists, which comparing
    /// references would not.
    /// </summary>
    private string Snapshot() => JsonSerializer.Serialize(_run.Context.Player, new JsonSerializerOptions { IncludeFields = true });
}
