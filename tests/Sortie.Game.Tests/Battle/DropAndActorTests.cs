/*
 * Checks what enemies leave behind, how timed drop progresses roll and spawn, and how the scene
 * finds targets. Fixture loads a small set of linked tables: a monster row names a drop rule, the
 * rule names items, weapons or talents, and those point to drop rows. ScriptedRandom replaces
 * CombatRandom.Source, so a test decides each chance by the draws it supplies. DropManager holds
 * the weapon and talent pools, which shrink as weapons drop and talents are learned, and
 * SceneManager holds the actors and drops, so the order of calls within a test matters.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Combat;

namespace Sortie.Game.Tests.Battle;

/// <summary>Drop lists, drop progresses and the scene's actor lists with their target queries.</summary>
public class DropAndActorTests
{
    /// <summary>
    /// InitWeaponData comes last because the weapon pool is built from the tables and scene set
    /// before it. The caller disposes the returned fixture.
    /// </summary>
    private static BattleFixture Fixture()
    {
        var b = new BattleFixture();
        // For the weapon rows of type 9, value holds the weapon id. 11206 points to 10006 like row
        // 10006 does and differs only in its own id, which selects the skin. All talent rows of
        // type 10 share one resource path, which matters for pooling.
        b.SetTable(
            new SysDropData { unikey = 10001, id = 10001, type = 0, resourcesID = "Battle/drop_hp" },
            new SysDropData { unikey = 10005, id = 10005, type = 9, resourcesID = "Drop/weapon_{0}_{1}", value = [10005] },
            new SysDropData { unikey = 10006, id = 10006, type = 9, resourcesID = "Drop/weapon_{0}_{1}", value = [10006] },
            new SysDropData { unikey = 10007, id = 10007, type = 9, resourcesID = "Drop/weapon_{0}_{1}", value = [10007] },
            new SysDropData { unikey = 11206, id = 11206, type = 9, resourcesID = "Drop/weapon_{0}_{1}", value = [10006] },
            new SysDropData { unikey = 20001, id = 20001, type = 10, resourcesID = "Battle/drop_talent", cycle = true },
            new SysDropData { unikey = 20002, id = 20002, type = 10, resourcesID = "Battle/drop_talent", cycle = true },
            new SysDropData { unikey = 20003, id = 20003, type = 10, resourcesID = "Battle/drop_talent" },
            new SysDropData { unikey = 20004, id = 20004, type = 10, resourcesID = "Battle/drop_talent" },
            new SysDropData { unikey = 20005, id = 20005, type = 10, resourcesID = "Battle/drop_talent" });
        var modes = new List<uint> { 0, 1, 2, 3, 4, 5, 6 };
        // learn_num is how often a talent can be learned, with 0 for no limit, and condition names
        // the talent that must be learned first.
        b.SetTable(
            new SysTalentData { unikey = 20001, id = 20001, learn_num = 1, mode = modes },
            new SysTalentData { unikey = 20002, id = 20002, learn_num = 2, mode = modes },
            new SysTalentData { unikey = 20003, id = 20003, learn_num = 0, mode = modes },
            new SysTalentData { unikey = 20004, id = 20004, learn_num = 1, mode = modes, condition = 20001 },
            new SysTalentData { unikey = 20005, id = 20005, learn_num = 1, mode = modes });
        // unikey is the id times 1000 plus the skin, so 10006002 is weapon 10006 in skin 2. A
        // weapon with a wave drops only in later waves: 10006 from wave 2 and 10007 from wave 4.
        b.SetTable(
            new SysWeaponData { unikey = 10000000, id = 10000, isOpen = true, drop = 10000, mode = [0] },
            new SysWeaponData { unikey = 10005000, id = 10005, isOpen = true, drop = 10005, mode = [0], icon = 5 },
            new SysWeaponData { unikey = 10006000, id = 10006, isOpen = true, drop = 10006, mode = [0], wave = 1, icon = 6 },
            new SysWeaponData { unikey = 10006002, id = 10006, skin = 2, isOpen = true, drop = 11206, mode = [0], icon = 62 },
            new SysWeaponData { unikey = 10007000, id = 10007, isOpen = true, drop = 10007, mode = [0], wave = 3, icon = 7 });
        // Rule type 1 holds pairs of drop id and chance out of 10000. In type 2 the first number
        // of a pair is a category instead: 1 draws a weapon and 2 offers talents.
        b.SetTable(
            new SysMonsterdropData { unikey = 1, id = 1, type = 1, info1 = [10001, 10000, 10001, 0], info4 = [10001, 10000], info5 = [10001, 0] },
            new SysMonsterdropData { unikey = 2, id = 2, type = 2, info1 = [1, 10000], info2 = [1, 10000] },
            new SysMonsterdropData { unikey = 3, id = 3, type = 2, info1 = [2, 10000] });
        // Monster 1001 thus drops plain items, 1002 weapons and the boss 501 talents.
        b.SetTable(
            new SysMonsterData { unikey = 1001, id = 1001, type = 1, drop_info = [1] },
            new SysMonsterData { unikey = 1002, id = 1002, type = 1, drop_info = [2] },
            new SysMonsterData { unikey = 501, id = 501, type = 4, drop_info = [3] });
        b.director.sceneData = b.Scene;
        DropManager.Instance.InitWeaponData();
        return b;
    }

    /// <summary>
    /// Creation goes through SceneManager, so the enemy is already in the actor list when this
    /// returns.
    /// </summary>
    private static FightActorBase Enemy(uint id, int extra = 0)
    {
        var e = SceneManager.Instance.CreateEnemy(id, null)!;
        ((MonsterVo)e.GetVo()!).extraNum = extra;
        return e;
    }

    /// <summary>
    /// The expected ids are compared in order and with repeats, so two equal ids mean that two
    /// pairs won.
    /// </summary>
    [Theory]
    [InlineData(0u, new uint[] { 10001, 10001 })] // info1: the always pair, and a 0 chance that still wins at a draw of 0
    [InlineData(3u, new uint[] { 10001 })]        // 3 and 4 share info4
    [InlineData(4u, new uint[] { 10001 })]
    [InlineData(6u, new uint[] { })]              // 5 and 6 share info5; chance 0 loses to 0.5
    [InlineData(2u, new uint[] { })]              // no list for difficulty 2: skipped
    public void The_drop_list_is_read_for_the_difficulty_band(uint diff, uint[] expected)
    {
        using var b = Fixture();
        b.net.Model.SelectDiff = diff;
        CombatRandom.Source = new ScriptedRandom(1f, diff == 0 ? 0f : 0.5f);
        Assert.Equal(expected, DropManager.Instance.CreateDropList(Enemy(1001)));
    }

    [Fact]
    public void A_rich_enemy_hands_out_each_pair_extra_times_before_the_chances()
    {
        using var b = Fixture();
        CombatRandom.Source = new ScriptedRandom(1f);
        var list = DropManager.Instance.CreateDropList(Enemy(1001, extra: 10));
        // The two pairs are handed out 10 times each whatever their chance, which makes 20. In the
        // ordinary roll a draw of 1 still wins against 10000 but loses against 0, which adds one.
        Assert.Equal(20 + 1, list.Count);
    }

    [Fact]
    public void Weapons_drop_once_each_after_their_wave_and_the_newcomer_gets_10005_at_wave_3()
    {
        using var b = Fixture();
        CombatRandom.Source = new ScriptedRandom(0f);
        // A total_play of 0 marks the newcomer, who gets 10005 at wave 3; the later value of 4
        // leaves the choice to the ordinary pool.
        b.net.Player.total_play = 0;
        var manager = DropManager.Instance;
        Assert.DoesNotContain(manager._weaponDatas, w => w.id == 10000 || w.skin != 0);
        b.director.currentWave = 3;
        Assert.Equal([10005u], manager.CreateDropList(Enemy(1002)));
        b.net.Player.total_play = 4;
        b.director.currentWave = 3; // 10007's wave is 3: not yet; 10005 is gone
        Assert.Equal([10006u], manager.CreateDropList(Enemy(1002)));
        // 10005 and 10006 have left the pool and 10007 needs a wave above 3, so nothing can drop
        // although the pool is not empty.
        Assert.Empty(manager.CreateDropList(Enemy(1002)));
        b.director.currentWave = 4;
        Assert.Equal([10007u], manager.CreateDropList(Enemy(1002)));
        Assert.Empty(manager.CreateDropList(Enemy(1002)));
    }

    [Fact]
    public void A_weapon_returned_to_a_dry_pool_drops_again_once_and_only_droppable_rows_go_back()
    {
        using var b = Fixture();
        CombatRandom.Source = new ScriptedRandom(0f);
        b.net.Player.total_play = 4;
        // At wave 2 only 10005 and 10006 may drop, since 10007 waits for wave 4. Two drops
        // therefore leave nothing to give.
        b.director.currentWave = 2;
        var manager = DropManager.Instance;
        Assert.Equal([10005u], manager.CreateDropList(Enemy(1002)));
        Assert.Equal([10006u], manager.CreateDropList(Enemy(1002)));
        Assert.Empty(manager.CreateDropList(Enemy(1002)));
        // Returned twice, it is in the pool once: it does not double its chance.
        manager.ReturnWeapon(10006);
        manager.ReturnWeapon(10006);
        // The mecha's own gun never drops; an id without a row is logged and kept out.
        manager.ReturnWeapon(10000);
        manager.ReturnWeapon(4242);
        Assert.True(b.f.host.log.Contains("weapon 4242 has no row", LogLevel.Warning));
        Assert.Equal([10006u], manager.CreateDropList(Enemy(1002)));
        // Had the double return put 10006 in twice, this second request would find it again.
        Assert.Empty(manager.CreateDropList(Enemy(1002)));
    }

    [Fact]
    public void A_random_weapon_is_never_the_first_and_none_with_fewer_than_two()
    {
        using var b = Fixture();
        // A draw of 0 would pick the first entry if it took part, so this is the draw that shows
        // it is left out.
        CombatRandom.Source = new ScriptedRandom(0f);
        var manager = DropManager.Instance;
        // the passive skills draw through the battle seam, from the same pools
        var drops = BattleContext.Current.Drops;
        var first = manager._weaponDatas[0];
        Assert.NotSame(first, drops.GetRandomWeapon());
        Assert.NotNull(drops.GetRandomWeapon());
        // The pool began with 10005, 10006 and 10007. Two draws took the other two, and the one
        // left is the first, which is never handed out.
        Assert.Null(drops.GetRandomWeapon());
        Assert.Same(first, Assert.Single(manager._weaponDatas));
        // The draw is evaluated before the pool is searched, so finding the id shows that drawing
        // a talent does not remove it.
        Assert.Contains(drops.GetRandomTalent(), manager._talent.Select(t => t.data.id));
    }

    [Fact]
    public void The_hundreds_digit_of_a_weapon_drop_selects_its_skin_icon()
    {
        using var b = Fixture();
        // The hundreds digit of 11206 is 2, and its value names weapon 10006, so the row of skin 2
        // supplies icon 62. The pattern Drop/weapon_{0}_{1} is filled with 62 and 2.
        var row = DataCenter.Instance.getSysVoByID<SysDropData>(11206)!;
        Assert.Equal("Drop/weapon_62_2", DropManager.GetDropURL(row));
    }

    [Fact]
    public void Talent_offers_repeat_for_a_seed_and_wave_respect_conditions_and_count_down()
    {
        using var b = Fixture();
        var manager = DropManager.Instance;
        b.director.seed = 100;
        b.director.currentWave = 5;
        var first = new List<uint>();
        manager.AddTalentDrop(first);
        var again = new List<uint>();
        // Neither seed nor wave has changed, so the second offer must match the first; this also
        // shows that offering takes nothing out of the pool.
        manager.AddTalentDrop(again);
        Assert.Equal(first, again);
        // Five talents are in the table and one is barred by its condition, so the offer holds all
        // of the remaining four.
        Assert.Equal(4, first.Distinct().Count());
        Assert.DoesNotContain(20004u, first); // needs 20001 learned first
        b.state.talents.Add(20001);
        // 20001 may be learned once and 20002 twice, so these three calls use both up and they
        // leave the pool.
        manager.LearnTalent(20001);
        manager.LearnTalent(20002);
        manager.LearnTalent(20002);
        manager.LearnTalent(20003); // 0 turns into −1: without limit
        manager.LearnTalent(20003);
        Assert.Equal([20003u, 20004, 20005], manager._talent.Select(t => t.data.id));
        // Two lessons leave the count at −1 and not lower, so an unlimited talent is never used
        // up.
        Assert.Equal(-2 + 1, manager._talent[0].num);
    }

    [Fact]
    public void A_boss_leaves_its_talents_in_pairs_row_by_row_and_nothing_on_the_pass_wave_or_with_modifier_16()
    {
        using var b = Fixture();
        b.director.currentWave = 5;
        var boss = Enemy(501);
        API.CurrentBoss = (IEnemyBase)boss;
        boss.transform.position = new Vector3(0, 0, 10);
        SceneManager.Instance.RemoveEnemy(boss, RemoveEnemyReson.DEAD);
        var drops = SceneManager.Instance._dropList.Select(d => ((DropVo)d.GetVo()!).dropPos).ToList();
        // The boss stood at z 10. The first row lies 3 in front of it at z 7 and the second
        // another 6 on at z 1, each with one drop at x −5 and one at x 5. Four talents are on
        // offer, hence two full rows.
        Assert.Equal([new Vector3(-5, 0, 7), new Vector3(5, 0, 7), new Vector3(-5, 0, 1), new Vector3(5, 0, 1)], drops);

        b.director.currentWave = 10; // the pass wave of mode 0
        var last = Enemy(501);
        var plain = Enemy(1001);
        // Counted after the earlier boss's drops are listed, so the comparisons below see only
        // what these two enemies add.
        int before = SceneManager.Instance._dropList.Count;
        CombatRandom.Source = new ScriptedRandom(0f);
        SceneManager.Instance.RemoveEnemy(last, RemoveEnemyReson.DEAD);
        Assert.Equal(before, SceneManager.Instance._dropList.Count);
        // An ordinary enemy still drops its items on the pass wave; only the boss's talents are
        // held back.
        SceneManager.Instance.RemoveEnemy(plain, RemoveEnemyReson.DEAD);
        Assert.True(SceneManager.Instance._dropList.Count > before);

        b.SetTable(new SysAffixData { unikey = 16, id = 16, type = 16, data = [1] });
        AffixManager.Instance.Init([0, 16], 0);
        // Back to wave 5, where the boss above did leave talents, so the refusal can only come
        // from the modifier.
        b.director.currentWave = 5;
        Assert.False(b.director.CanCreateTalent());
    }

    [Fact]
    public void Target_queries_compare_squared_distances_and_skip_the_dead_the_unhittable_and_the_excluded()
    {
        using var b = Fixture();
        var center = new GameObject("center").transform;
        var far = Enemy(1001);
        // The limit of 1600 is a squared distance: 41 squared is 1681 and lies outside, while the
        // edge enemy's 40 squared is exactly 1600 and still counts.
        far.transform.position = new Vector3(41, 0, 0);
        var edge = Enemy(1001);
        edge.transform.position = new Vector3(0, 0, 40);
        var dead = Enemy(1001);
        dead.curHP = 0;
        var shy = (TestEnemy)Enemy(1001);
        shy.hittable = false;
        var manager = SceneManager.Instance;
        Assert.Same(edge, manager.GetNearestEnemy(center, null, 1600));
        Assert.Null(manager.GetNearestEnemy(center, [edge], 1600));
        Assert.Same(edge, manager.GetNearestEnemy(center));
        // An enemy out of view is passed over by the nearest query, so the farther one is
        // returned.
        edge.isInView = false;
        Assert.Same(far, manager.GetNearestEnemy(center));
        Assert.Null(manager.GetShieldEnemy(center, 9999));
        far.shield = 5;
        // Only a shield above 0 makes an enemy eligible here, and 1681 is well within the limit of
        // 9999.
        Assert.Same(far, manager.GetShieldEnemy(center, 9999));
        CombatRandom.Source = new ScriptedRandom(0.99f);
        // Two candidates remain, far and edge, and 0.99 times 2 rounds down to index 1, which is
        // edge. It is still out of view, so the random pick does not look at the view; had the
        // dead or unhittable one been counted, the index would have moved past edge.
        Assert.Same(edge, manager.GetRandomEnemy());
    }

    [Fact]
    public void Target_queries_allocate_nothing()
    {
        using var b = Fixture();
        var center = new GameObject("center").transform;
        // x runs from −10 to 9 and z from 0 to 19, so the largest squared distance is 461 and the
        // query limited to 1600 has targets to compare.
        for (int i = 0; i < 100; i++) Enemy(1001).transform.position = new Vector3(i % 20 - 10, 0, i / 5);
        var manager = SceneManager.Instance;
        // The list is made before the measurement, so its own allocation is not charged to the
        // queries.
        var exclude = new List<FightActorBase>();
        int found = 0;
        long bytes = Sortie.Testing.Allocation.LeastPerRound(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                if (manager.GetNearestEnemy(center) is not null) found++;
                if (manager.GetNearestEnemy(center, exclude, 1600) is not null) found++;
                if (manager.GetRandomEnemy() is not null) found++;
            }
        });
        Assert.Equal(0, bytes);
        // Guards against a measurement of queries that returned early without finding anything.
        Assert.True(found > 0);
    }

    [Fact]
    public void Adding_twice_keeps_one_entry_but_raises_CREATE_ENEMY_each_time_and_unlisted_removals_ask_nothing()
    {
        using var b = Fixture();
        int raised = 0;
        CommonDispatcher.Instance.addEventListener(CommonEnum.CREATE_ENEMY, _ => raised++);
        var e = Enemy(1001);
        // CreateEnemy has already added the enemy and raised the event once; this is the second
        // time for both.
        SceneManager.Instance.AddActor(e);
        Assert.Single(SceneManager.Instance._enemyList);
        Assert.Equal(2, raised);
        SceneManager.Instance.RemoveEnemy(e, RemoveEnemyReson.MOMENT);
        // The first removal took the enemy off the list without drops. Its rule has a pair that
        // always wins, so an empty drop list shows that a removal of an unlisted enemy is ignored.
        SceneManager.Instance.RemoveEnemy(e, RemoveEnemyReson.DEAD);
        Assert.Empty(SceneManager.Instance._dropList);
    }

    [Fact]
    public void Clearing_enemies_kills_each_from_the_end_with_its_drops()
    {
        using var b = Fixture();
        CombatRandom.Source = new ScriptedRandom(0f);
        for (int i = 0; i < 4; i++) Enemy(1001);
        SceneManager.Instance.ClearEnemy();
        Assert.Empty(SceneManager.Instance._enemyList);
        // A draw of 0 lets both pairs of rule 1 win, even the one with chance 0, so four enemies
        // leave two drops each.
        Assert.Equal(8, SceneManager.Instance._dropList.Count);
    }

    [Fact]
    public void Drops_are_pooled_by_path_ended_drops_stay_listed_and_talent_clearing_ends_pooled_ones_too()
    {
        using var b = Fixture();
        var manager = SceneManager.Instance;
        var d1 = manager.CreateDropByType(Vector3.Zero, 20001, false, Vector3.Zero)!;
        Sortie.Game.Player.DropActors.Dead(d1);
        Assert.Contains(d1, DropManager.Instance.GetList("Battle/drop_talent"));
        // Rows 20001 and 20002 share a resource path, so the ended drop is taken from the pool and
        // given the new row's data.
        var d2 = manager.CreateDropByType(Vector3.Zero, 20002, true, Vector3.Zero)!;
        Assert.Same(d1, d2);
        Assert.Equal(20002u, d2.GetVo()!.id);
        manager.ClearTalentDrop();
        Assert.Single(DropManager.Instance.GetList("Battle/drop_talent"));
        // The object was spawned twice but is listed once, and it stays listed after it has been
        // ended.
        Assert.Single(manager._dropList);
        DropManager.Instance.ClearPool();
        // Clearing the pool does not destroy the drop object.
        Assert.True(d1.Exists());
    }

    [Fact]
    public void A_cube_drop_rule_rolls_at_most_730_twice_a_battle_and_not_twice_within_two_waves_of_a_group()
    {
        using var b = Fixture();
        b.net.Model.SelectDiff = 6;
        b.director.currentWave = 50;
        var rule = new List<uint> { 1, 1, 10, 100, 5, 0 };
        var progress = new CreateProgressDrop();
        progress.Start(new WaveInfo(BattleFixture.Wave("create_drop", 8, 1, 0, 0)) );
        CombatRandom.Source = new ScriptedRandom(0.0691f);
        Assert.False(progress.CanDrop(rule)); // 690 / 10000
        CombatRandom.Source = new ScriptedRandom(0.0689f);
        // recordDrop and cubeNum are static and outlast a single progress, so a test has to reset
        // them when an earlier roll must not count.
        CreateProgressDrop.recordDrop.Clear();
        Assert.True(progress.CanDrop(rule));
        b.director.currentWave = 51;
        Assert.False(progress.CanDrop(rule)); // the group dropped a wave ago
        b.director.currentWave = 52;
        // Two waves after the last drop of group 8 the rule may win again. This is the second
        // cube, which is why wave 60 gives none although the group has long been free.
        Assert.True(progress.CanDrop(rule));
        b.director.currentWave = 60;
        Assert.False(progress.CanDrop(rule)); // two cubes this battle
        Assert.True(progress.CanDrop([1, 1, 10, 10000, 0, 0])); // ordinary drops are not counted
        b.net.Player.total_play = 0;
        // With the count back at 0 and the last drop eight waves ago, neither limit applies, so
        // the refusal comes from total_play being 0.
        CreateProgressDrop.cubeNum = 0;
        Assert.False(progress.CanDrop(rule)); // a new player gets no cubes
    }

    [Theory]
    [InlineData(3u, true)]
    [InlineData(8u, true)]
    [InlineData(4u, false)]
    public void Wave_digits_choose_the_waves_a_drop_rule_rolls_in(uint wave, bool spawns)
    {
        using var b = Fixture();
        b.director.currentWave = wave;
        CombatRandom.Source = new ScriptedRandom(0f);
        var progress = new CreateProgressDrop();
        // The numbers after the fifth, 3 and 8, name the waves in which the rule rolls. Start does
        // the rolling: the second number, 2, becomes the number of spawns if the wave matches, and
        // otherwise the length stays 0.
        progress.Start(new WaveInfo(BattleFixture.Wave("create_drop", 8, 1, 0, 0, data1: [1, 2, 4, 10000, 0, 3, 8], data2: "[0,10001]")));
        Assert.Equal(spawns ? 2 : 0, progress._length);
    }

    [Fact]
    public void A_drop_progress_spawns_its_items_at_its_times_then_finishes()
    {
        using var b = Fixture();
        b.director.currentWave = 2;
        CombatRandom.Source = new ScriptedRandom(0.5f);
        var progress = new CreateProgressDrop();
        // A single 0 in place of the wave digits lets the rule roll at wave 2.
        progress.Start(new WaveInfo(BattleFixture.Wave("create_drop", 8, 1, 0, 0, data1: [1, 2, 4, 10000, 0, 0], data2: "[0,10001]")));
        Assert.False(progress.Update());
        // Both items are due by 2.1 seconds, yet they come out in two separate updates; true from
        // the second one reports the progress as finished.
        b.f.host.RunSeconds(2.1f);
        Assert.False(progress.Update()); // one spawn a step unless the next time is 0
        Assert.True(progress.Update());
        Assert.Equal(2, SceneManager.Instance._dropList.Count);
        var later = new CreateProgressDrop();
        b.director.currentWave = 0;
        later.Start(new WaveInfo(BattleFixture.Wave("create_drop", 8, 1, 0, 0, data1: [1, 2, 4, 10000, 0, 0], data2: "[0,10001]")));
        // With nothing to spawn, the progress finishes at its first update.
        Assert.True(later.Update()); // the rule starts at wave 1
    }
}
