/*
 * Drives whole battles through a BattleFixture and checks how falls, revives, hero changes and
 * battle ends show up in the team state, the opened screens and the messages sent. Most tests
 * start with Fielded, which prepares data, begins a battle and waits for wave 1; Fall then kills
 * the hero on the field, and RunSeconds moves game time past the delays. Results are read from the
 * director, from the recorded screen calls and from the link's sent list. The managers and the
 * event dispatcher are reached through static instances, so each test holds its fixture in a using
 * declaration. Data must be in place before the battle begins, and the sent list is cleared just
 * before the step whose messages are compared.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Battle;

/// <summary>The player's team through deaths and revives, and what the server hears at the end.</summary>
public class TeamAndReportTests
{
    /// <summary>
    /// Returns a running battle with a hero on the field in wave 1. The before hook runs after the
    /// default tables are set and ahead of Begin, so it can replace a table or change the player
    /// and still have the battle start with it.
    /// </summary>
    private static BattleFixture Fielded(uint diff, int fighters = 1, Action<BattleFixture>? before = null)
    {
        var b = new BattleFixture();
        // The fixture already has one fighter, so the loop starts at 1: fighters = 3 adds ids 2
        // and 3. The single ability value of 100 is what GetBlood later returns for a fighter that
        // has no hero yet.
        for (int i = 1; i < fighters; i++)
            b.net.Player.fighters.Add(new PFighter { fighterID = (uint)(1 + i), status = 4, ability = [100] });
        // Every wave is one chapter that waits far longer than a test runs.
        b.SetTable(BattleFixture.Wave("show_damage", 0, 1, 1000, 0));
        b.SetTable(Enumerable.Range(0, 10).Select(i => new SysRoundData { unikey = (uint)(10000 + i), biground = (uint)(10000 + i), baseMonster1 = [0] }).ToArray());
        before?.Invoke(b);
        b.Begin(selectMode: 0, diff: diff);
        // Fall and many tests use CurrentHero without a null check, so a failed setup stops here
        // instead of further on.
        Assert.NotNull(FighterManager.Instance.CurrentHero);
        b.UntilWave(1);
        return b;
    }

    /// <summary>
    /// Needs a hero on the field. Setting the hit points to 0 is followed by a hand-sent HERO_DEAD,
    /// so the team and the director react within this call and the status can be checked straight
    /// after it.
    /// </summary>
    private static void Fall(BattleFixture b)
    {
        FighterManager.Instance.CurrentHero!.actor.curHP = 0;
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_DEAD);
    }

    /// <summary>
    /// Difficulties 0 and 2 offer a revive while one is left, and difficulty 0 loses at a count of
    /// 0. Difficulties 3, 4 and 5 lose even with two left, as does a battle with modifier 20. The
    /// status is settled at once, but the screen follows about two seconds later.
    /// </summary>
    [Theory]
    [InlineData(0u, 2, false, "revive offer", SceneControl.STATUS_PLAYING)]
    [InlineData(2u, 1, false, "revive offer", SceneControl.STATUS_PLAYING)]
    [InlineData(0u, 0, false, "results", SceneControl.STATUS_FAIL)]
    [InlineData(1u, 2, true, "results", SceneControl.STATUS_FAIL)] // modifier 20 forbids the offer
    [InlineData(3u, 2, false, "results", SceneControl.STATUS_FAIL)]
    [InlineData(4u, 2, false, "results", SceneControl.STATUS_FAIL)]
    [InlineData(5u, 2, false, "results", SceneControl.STATUS_FAIL)]
    public void A_fall_offers_a_revive_or_loses_by_difficulty_revives_and_modifier_20(uint diff, int revives, bool noRevive, string screen, int status)
    {
        using var b = Fielded(diff, before: f =>
        {
            if (!noRevive) return;
            f.SetTable(new SysAffixData { unikey = 20, id = 20, type = 20, data = [1] });
            f.net.Player.affixList = [diff, 20];
        });
        b.state.aliveNum = revives;
        int allDead = 0;
        CommonDispatcher.Instance.addEventListener(CommonEnum.HERO_ALL_DEAD, _ => allDead++);
        Fall(b);
        Assert.Equal(status, b.director.status);
        // 1.9 and then 0.2 seconds bracket the delay: the screen must be missing at 1.9 and have
        // opened exactly once by 2.1.
        b.f.host.RunSeconds(1.9f);
        Assert.DoesNotContain(screen, b.screens.calls);
        b.f.host.RunSeconds(0.2f);
        Assert.Single(b.screens.calls, screen);
        // HERO_ALL_DEAD is sent once in both outcomes, so a listener can't take it to mean that
        // the battle is lost.
        Assert.Equal(1, allDead);
    }

    /// <summary>
    /// With three fighters, falls one and two each open the picker, and the third leaves nobody to
    /// pick. Here HERO_ALL_DEAD waits for that last fall, unlike the single-fighter cases at lower
    /// difficulties.
    /// </summary>
    [Fact]
    public void At_difficulty_6_each_fall_opens_the_picker_until_the_last_one_loses()
    {
        using var b = Fielded(6, fighters: 3);
        int allDead = 0;
        CommonDispatcher.Instance.addEventListener(CommonEnum.HERO_ALL_DEAD, _ => allDead++);
        var team = FighterManager.Instance;
        for (int i = 0; i < 2; i++)
        {
            Fall(b);
            b.f.host.RunSeconds(2.1f);
            Assert.Equal(i + 1, b.screens.calls.Count(c => c == "picker"));
            // Relies on Fall having marked the fallen fighter dead; otherwise First would return
            // the same one again and the team would not run out on the third fall.
            team.HeroSelectHandle(team._fighterStatusVos.First(s => !s.isDead));
        }
        Assert.Equal(0, allDead);
        Fall(b);
        // No time is run after the last fall, so both the failure and the event have to come from
        // the fall itself.
        Assert.Equal((SceneControl.STATUS_FAIL, 1), (b.director.status, allDead));
    }

    [Fact]
    public void A_hero_change_hands_over_the_fire_switch_and_steering_and_the_team_answers_for_the_others()
    {
        using var b = Fielded(6, fighters: 3);
        var team = FighterManager.Instance;
        var first = team.CurrentHero!;
        ((Sortie.Game.Player.MechaHero)first.actor).controlPos = new Vector3(40, 70, 0);
        // The two heroes are given opposite switches, so the false found on the new one can have
        // come from the old one alone.
        first.CanShoot(false);
        // the hand-over of a fielded hero's state to the one that replaces it on the field
        var stand = new Sortie.Game.Player.MechaHeroFactory().CreateHero(b.net.Player.fighters[2], null);
        stand.CanShoot(true);
        stand.ConverStatus(first);
        Assert.False(stand.canShoot);
        Assert.Equal(new Vector3(40, 70, 0), ((Sortie.Game.Player.MechaHero)stand.actor).controlPos);
        // This hero was made by hand beside the team's own, so the test removes its game object
        // before the team's hero change is tried.
        Objects.DestroyImmediate(stand.actor.gameObject);

        int refreshed = 0;
        CommonDispatcher.Instance.addEventListener(CommonEnum.SINGLE_STATUS_CHANGE, _ => refreshed++);
        team.HeroSelectHandle(team._fighterStatusVos[1]);
        var second = team.CurrentHero!;
        Assert.NotSame(first, second);
        Assert.Equal(1, refreshed);
        // hit points: the hero's while it has one, else the record's first ability
        second.actor.curHP = 42;
        // 42 is neither the record's 100 nor a starting value, which shows that the living hero is
        // read first. The third fighter has no hero yet and falls back to its ability of 100.
        Assert.Equal(42f, team.GetBlood(team._fighterStatusVos[1].fighter));
        Assert.Equal(100f, team.GetBlood(team._fighterStatusVos[2].fighter));
        // the current hero is never "showing"; a hidden one is not either
        Assert.False(team.IsShowing(second));
        Assert.False(team.IsShowing(first));

        // a random fighter that is not dead takes the field; with every one dead, nobody
        team._fighterStatusVos[0].isDead = team._fighterStatusVos[1].isDead = true;
        // With two of the three marked dead, the random choice has a single candidate, so the
        // outcome is certain whatever is drawn.
        Assert.True(team.SendRandomAliveFigher());
        Assert.Equal(team._fighterStatusVos[2].fighter.fighterID, team.CurrentHero!.fighter!.fighterID);
        // The second hero is no longer the current one, so the answer now has to agree with
        // whether its game object is active.
        Assert.True(team.IsShowing(second) == second.actor.gameObject.activeInHierarchy);
        team._fighterStatusVos[2].isDead = true;
        Assert.False(team.SendRandomAliveFigher());
        team.RefreshSkillList();
        // The successful send, the refused send and this refresh raise the count by one in all,
        // from 1 to 2.
        Assert.Equal(2, refreshed);
    }

    /// <summary>
    /// Halving drops the fraction but does not go below 1: 250 gives 125, 3 gives 1 rather than
    /// 1.5, and 1 gives 1 rather than 0.
    /// </summary>
    [Theory]
    [InlineData(0u, 250u, 125f)]
    [InlineData(0u, 1u, 1f)]
    [InlineData(1u, 3u, 1f)]
    public void A_revive_brings_the_fighter_back_with_half_its_hit_points_and_marks_it_alive(uint diff, uint ability, float hp)
    {
        using var b = Fielded(diff);
        // Changed after the hero was fielded, so the expected half follows from the record as it
        // stands at the revive and not from the hit points the hero started with.
        b.net.Player.fighters[0].ability = [ability];
        b.state.aliveNum = 2;
        Fall(b);
        FighterManager.Instance.AliveFighter(1);
        var hero = FighterManager.Instance.CurrentHero!;
        Assert.Equal(hp, hero.actor.curHP);
        Assert.False(FighterManager.Instance.GetFighterStatusVo(1)!.isDead);
        // A revive has to undo both traces of the fall, the isDead mark and the entry in the dead
        // list.
        Assert.Empty(FighterManager.Instance._deadList);
    }

    /// <summary>
    /// Calls the calculation directly, without beginning a battle. The same fighter gets 250 at
    /// difficulty 4 and 1 at 5 and 6; a MechaVo without a fighter record gets 1 at difficulty 4
    /// too.
    /// </summary>
    [Theory]
    [InlineData(4u, 250)]
    [InlineData(5u, 1)]
    [InlineData(6u, 1)]
    public void Revive_hit_points_are_1_at_difficulties_5_and_6(uint diff, int hp)
    {
        using var b = new BattleFixture();
        b.net.Model.SelectDiff = diff;
        Assert.Equal(hp, FighterManager.GetAliveHp(new MechaVo { fighterVo = b.net.Player.fighters[0] }));
        Assert.Equal(1, FighterManager.GetAliveHp(new MechaVo()));
    }

    /// <summary>
    /// The role row goes in through the before hook because the bonus is picked up when the battle
    /// starts. The result is 30 above the 250 in the test above, matching the 30 in the row's list.
    /// </summary>
    [Fact]
    public void The_line_up_s_passive_bonus_reaches_the_revive_hit_points_from_the_battle_start()
    {
        using var b = Fielded(0, before: f => f.SetTable(new SysRoleData { unikey = 1000, id = 1, skinID = 0, fight_scale = 1, passive_skill_value = [7, 0, 30] }));
        Assert.Equal(280, FighterManager.GetAliveHp(new MechaVo { fighterVo = b.net.Player.fighters[0] }));
    }

    /// <summary>
    /// Covers two refusals with one message: id 99 is unknown while the battle is still playing,
    /// and id 1 is known but comes after the status has turned to failed. The fall comes first so
    /// that a wrongly accepted reply would show as a cleared isDead.
    /// </summary>
    [Fact]
    public void A_revive_reply_for_an_unknown_fighter_or_after_the_battle_is_logged_and_ignored()
    {
        using var b = Fielded(0);
        Fall(b);
        FighterManager.Instance.AliveFighter(99);
        b.director.status = SceneControl.STATUS_FAIL;
        FighterManager.Instance.AliveFighter(1);
        Assert.Equal(2, b.f.host.log.Entries.Count(e => e.ToString().Contains("no fighter of this battle to revive")));
        Assert.True(FighterManager.Instance.GetFighterStatusVo(1)!.isDead);
    }

    /// <summary>
    /// One call creates as many score fighters as are missing, so a target of 4 is reached from 0
    /// at once, and -1 gives none. Going down is gradual: from 4 towards 1 a single call leaves 3,
    /// which is the number asserted for that row.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(4, 0, 4)]
    [InlineData(1, 4, 1)] // down from 4: one leaves per call
    public void Score_fighters_follow_the_skill_charges(int target, int existing, int expected)
    {
        using var b = Fielded(0);
        var team = FighterManager.Instance;
        b.state.skillType3 = -1;
        for (int i = 0; i < existing; i++) team._scoreFighter.Add(team.CreateFighter<Sortie.Game.Player.MechaFighterPartner>(FighterManager.SCORE_FIGHTER_ROLE, 0, null));
        // Installed before UpdateScoreFighter runs, so that the battle's hero factory can supply
        // the score fighters that are missing.
        BattleContext.Current.Heroes = new ScoreHeroes();
        b.state.skillType3 = target;
        team.UpdateScoreFighter();
        Assert.Equal(existing == 4 ? 3 : expected, team.GetScoreFighterLength());
    }

    /// <summary>
    /// Builds heroes as the normal factory does and makes score fighters of the same kind, role and
    /// arguments as those the test adds by hand, so both sorts count alike in
    /// GetScoreFighterLength.
    /// </summary>
    private sealed class ScoreHeroes : Sortie.Game.Player.IHeroFactory
    {
        public Sortie.Game.Player.IHero CreateHero(PFighter fighter, Transform? parent) => new Sortie.Game.Player.MechaHeroFactory().CreateHero(fighter, parent);
        public FightActorBase? CreateScoreFighter() => FighterManager.Instance.CreateFighter<Sortie.Game.Player.MechaFighterPartner>(FighterManager.SCORE_FIGHTER_ROLE, 0, null);
    }

    // ---- reports ----

    private static List<string> Keys(BattleFixture b) => b.link.Sent.Select(DirectorTests.Key).ToList();

    /// <summary>
    /// 372 of 1000 hit points is 37.2 percent, and the ratio is rounded up to 38. The same number
    /// must reach both the end message and the boss event on the last floor of the fight record.
    /// </summary>
    [Fact]
    public void A_loss_with_a_boss_at_37_2_percent_reports_event_2_and_ratio_38_in_order()
    {
        using var b = Fielded(0);
        b.director.currentWave = 5;
        var boss = SceneManager.Instance.CreateEnemy(501, null)!;
        boss.maxHP = 1000;
        boss.curHP = 372;
        API.CurrentBoss = (IEnemyBase)boss;
        // With no revive left, the fall is a loss and leads to the reports instead of an offer.
        b.state.aliveNum = 0;
        b.link.Sent.Clear();
        Fall(b);
        b.f.host.RunSeconds(2.1f);
        Assert.Equal(["2_4", "2_3", "2_13", "2_17"], Keys(b));
        var end = b.link.Sent.OfType<SectorChallengeEnd_C2S_2_3>().Single();
        Assert.Equal((5u, 38, 0u), (end.wave, end.ratio, end.mode));
        // The code is a hash over the wave plus the gold, added as numbers, so a change to either
        // value has to go into the hash as well.
        Assert.Equal(b.link.GetMD5Value(5 + end.gold), end.code);
        var record = b.link.Sent.OfType<SectorFightRecord_C2S_2_13>().Single().info;
        Assert.Contains(record.floorInfo.Last().events, e => e.key == BattleDataManager.BATTLE_EVENT_BOSS_DEAD && e.val == 38);
        Assert.Equal(77u, record.playerID);
    }

    /// <summary>
    /// With the chapter list emptied in wave 10, StartChapter passes the battle. The fall that
    /// follows would be a loss at zero revives, but the pass is already decided and stands. Opening
    /// the finish panel again by hand must not repeat the results screen or the pass message.
    /// </summary>
    [Fact]
    public void A_death_in_the_pass_delay_still_ends_in_one_pass()
    {
        using var b = Fielded(0);
        b.director.currentWave = 10;
        b.director._waveChapterData.Clear();
        b.director.StartChapter();
        Assert.Equal(SceneControl.STATUS_PASS, b.director.status);
        b.state.aliveNum = 0;
        Fall(b);
        b.f.host.RunSeconds(4.5f);
        b.director.OpenFinishPanel();
        Assert.Equal(SceneControl.STATUS_PASS, b.director.status);
        Assert.Single(b.screens.calls, "results");
        Assert.Single(b.link.Sent.OfType<SectorPassSector_C2S_2_6>());
    }

    /// <summary>
    /// One of two fighters has fallen, so the second entry is 1, and the weapon 10005 does not
    /// appear in the list.
    /// </summary>
    [Fact]
    public void Difficulty_6_reports_the_dead_count_in_place_of_the_weapons()
    {
        using var b = Fielded(6, fighters: 2);
        b.state.weapon1 = 10005;
        Fall(b);
        b.director.ExitHandle();
        Assert.Equal([1000u, 1u], b.link.Sent.OfType<SectorChallengeEnd_C2S_2_3>().Single().fighters);
    }

    /// <summary>
    /// The order inside LeaveScene matters: the wave message has to go out while currentWave is
    /// still 7, because the same call sets it back to 0 and clears the boss.
    /// </summary>
    [Fact]
    public void Leaving_the_battle_reports_the_wave_reached_before_the_reset()
    {
        using var b = Fielded(0);
        b.director.currentWave = 7;
        b.link.Sent.Clear();
        new BattleScene().LeaveScene(b.Scene);
        var report = Assert.Single(b.link.Sent.OfType<SectorWaveInfo_C2S_2_4>());
        Assert.Equal(7u, report.wave);
        Assert.Equal(0u, b.director.currentWave);
        Assert.Null(API.CurrentBoss);
    }

    /// <summary>
    /// Repeats are kept rather than merged: two pickups give two list entries and an exp of 2.
    /// EndFight also turns the player's existing handbook entry active.
    /// </summary>
    [Fact]
    public void A_weapon_taken_twice_is_reported_twice_and_counts_twice_in_the_handbook()
    {
        using var b = Fielded(0);
        b.net.Player.handbooks.Add(new PHandbook { id = 10006 });
        var data = BattleDataManager.Instance;
        data.SetValue(BattleDataManager.BATTLE_EVENT_GET_WEAPON, 10006);
        data.SetValue(BattleDataManager.BATTLE_EVENT_GET_WEAPON, 10006);
        data.EndFight();
        Assert.Equal(2, b.link.Sent.OfType<SectorSendWeaponInfo_C2S_2_17>().Single().weaponList.Count);
        Assert.Equal((2u, true), (b.net.Player.handbooks[0].exp, b.net.Player.handbooks[0].active));
    }

    /// <summary>
    /// Bosses come every fifth wave. At wave 4 none was due, so no kills still means 0; at wave 6
    /// one was due, so no kills gives 100 and one kill gives 0.
    /// </summary>
    [Theory]
    [InlineData(4u, 0u, 0)]
    [InlineData(6u, 0u, 100)]
    [InlineData(6u, 1u, 0)]
    public void Without_a_boss_the_ratio_is_0_when_every_boss_so_far_was_killed(uint wave, uint killed, int ratio)
    {
        using var b = Fielded(0);
        b.director.currentWave = wave;
        b.state.kill_boss = killed;
        Assert.Equal(ratio, b.director.GetBossRatio());
    }

    /// <summary>
    /// Damage can push hit points below zero, here to -40, and the ratio has to stop at 0 instead
    /// of turning negative.
    /// </summary>
    [Fact]
    public void A_killed_boss_gives_ratio_0_never_below()
    {
        using var b = Fielded(0);
        var boss = SceneManager.Instance.CreateEnemy(501, null)!;
        API.CurrentBoss = (IEnemyBase)boss;
        boss.curHP = -40;
        Assert.Equal(0, b.director.GetBossRatio());
    }

    /// <summary>
    /// 260 uses alternate between skills 0 and 1, so each skill counts 130 while the total for the
    /// fight stays at 255 for the last five.
    /// </summary>
    [Fact]
    public void Skill_uses_count_per_skill_and_the_fight_counter_stops_at_255()
    {
        using var b = Fielded(0);
        var data = BattleDataManager.Instance;
        for (int i = 0; i < 260; i++) data.UseSkill((uint)(i % 2));
        Assert.Equal(255, data.battleInfo!.skill);
        Assert.Equal([130, 130], data.CurrentFightFloor!.skill.Select(k => k.val));
    }

    /// <summary>
    /// The reports come about three seconds after the tutorial is passed: nothing at 2.9 seconds,
    /// the full set at 3.1, in the same order as after a loss.
    /// </summary>
    [Fact]
    public void The_tutorial_start_makes_a_fresh_fight_record_and_its_end_reports_then_leaves_in_that_order()
    {
        using var b = Fielded(0);
        var old = BattleDataManager.Instance.battleInfo;
        b.director.StartCoach();
        Assert.NotSame(old, BattleDataManager.Instance.battleInfo);
        b.link.Sent.Clear();
        b.director.CoachPassHandle();
        b.f.host.RunSeconds(2.9f);
        Assert.Empty(b.link.Sent);
        b.f.host.RunSeconds(0.2f);
        Assert.Equal(["2_4", "2_3", "2_13", "2_17"], Keys(b));
    }

    /// <summary>
    /// Both flags are set ahead of Begin because the clock is a shared instance and can carry a
    /// stop over from earlier play. Time moving on afterwards shows that neither one still holds
    /// it.
    /// </summary>
    [Fact]
    public void The_clock_stop_flags_are_cleared_at_battle_start()
    {
        using var b = new BattleFixture();
        MechaFightTime.Instance.Pause(true);
        MechaFightTime.Instance.CatchMecha(true);
        b.Begin();
        float t = MechaFightTime.Instance.fightTime;
        b.f.host.RunSeconds(0.5f);
        Assert.True(MechaFightTime.Instance.fightTime > t);
    }

    /// <summary>
    /// The pause set beforehand has to come back on the return, with the pause screen opened and
    /// time stopped. A second call to ExitMechaScene must then change nothing.
    /// </summary>
    [Fact]
    public void A_black_hole_without_an_enemy_mecha_returns_at_once_and_only_once()
    {
        using var b = Fielded(0);
        b.director.IsPause = true;
        b.director.PlayBlackHole([[3001]]);
        b.f.host.RunSeconds(8f); // the tunnel state, the flight out and the mask
        Assert.Single(b.screens.calls, "pause");
        Assert.Equal(0f, Time.timeScale);
        b.director.ExitMechaScene();
        // Time is let run again so that a second return, had one been started, would have three
        // seconds to show itself.
        Time.timeScale = 1;
        b.f.host.RunSeconds(3f);
        Assert.Single(b.screens.calls, "pause");
        Assert.Equal(new System.Numerics.Vector3(0, 0, -12), FighterManager.Instance.CurrentHero!.actor.transform.position);
    }

    /// <summary>
    /// The table keeps the battle's own scene and adds the login scene, which the logout then
    /// enters. The report still carries wave 4, so it is sent before the wave is reset.
    /// </summary>
    [Fact]
    public void A_logout_mid_battle_sends_1_60_and_reports_the_wave_reached()
    {
        using var b = Fielded(0);
        b.SetTable(b.Scene, new SysSceneData { unikey = 999, id = 999, type = 4, resourceID = "login" });
        b.director._currentSceneID = 1101;
        b.director.currentWave = 4;
        b.link.Sent.Clear();
        b.director.Logout();
        Assert.Equal(["1_60", "2_4"], Keys(b));
        Assert.Equal(4u, b.link.Sent.OfType<SectorWaveInfo_C2S_2_4>().Single().wave);
        Assert.Equal((999u, 0u, 0u), (b.director._currentSceneID, b.net.Model.SelectSector, b.net.Model.SelectMode));
    }

    /// <summary>
    /// With the connection down and the player id at 0, Logout stops before it sends a message or
    /// changes the scene.
    /// </summary>
    [Fact]
    public void A_logout_without_a_connection_or_a_player_does_nothing()
    {
        using var b = new BattleFixture();
        b.link.isConnect = false;
        b.net.Player.id = 0;
        b.director.Logout();
        Assert.Empty(b.link.Sent);
        Assert.Equal(0u, b.director._currentSceneID);
    }

    /// <summary>
    /// Uses the fixture directly, since Fielded insists on a hero. Begin must end in a failed
    /// status without throwing, and the wave must still be 0 more than a second later, so no wave
    /// starts behind the error.
    /// </summary>
    [Fact]
    public void With_no_fighter_to_field_the_player_is_told_and_sent_back_to_the_menu()
    {
        using var b = new BattleFixture();
        b.net.Player.fighters.Clear();
        b.Begin();
        Assert.Null(FighterManager.Instance.CurrentHero);
        Assert.Equal(SceneControl.STATUS_FAIL, b.director.status);
        Assert.True(b.f.host.log.Contains("no fighter to field", LogLevel.Error));
        b.f.host.RunSeconds(0.2f);
        Assert.True(b.f.host.log.Contains("SceneChange(1000)", LogLevel.Error)); // no menu row in this fixture: refused, and said
        b.f.host.RunSeconds(1f);
        Assert.Equal(0u, b.director.currentWave);
    }
}
