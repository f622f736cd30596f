using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Net;

public sealed class FighterControllerTests
{
    private readonly NetTestRun _run = new();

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
        var skinsBefore = fighter.skinList;
        _run.Link.Deliver(Catch(code));
        Assert.Equal(granted, _run.Shell.WasCalled("CatchMechaPanel", "SetCurrentMecha"));
        Assert.Equal(granted, _run.Context.Fighter.catchMsg != null);
        Assert.Equal(granted, !ReferenceEquals(skinsBefore, fighter.skinList));
        Assert.Equal(granted ? 2u : 0u, _run.Context.Fighter.OwnFightNum);
        if (!granted)
        {
            Assert.Contains($"EcodeManager.unknowerror({code})", _run.Shell.Tips);
        }
    }

    [Theory]
    [InlineData(false, 5u, "8")]
    [InlineData(true, 5u, "3")]
    public void ACatchOfAnOwnedSkinNamesTheChipsOfTheDifficulty(bool inMainMenu, uint diff, string chips)
    {
        _run.GiveRoster();
        _run.Context.Model.SelectDiff = diff;
        _run.Shell.Answers["SceneChangeManager.IsMain"] = _ => inMainMenu;
        _run.Link.Deliver(Catch(0, skin: 1));
        Assert.Contains($"FighterController.get(mechaName1,{chips})", _run.Shell.Tips);
    }

    [Fact]
    public void CatchAndReplaceSendTheDigestOfTheMechaKey()
    {
        _run.Link.InitDesEncryption("key");
        _run.Context.Fighter.ShowCatchMecha(1, 2);
        var request = _run.Link.LastSent<FighterCatch_C2S_3_7>();
        Assert.Equal(_run.Link.GetMD5Value(1002), request.code);
    }

    [Theory]
    [InlineData((ushort)0, true)]
    [InlineData((ushort)402, false)]
    public void AReplaceAppliesTheCaughtValuesOnlyOnSuccessAndAFailureIsShown(ushort code, bool applied)
    {
        var fighter = _run.GiveRoster();
        _run.Link.Deliver(Catch(0));
        var skin = fighter.skinList.Find(s => s.skin == 2)!;
        skin.other_value = [];
        _run.Link.Deliver(new FighterReplace_S2C_3_12 { code = code });
        Assert.Equal(applied ? 1 : 0, skin.other_value.Count);
        Assert.Equal(applied, _run.Shell.WasCalled("CatchMechaPanel", "OKHandle"));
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
        fighter.ability = [2, 2, 0];
        Assert.Equal("FighterController.cannotMsg()", _run.Context.Fighter.ShowCannotMsg(fighter));
    }

    [Fact]
    public void TheCannotMessageNamesEachPositionByItsAbilityKind()
    {
        var fighter = _run.GiveRoster();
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
        _run.Link.Deliver(new FighterOnekeySkin_S2C_3_9 { skin = [new PKv { key = 1, val = 2 }, new PKv { key = 2, val = 1 }] });
        var effect = Assert.Single(_run.Shell.Calls, c => c.Target == "MechaPanel" && c.Operation == "ShowChangeEffect");
        Assert.Same(leader, effect.Args[0]);
        Assert.Equal((2u, 1u), (leader.skin, other.skin));
        Assert.Equal(1, updates);
    }

    [Fact]
    public void LineUpPushChangesSlotsWithoutSorting()
    {
        _run.GiveRoster();
        _run.Link.Deliver(new FighterFighterUpdate_S2C_3_4 { info = [new PFighter { fighterID = 2, fighter_index = 1 }, new PFighter { fighterID = 1, fighter_index = 0 }] });
        Assert.Equal([1u, 2u], _run.Context.Player.fighters.Select(f => f.fighterID));
        Assert.Equal(1, _run.Context.Player.fighters[1].fighter_index);
    }
}
