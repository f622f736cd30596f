/*
 * Covers the members that accompany the hero: score fighters and caught mechas in the follow
 * chain, the assist partner and the friend. Each test starts from a running battle at wave 1 and
 * drives the fighter manager, directly or through the battle context. A chain member lives in two
 * places, the manager's list and the path manager's follow list, and the tests check that both
 * change together. Removal has two stages: the references go at once, the game object a little
 * later.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Battle;

/// <summary>The partners of the player's team in a battle: the follow chain, caught mechas and the assist partner.</summary>
public class PartnerTeamTests
{
    /// <summary>
    /// The roster and tables are filled before Begin, so the battle starts with them in place. The
    /// loop adds only the extra fighters: fighters = 2 adds one record, with id 2.
    /// </summary>
    private static BattleFixture Fielded(uint diff = 0, int fighters = 1)
    {
        var b = new BattleFixture();
        for (int i = 1; i < fighters; i++)
            b.net.Player.fighters.Add(new PFighter { fighterID = (uint)(1 + i), status = 4, ability = [100] });
        b.SetTable(BattleFixture.Wave("show_damage", 0, 1, 1000, 0));
        b.SetTable(Enumerable.Range(0, 10).Select(i => new SysRoundData { unikey = (uint)(10000 + i), biground = (uint)(10000 + i), baseMonster1 = [0] }).ToArray());
        b.Begin(selectMode: 0, diff: diff);
        b.UntilWave(1);
        return b;
    }

    private static FighterManager Team => FighterManager.Instance;

    /// <summary>
    /// Only creates the member. A test that needs it in the chain must add it to the manager's list
    /// and to the follow list itself.
    /// </summary>
    private static MechaFighterPartner Score() => Team.CreateFighter<MechaFighterPartner>(FighterManager.SCORE_FIGHTER_ROLE, 0, null);

    /// <summary>
    /// The drop's value holds the fighter id and then the skin. The model is handed over by hand,
    /// in place of a finished load, so that a test can compare it with the fighter's own model.
    /// </summary>
    private static Drop CaughtDrop(uint fighterId, uint skin, bool withModel = true)
    {
        var go = new GameObject("drop");
        var drop = go.AddComponent<Drop>();
        drop.SetInfo(new DropVo { id = 900, dropData = new SysDropData { id = 900, unikey = 900, type = DropType.MECHA, value = [fighterId, skin] } });
        if (withModel) drop.ModelComplete(new GameObject("caught model"));
        return drop;
    }

    private static uint Role(FightActorBase member) => ((MechaBase)member).mechaVo!.fighterVo!.fighterID;

    /// <summary>
    /// Counts over the whole floor, so callers compare the number before and after a step.
    /// </summary>
    private static int Lost() => BattleDataManager.Instance.CurrentFightFloor!.events.Count(e => e.key == BattleDataManager.BATTLE_EVENT_LOST_SCORE_FIGHT);

    [Fact]
    public void A_caught_mecha_joins_the_head_of_the_chain_in_its_own_skin_and_the_drop_keeps_its_model()
    {
        using var b = Fielded();
        var first = Score();
        Team._scoreFighter.Add(first);
        PathManager.Instance.AddFollowItem(first.gameObject);
        var drop = CaughtDrop(12, 0x0305);
        var dropModel = drop.Model;

        BattleContext.Current.Fighters.ChangeDrop2Fighter(drop);

        var caught = Assert.IsType<MechaFighterPartner>(Team._scoreFighter[0]);
        // The skin is the low byte of the drop's value: 0x0305 gives 5.
        Assert.Equal((12u, 5u), (Role(caught), caught.mechaVo!.fighterVo!.skin));
        Assert.Null(caught.transform.parent);
        Assert.NotNull(caught.Model);
        Assert.Same(dropModel, drop.Model);
        Assert.NotSame(dropModel, caught.Model);
        Assert.Equal([caught.gameObject, first.gameObject], PathManager.Instance.followList.Select(f => f.gameObject));
        // Joining at the head pushes the earlier member back, so the distances are 2 for the
        // newcomer and 4 for the one that stood first.
        Assert.Equal([2f, 4f], PathManager.Instance.followList.Select(f => f.distance));
        // Two members are in the list, yet the length is 1, because a caught mecha does not count
        // as a score fighter.
        Assert.Equal(1, Team.GetScoreFighterLength());
    }

    [Fact]
    public void A_drop_that_names_no_mecha_is_logged_and_nothing_joins()
    {
        using var b = Fielded();
        var go = new GameObject("drop");
        var drop = go.AddComponent<Drop>();
        // The value has a fighter id but no skin, so it is too short to name a mecha.
        drop.SetInfo(new DropVo { id = 901, dropData = new SysDropData { id = 901, unikey = 901, type = DropType.MECHA, value = [12] } });

        Team.ChangeDrop2Fighter(drop);

        Assert.Empty(Team._scoreFighter);
        Assert.Empty(PathManager.Instance.followList);
        Assert.Contains(b.f.host.log.Entries, e => e.ToString().Contains("names no mecha"));
    }

    /// <summary>
    /// In the first case 12 is the first role other than 301, so it leaves and 14 moves up. The
    /// follow list must shrink by the same number, and one lost event is recorded per member that
    /// leaves.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 301, 12, 301, 14 }, new uint[] { 301, 301, 14 })] // the first caught mecha leaves
    [InlineData(new uint[] { 301, 301 }, new uint[] { 301, 301 })] // none caught: nothing leaves
    [InlineData(new uint[0], new uint[0])]
    public void A_hit_loses_the_first_caught_mecha_and_never_a_score_fighter(uint[] roles, uint[] left)
    {
        using var b = Fielded();
        foreach (var role in roles)
        {
            var m = Team.CreateFighter<MechaFighterPartner>(role, 0, null);
            Team._scoreFighter.Add(m);
            PathManager.Instance.AddFollowItem(m.gameObject);
        }
        // Taken before the hit, because afterwards the same call would find the next caught mecha.
        // It is null when the chain holds none, and the checks on the leaving member are then
        // skipped.
        var gone = Team.GetcatchMechaFighter();
        int lost = Lost();

        BattleContext.Current.Fighters.SubcatchMechaFighter();

        Assert.Equal(left, Team._scoreFighter.Select(Role));
        Assert.Equal(left.Length, PathManager.Instance.followList.Count);
        Assert.Equal(lost + roles.Length - left.Length, Lost());
        if (gone is null) return;
        Assert.False(((MechaPartnerBase)gone).canShoot);
        // The member stops shooting at once but its object stays for a while, so the clock has to
        // run before it is gone.
        b.f.host.RunSeconds(2.1f);
        Assert.False(gone.Exists());
    }

    [Fact]
    public void Hiding_empties_the_chain_and_showing_flies_the_members_in_again()
    {
        using var b = Fielded();
        var a = Score();
        var c = Score();
        Team._scoreFighter.AddRange([a, c]);
        PathManager.Instance.AddFollowItem(a.gameObject);
        PathManager.Instance.AddFollowItem(c.gameObject);

        Team.SetScoreFighterVisible(false);
        Assert.Empty(PathManager.Instance.followList);
        Assert.False(a.gameObject.activeSelf);

        Team.SetScoreFighterVisible(true);
        Assert.True(a.gameObject.activeSelf && a.isCatch && c.isCatch);
        // Showing does not restore the chain directly. The members start again at z = -30 in the
        // caught state and rejoin the follow list when their flight ends, so the test waits for
        // both.
        Assert.Equal(-30f, a.transform.position.Z);
        Assert.True(b.f.host.RunUntil(() => PathManager.Instance.followList.Count == 2, 600));
    }

    [Fact]
    public void The_assist_partner_is_made_once_and_the_fire_switch_reaches_every_partner()
    {
        using var b = Fielded();
        BattleContext.Current.Fighters.CreatePartner();
        var partner = Assert.IsType<MechaAssistPartner>(API.CurrentPartner);
        Assert.Equal(203u, Role(partner));
        // A second call must keep the existing partner, or two would follow the hero and the first
        // would lose its reference.
        BattleContext.Current.Fighters.CreatePartner();
        Assert.Same(partner, API.CurrentPartner);

        var talentMade = BattleContext.Current.Fighters.CreateAssistPartner(202, 1);
        Assert.Equal(202u, Role(talentMade!));
        var score = Score();
        Team._scoreFighter.Add(score);

        Team.SetShootStatus(false);
        Assert.False(partner.canShoot || score.canShoot);
        Team.SetShootStatus(true);
        Assert.True(partner.canShoot && score.canShoot);
        BattleContext.Current.Fighters.RefreshPartner();
        Assert.True(partner.Exists());
    }

    [Fact]
    public void The_boss_end_holds_the_team_s_fire_and_clears_the_heroes_buffs()
    {
        using var b = Fielded();
        // The buff lasts 99 s and the clock is not advanced after it is added, so its
        // disappearance can only come from BossEnd.
        b.SetTable(new SysBuffData { unikey = FighterManager.PROTECET_BUFF, id = FighterManager.PROTECET_BUFF, type = Sortie.Game.Combat.BuffControl.BUFF_TYPE_NOTHING, time = 99 });
        Team.CreatePartner();
        var partner = (MechaAssistPartner)API.CurrentPartner!;
        var hero = Team.CurrentHero!;
        hero.actor.AddBuff(FighterManager.PROTECET_BUFF, hero.actor);
        Assert.True(hero.actor.GetBuffControl().HasBuffByID(FighterManager.PROTECET_BUFF));

        Team.BossEnd();

        Assert.False(hero.canShoot || partner.canShoot);
        Assert.False(hero.actor.GetBuffControl().HasBuffByID(FighterManager.PROTECET_BUFF));
    }

    /// <summary>
    /// Sending home before a first call must do nothing. Going home only deactivates the friend,
    /// and the next call activates the same object again.
    /// </summary>
    [Fact]
    public void The_friend_is_made_once_called_back_and_sent_home()
    {
        using var b = Fielded();
        Team.FriendRetrun(); // nothing to send home yet
        Team.CallFriend(7);
        var friend = Team._friendSpace!;
        Assert.Equal(new System.Numerics.Vector3(0, 0, -12), friend.transform.position);
        Team.FriendRetrun();
        Assert.False(friend.gameObject.activeSelf);
        Team.CallFriend(7);
        Assert.Same(friend, Team._friendSpace);
        Assert.True(friend.gameObject.activeSelf);
    }

    /// <summary>
    /// Two fighters are fielded so that one is left after the fall. The health is set to 0 before
    /// the event is sent, so that listeners see a dead hero.
    /// </summary>
    [Fact]
    public void At_difficulty_6_a_fall_with_fighters_left_ends_the_partner_and_the_chain()
    {
        using var b = Fielded(diff: 6, fighters: 2);
        Team.CreatePartner();
        var partner = (MechaAssistPartner)API.CurrentPartner!;
        var score = Score();
        Team._scoreFighter.Add(score);
        PathManager.Instance.AddFollowItem(score.gameObject);

        Team.CurrentHero!.actor.curHP = 0;
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_DEAD);

        // These hold right after the event, while the objects themselves are only checked after
        // 2.1 s.
        Assert.Null(API.CurrentPartner);
        Assert.Empty(Team._scoreFighter);
        Assert.Empty(PathManager.Instance.followList);
        b.f.host.RunSeconds(2.1f);
        Assert.False(partner.Exists() || score.Exists());
    }
}
