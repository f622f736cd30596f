/*
 * Drives the fighter controller from both ends: server replies are delivered through the run's
 * link, and controller methods are called directly. Results are read from the player record, from
 * the tips in the shell and from the ordered list of seam calls. Most cases start with GiveRoster,
 * which fills the player with fighters 1 and 2 that later assertions name by id or position. Call
 * order matters where a card has to open before it is filled.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using Xunit;
using static Sortie.Game.Tests.Net.Seam;

namespace Sortie.Game.Tests.Net;

public sealed class FighterControllerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so recorded calls, tips and the
    /// roster do not carry over between cases.
    /// </summary>
    private readonly NetTestRun _run = new();

    /// <summary>
    /// Builds a reply that catches fighter 1. The reply's skin list marks skins 1 and 2 as owned,
    /// and one extra value, 1 to 5, lets tests see where the caught values end up.
    /// </summary>
    private static FighterCatch_S2C_3_7 Catch(ushort code, uint skin = 2) => new()
    {
        code = code,
        skin = skin,
        fighter = new PFighter
        {
            fighterID = 1, skin = 1, status = 4,
            skinList = [new PSkin { fighterID = 1, skin = 1, isOwn = true }, new PSkin { fighterID = 1, skin = 2, isOwn = true }],
        },
        other_value = [new PKv { key = 1, val = 5 }],
    };

    [Theory]
    [InlineData((ushort)0, true)]
    [InlineData((ushort)301, false)]
    [InlineData((ushort)401, false)]
    public void ACatchIsActedOnOnlyWithCodeZero(ushort code, bool granted)
    {
        var fighter = _run.GiveRoster();
        // Keeps the list reference, since a granted catch swaps in another list object on the same
        // fighter while a refused one leaves this very list in place.
        var skinsBefore = fighter.skinList;
        // Drops whatever setting up the roster recorded, so that index 0 below is the first call
        // made by the catch.
        _run.Seams.Calls.Clear();
        _run.Link.Deliver(Catch(code));
        if (granted)
        {
            // The card opens first and then shows the caught fighter, skin and extra values.
            Assert.Equal(new Open(Panel.CatchMechaPanel), _run.Seams.Calls[0]);
            var shown = Assert.IsType<SetCurrentMecha>(_run.Seams.Calls[1]);
            Assert.Equal((1u, 2u, true), (shown.Id, shown.Skin, shown.IsCatch));
            Assert.Equal((1u, 5), (Assert.Single(shown.OtherValue!).key, shown.OtherValue![0].val));
            Assert.Equal(new SubtractScoreFighter(), _run.Seams.Calls[^1]);
        }
        else
        {
            Assert.Empty(_run.Seams.Calls);
        }
        Assert.Equal(granted, _run.Context.Fighter.catchMsg != null);
        Assert.Equal(granted, !ReferenceEquals(skinsBefore, fighter.skinList));
        // The count is 2 after a granted catch and still 0 after a refused one, so only the
        // granted path fills it in here.
        Assert.Equal(granted ? 2u : 0u, _run.Context.Fighter.OwnFightNum);
        if (!granted)
        {
            Assert.Contains($"EcodeManager.unknowerror({code})", _run.Shell.Tips);
        }
    }

    /// <summary>
    /// Both rows select difficulty 5. Outside the main menu the tip names 8 chips, which is
    /// GetChipNumByMode(5); in the main menu the selection is ignored and it names 3, the number
    /// for mode 0.
    /// </summary>
    [Theory]
    [InlineData(false, 5u, "8")]
    [InlineData(true, 5u, "3")]
    public void ACatchOfAnOwnedSkinNamesTheChipsOfTheDifficulty(bool inMainMenu, uint diff, string chips)
    {
        _run.GiveRoster();
        _run.Context.Model.SelectDiff = diff;
        _run.Seams.InMain = inMainMenu;
        _run.Link.Deliver(Catch(0, skin: 1));
        Assert.Contains($"FighterController.get(mechaName1,{chips})", _run.Shell.Tips);
    }

    [Fact]
    public void CatchAndReplaceSendTheDigestOfTheMechaKey()
    {
        _run.Link.InitDesEncryption("key");
        _run.Context.Fighter.ShowCatchMecha(1, 2);
        var request = _run.Link.LastSent<FighterCatch_C2S_3_7>();
        // Fighter 1 with skin 2 gives the key 1 × 1000 + 2 = 1002, and the request carries the
        // digest of that number instead of the number itself.
        Assert.Equal(_run.Link.GetMD5Value(1002), request.code);
    }

    [Theory]
    [InlineData((ushort)0, true)]
    [InlineData((ushort)402, false)]
    public void AReplaceAppliesTheCaughtValuesOnlyOnSuccessAndAFailureIsShown(ushort code, bool applied)
    {
        var fighter = _run.GiveRoster();
        // The catch has to come first, because the replace reply carries no values of its own and
        // relies on the ones remembered from the catch.
        _run.Link.Deliver(Catch(0));
        // Looked up after the catch, which replaces the skin list; a skin fetched earlier would
        // belong to the old list.
        var skin = fighter.skinList.Find(s => s.skin == 2)!;
        // Emptied so that a count of 1 afterwards can only come from the replace reply.
        skin.other_value = [];
        _run.Link.Deliver(new FighterReplace_S2C_3_12 { code = code });
        Assert.Equal(applied ? 1 : 0, skin.other_value.Count);
        Assert.Equal(applied, _run.Seams.Calls.Contains(new OKHandle()));
        Assert.Equal(!applied, _run.Shell.Tips.Contains($"EcodeManager.unknowerror({code})"));
    }

    [Fact]
    public void TheCannotMessageNamesTheLowAbilitiesButNeverTheLast()
    {
        var fighter = _run.GiveRoster();
        fighter.level = 2;
        fighter.ability = [1, 2, 0];
        // needs level × 1 + 0 = 2: position 0 is low, position 1 is fine, position 2 is the last and never named
        Assert.Equal("FighterController.cannotMsg(Property0)", _run.Context.Fighter.ShowCannotMsg(fighter));
        // Position 2 is still 0, below the needed 2, yet the brackets stay empty because the last
        // position is skipped.
        fighter.ability = [2, 2, 0];
        Assert.Equal("FighterController.cannotMsg()", _run.Context.Fighter.ShowCannotMsg(fighter));
    }

    [Fact]
    public void TheCannotMessageNamesEachPositionByItsAbilityKind()
    {
        var fighter = _run.GiveRoster();
        // Level 2 again needs 2. Positions 1 and 2 hold 1 and are named by their kinds 1 and 4;
        // position 3 is lower still, but it is the last.
        fighter.level = 2;
        // Position 2 holds the skill ability (kind 4) in the display order 0, 1, 4, 5, 6, 3, 2, 7.
        fighter.ability = [2, 1, 1, 0];
        Assert.Equal("FighterController.cannotMsg(Property1、Property4)", _run.Context.Fighter.ShowCannotMsg(fighter));
    }

    [Fact]
    public void OneKeySkinRepliesPlayTheChangeEffectOnTheFightersWhoseSkinChanges()
    {
        var leader = _run.GiveRoster();
        var other = _run.Context.Player.fighters[1];
        var updates = 0;
        _run.Context.Fighter.addEventListener("FighterController.MECHA_UPDATE_SUCCESS", _ => updates++);
        // The reply covers both fighters, but only the leader ends up with a different skin, so
        // one effect is expected. The update event is raised once for the whole reply, not once
        // per fighter.
        _run.Link.Deliver(new FighterOnekeySkin_S2C_3_9 { skin = [new PKv { key = 1, val = 2 }, new PKv { key = 2, val = 1 }] });
        var effect = Assert.Single(_run.Seams.Of<ShowChangeEffect>());
        Assert.Same(leader, effect.Fighter);
        Assert.Equal((2u, 1u), (leader.skin, other.skin));
        Assert.Equal(1, updates);
    }

    [Fact]
    public void LineUpPushChangesSlotsWithoutSorting()
    {
        _run.GiveRoster();
        // Fighter 2 is listed first on purpose: if the push reordered the list by arrival, the ids
        // would come out as 2, 1.
        _run.Link.Deliver(new FighterFighterUpdate_S2C_3_4 { info = [new PFighter { fighterID = 2, fighter_index = 1 }, new PFighter { fighterID = 1, fighter_index = 0 }] });
        Assert.Equal([1u, 2u], _run.Context.Player.fighters.Select(f => f.fighterID));
        Assert.Equal(1, _run.Context.Player.fighters[1].fighter_index);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACatchInBattleStopsTimeAndSteeringThenLetsAScorePartnerGo(bool inBattle)
    {
        _run.GiveRoster();
        _run.Seams.InFight = inBattle;
        _run.Seams.Calls.Clear();
        // No code is set, so it keeps its default of 0 and the catch counts as granted.
        _run.Link.Deliver(new FighterCatch_S2C_3_7
        {
            fighter = new PFighter { fighterID = 2, skin = 1, status = 4, skinList = [new PSkin { fighterID = 2, skin = 1, isOwn = true }] },
            skin = 1,
        });
        var shown = Assert.IsType<SetCurrentMecha>(_run.Seams.Calls[1]);
        Assert.Equal((2u, 1u, true), (shown.Id, shown.Skin, shown.IsCatch));
        // The captured call is reused in the expected list, as its fields were checked just above.
        // Battle adds exactly two calls, stopping time and disabling control, between showing the
        // mecha and releasing the score partner.
        Assert.Equal(inBattle
            ? [new Open(Panel.CatchMechaPanel), shown, new SetTimeScale(0f), new EnableControl(false), new SubtractScoreFighter()]
            : [new Open(Panel.CatchMechaPanel), shown, new SubtractScoreFighter()], _run.Seams.Calls);
        // The caught mecha is owned now and sorts behind the line-up.
        Assert.Equal([1u, 2u], _run.Context.Player.fighters.Select(f => f.fighterID));
        Assert.Equal(4, _run.Context.Player.fighters[1].status);
        Assert.Equal(2u, _run.Context.Fighter.OwnFightNum);
        // A first catch of that skin names no chips.
        Assert.Empty(_run.Shell.Tips);
    }

    [Fact]
    public void FighterCostTablesAndColours()
    {
        // Inputs outside each table give 0, as with 5 and 0 here. In the chip table modes 5 and 6
        // share 8, and mode 7 falls outside.
        Assert.Equal([10u, 20u, 30u, 50u, 0u, 0u], new uint[] { 1, 2, 3, 4, 5, 0 }.Select(Sortie.Game.Net.Controllers.FighterController.GetLevelUpNum));
        Assert.Equal([10u, 30u, 60u, 120u, 240u, 0u], new uint[] { 1, 2, 3, 4, 5, 6 }.Select(Sortie.Game.Net.Controllers.FighterController.GetActiveNum));
        Assert.Equal([3u, 4u, 5u, 6u, 7u, 8u, 8u, 0u], new uint[] { 0, 1, 2, 3, 4, 5, 6, 7 }.Select(Sortie.Game.Net.Controllers.FighterController.GetChipNumByMode));
        _run.Context.Player.color = new PColor { color = [1, 3] };
        // Each colour maps to the one before it, with 1 wrapping round to 5: colours 1 and 3 give
        // 5 and 2.
        Assert.Equal([5u, 2u], _run.Context.Fighter.GetFitColor());
    }

    /// <summary>
    /// Row one needs no change because the worn skin already fits, row two lacks the fitting skin,
    /// and only row three has a better skin that is owned.
    /// </summary>
    [Theory]
    [InlineData(2u, 1u, false)]
    [InlineData(3u, 0u, false)]
    [InlineData(3u, 1u, true)]
    public void OneKeySkinPutsOnTheSkinThatBeatsTheColourOrSaysTheBestIsWorn(uint colour, uint skinOwned, bool sent)
    {
        // The leader wears skin 1 (element 1); colour 2 is beaten by element 1, colour 3 by element 2 (its skin 2).
        var leader = _run.GiveRoster();
        // Index 1 is skin 2, the only alternative to the worn one, so this flag decides whether a
        // change is possible.
        leader.skinList[1].isOwn = skinOwned == 1;
        _run.Context.Player.color = new PColor { color = [colour] };
        _run.Context.Fighter.OneKeySkin();
        if (sent)
        {
            var pair = Assert.Single(_run.Link.LastSent<FighterOnekeySkin_C2S_3_9>().skin);
            Assert.Equal((1u, 2), (pair.key, pair.val));
        }
        else
        {
            Assert.Empty(_run.Link.Sent);
            Assert.Equal(["FighterController.best"], _run.Shell.Tips);
        }
    }
}
