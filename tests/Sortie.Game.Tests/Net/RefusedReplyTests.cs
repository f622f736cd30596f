/*
 * Feeds replies that all carry the same refusal code into the controllers and checks that the code
 * is shown once while the player, the events and the outgoing traffic stay as they were. Each
 * entry of RefusedReplies becomes one run of the theory: GiveEverything fills the player,
 * ListenToEveryController and Snapshot fix the starting point, the reply is delivered, and the
 * asserts compare the two sides. The fill has to come before the snapshot, and the recorded seam
 * calls are cleared right before the delivery. The advertisement reward has a test of its own,
 * because it stores its time even when refused.
 */
using System.Text.Json;
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using Xunit;
using static Sortie.Game.Tests.Net.Seam;

namespace Sortie.Game.Tests.Net;

/// <summary>A refused reply of any module shows its code once and changes nothing.</summary>
public sealed class RefusedReplyTests
{
    /// <summary>
    /// The replies and the expected tip both use this constant, so with 150 the one tip must read
    /// EcodeManager.unknowerror(150).
    /// </summary>
    private const ushort Refused = 150;

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each reply meets a fresh run and
    /// no case sees the player another one left behind.
    /// </summary>
    private readonly NetTestRun _run = new();

    /// <summary>A player holding something of everything a reply could change.</summary>
    private void GiveEverything()
    {
        _run.GiveRoster();
        var player = _run.Context.Player;
        // The ids match those the replies name (rune 7, sectors 21 and 22, achievement 5, weapon
        // 12, mail 3, task 4). A reply that is wrongly applied therefore finds its target and
        // shows up in the snapshot, instead of passing because there was nothing to change.
        player.runes = [new PRune { id = 7, ownList = [0, 2] }];
        player.sectors = [new PSector { sectorID = 21 }, new PSector { sectorID = 22 }];
        player.achieve = [new PKv { key = 5, val = 1 }];
        player.handbooks = [new PHandbook { id = 12, skin = 0, skins = [0] }];
        player.mails = [new PMail { id = 3 }];
        player.taskList = [new PTask { task_id = 4, status = 1 }];
        // These values differ from the ones the replies carry, such as stamina 5 against 1 and 50,
        // or total_play 7 against 99. With equal values an applied reply would go unseen.
        player.name = "Zed";
        player.stamina = 5;
        player.magiccube = 6;
        player.total_play = 7;
        player.exploreNum = 8;
    }

    /// <summary>
    /// Has to be public and static, since MemberData reads it without an instance. Where a reply
    /// has a payload, fill it with values that would change the player if the code were ignored; a
    /// reply with only its code can prove less.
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

    /// <summary>The calls a refusal may still make: the busy panel closes, the login button comes back.</summary>
    private static readonly object[] AllowedCalls = [new Close(Panel.WorkingPanel), new ClearLogining()];

    [Theory]
    [MemberData(nameof(RefusedReplies))]
    public void ARefusedReplyShowsItsCodeOnceAndChangesNothing(IProtocolMessage reply)
    {
        // Filling the player before listening and taking the snapshot puts its effects into the
        // baseline, not into the result.
        GiveEverything();
        var events = ListenToEveryController();
        string before = Snapshot();
        // These counts live on the supply controller, outside the player, so the snapshot cannot
        // show a change to them. The supply reply with num = 9 is the kind of case they watch.
        var supply = (_run.Context.Supply.box1Num, _run.Context.Supply.box2Num);
        // Drops what was recorded during setup, so the check on allowed calls judges the delivery
        // alone.
        _run.Seams.Calls.Clear();

        _run.Link.Deliver(reply);

        // Comparing with a one-element list fails both when no tip appears and when a second one
        // does.
        Assert.Equal([$"EcodeManager.unknowerror({Refused})"], _run.Shell.Tips);
        Assert.Equal(before, Snapshot());
        Assert.Equal(supply, (_run.Context.Supply.box1Num, _run.Context.Supply.box2Num));
        // The pending catch is also held by a controller and not by the player, so it needs its
        // own check next to the snapshot.
        Assert.Null(_run.Context.Fighter.catchMsg);
        Assert.Empty(_run.Shell.GlobalEvents);
        Assert.Empty(_run.Shell.Effects);
        Assert.Empty(_run.Shell.Confirms);
        Assert.Empty(_run.Link.Sent);
        // Passes on an empty list too, so a reply may make no call at all. Records compare by
        // value, which is why a newly recorded Close of the working panel matches the instance in
        // AllowedCalls.
        Assert.All(_run.Seams.Calls, c => Assert.Contains(c, AllowedCalls));
        // Only the comment page says that paging has ended.
        Assert.Equal(reply is CommentInfo_S2C_9_1 ? ["NO_MORE"] : [], events);
    }

    /// <summary>
    /// Stands apart from RefusedReplies because that theory demands an unchanged player, while here
    /// ads_time becomes 1234 despite the code 150. The tip must still appear once.
    /// </summary>
    [Fact]
    public void TheAdvertisementRewardStoresItsTimeAlsoWhenRefused()
    {
        _run.Link.Deliver(new LoginAdsAwards_S2C_1_31 { code = Refused, ads_time = 1234 });
        Assert.Equal(1234, _run.Context.Player.ads_time);
        Assert.Equal([$"EcodeManager.unknowerror({Refused})"], _run.Shell.Tips);
    }

    /// <summary>
    /// The returned list is live: listeners append to it as events fire, so read it after the
    /// delivery.
    /// </summary>
    private List<string> ListenToEveryController()
    {
        var raised = new List<string>();
        var c = _run.Context;
        // An event is heard only if its name is listed beside its controller. A new controller
        // event needs an entry here before the refusal test can notice it.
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
                // The loop variable is new in each pass, so each listener adds its own event name.
                // The event's argument is ignored.
                source.addEventListener(name, _ => raised.Add(name));
            }
        }
        return raised;
    }

    /// <summary>
    /// Text is a deep copy of the values at this moment; keeping a reference to the player would
    /// compare it with itself. IncludeFields is needed because System.Text.Json otherwise writes
    /// public properties and skips public fields.
    /// </summary>
    private string Snapshot() => JsonSerializer.Serialize(_run.Context.Player, new JsonSerializerOptions { IncludeFields = true });
}
