/*
 * Guards the frame loop against garbage: each test sets up a crowd, repeats a round of work and
 * demands that a warm round allocates 0 bytes. Field builds the common crowd of fighters, and the
 * rounds step, hit, remove and respawn them, so that actors, bars, buffs, shoot points and flashes
 * must be reused. The asserts after each measurement matter as much as the zero, since they show
 * that the crowd was still alive and equipped and that the load was real. Code called inside a
 * round must not allocate either, or the test would measure itself.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Game.Enemies;
using Sortie.Game.Tests.Combat;
using Sortie.Testing;

namespace Sortie.Game.Tests.Enemies;

public sealed class EnemyAllocationTests
{
    /// <summary>Fighters that fall slowly, turn to the mecha, count down two shoot points, carry a bar and a buff.</summary>
    internal static List<AIControlEnemy> Field(EnemyFixture f, int n, bool flash)
    {
        // The long cooldowns and the long buff time below keep both counting through the measured
        // rounds without running out.
        f.combat.Add(CombatFixture.Point(101, cd: 1000));
        f.combat.Add(CombatFixture.Point(102, cd: 1000));
        f.combat.Add(new SysBuffData { unikey = 11, id = 11, type = BuffControlTypes.Nothing, time = 10000 });
        // A million hit points let a fighter take thousands of hits of 1 damage without dying.
        var row = f.Add(EnemyFixture.Row(1, hp: 1_000_000));
        row.ai = new() { 0, 1 };
        row.ai_param = new() { new() { "0.01", "25", "16", "0" } };
        row.shoot_points_mode4 = new() { 101, 102 };
        row.blood_type = 1;
        row.born_buff = new() { 11 };
        row.show_hit_effect = flash;
        row.color_path = new() { "enemy_mesh" };
        f.Mecha(new Vector3(0, 0, -12));
        var list = new List<AIControlEnemy>();
        // Fills rows of 25 across, 2.5 apart in depth: i = 60 lands at x = -12 + 10 = -2 and z =
        // -10 + 2 * 2.5 = -5. The division is meant to be whole.
        for (int i = 0; i < n; i++) list.Add(f.Spawn(1, new Vector3(-12 + (i % 25), 0, -10 + (i / 25) * 2.5f)));
        return list;
    }

    [Fact]
    public void Stepping_two_hundred_enemies_and_hitting_them_allocates_nothing_once_warm()
    {
        using var f = new EnemyFixture();
        var enemies = Field(f, 200, flash: false);
        var hit = new FixedHit { damage = 1 };
        void Frames()
        {
            // One round is 20 steps with 200 hits after each, 4000 hits in all.
            for (int i = 0; i < 20; i++)
            {
                f.Step();
                foreach (var e in enemies) e.BeHit(hit);
            }
        }
        // Takes the least over the rounds, so the early ones that fill pools and grow lists do not
        // count.
        Assert.Equal(0, Allocation.LeastPerRound(Frames));
        // Enemies that had left, or lost their points or buff, would make a zero above
        // meaningless.
        Assert.All(enemies, e => Assert.True(e.gameObject.activeSelf));
        Assert.All(enemies, e => Assert.Equal(2, e.Shootpoints.Count));
        Assert.All(enemies, e => Assert.Single(e.GetBuffControl()._buffList));
    }

    [Fact]
    public void Sending_fighters_back_to_the_pool_and_spawning_them_again_allocates_nothing_once_warm()
    {
        using var f = new EnemyFixture();
        var bars = new KeptBars();
        Sortie.Game.Battle.BattleContext.Current.BloodBars = bars;   // bars come back as the game's do, not recorded one by one
        var enemies = Field(f, 50, flash: true);
        var hit = new FixedHit { damage = 1, buffs = new List<uint> { 10000, 11 } };
        void Lives()
        {
            // The fixture records each removal; without this its list would grow from round to
            // round and its growth would count as allocation.
            f.battle.removed.Clear();
            for (int i = 0; i < enemies.Count; i++)
            {
                // The hit comes first, so each fighter leaves with a flash running and a buff just
                // applied, and both have to be cleaned up for the next life.
                enemies[i].BeHit(hit);
                enemies[i].SetOutOfView();
            }
            f.Step();
            // Overwrites the slots of the same list, since a new list would itself be counted.
            for (int i = 0; i < enemies.Count; i++) enemies[i] = f.Spawn(1, new Vector3(-12 + (i % 25), 0, -10 + (i / 25) * 2.5f));
            f.Step();
        }
        Assert.Equal(0, Allocation.LeastPerRound(Lives));
        Assert.Equal(50, f.factory.createdCount);   // every life after the first came from the pool
        Assert.All(enemies, e => Assert.Equal(2, e.Shootpoints.Count));
        Assert.All(enemies, e => Assert.Equal(2, e.Controls.Count));
        // One bar per fighter over all lives: a bar not given back on leaving would force GetBlood
        // to make another.
        Assert.Equal(50, bars.made);
    }

    [Fact]
    public void Shooting_fighters_down_and_spawning_them_again_allocates_nothing_once_warm()
    {
        using var f = new EnemyFixture();
        Sortie.Game.Battle.BattleContext.Current.BloodBars = new KeptBars();
        var enemies = Field(f, 50, flash: true);
        Sortie.Game.Tests.Combat.CombatFixture.Table<Sortie.Data.Records.SysMonsterData>()[1].dead_action = 1;   // back to the pool when shot down
        Sortie.Game.Battle.BattleContext.Current.Mecha!.transform.position = new Vector3(0, 0, -40);   // out of their reach: the test mecha records every touch
        // Far above the million hit points, so one hit always kills.
        var kill = new FixedHit { damage = 1e9f };
        void Lives()
        {
            f.battle.removed.Clear();
            for (int i = 0; i < enemies.Count; i++) enemies[i].BeHit(kill);
            f.Step();
            for (int i = 0; i < enemies.Count; i++) enemies[i] = f.Spawn(1, new Vector3(-12 + (i % 25), 0, -10 + (i / 25) * 2.5f));
            f.Step();
        }
        Assert.Equal(0, Allocation.LeastPerRound(Lives));
        Assert.Equal(50, f.factory.createdCount);
        // The list is emptied at the start of each round, so these are the last round's deaths,
        // one per fighter.
        Assert.Equal(50, f.battle.removed.Count(r => r.reson == Sortie.Game.Battle.RemoveEnemyReson.DEAD));
    }

    [Fact]
    public void Straight_fliers_sent_back_mid_leg_and_spawned_again_allocate_nothing_once_warm()
    {
        using var f = new EnemyFixture();
        // Starting from STATE_NONE makes the end of the first leg visible, because the status has
        // changed by then; the last assert relies on it.
        var row = f.Add(EnemyFixture.Row(2, hp: 1_000_000, status: EnemyBase.STATE_NONE));
        row.ai = new() { 9 };
        // Built once and shared by all spawns, so the rounds do not pay for it.
        var legs = new SysArrayData { other = new() { new() { 0, 0.2f, 0, 0, -1, 0 }, new() { 1, 1f, 0, 0, -2, 2 }, new() { 2, 1f, 0, 0, -30, 1 } } };
        f.Mecha(new Vector3(0, 0, -12));
        var enemies = new List<AIControlEnemy>();
        for (int i = 0; i < 50; i++) enemies.Add(f.Spawn(2, new Vector3(-12 + (i % 25), 0, 4 + i / 25), legs));
        void Lives()
        {
            f.Frames(15);   // into the second leg: the first one ended, the second runs
            for (int i = 0; i < enemies.Count; i++) enemies[i].SetOutOfView();
            f.Step();
            for (int i = 0; i < enemies.Count; i++) enemies[i] = f.Spawn(2, new Vector3(-12 + (i % 25), 0, 4 + i / 25), legs);
        }
        Assert.Equal(0, Allocation.LeastPerRound(Lives));
        Assert.Equal(50, f.factory.createdCount);
        f.Frames(15);
        Assert.All(enemies, e => Assert.Equal(EnemyBase.STATE_ATTACK_HIT_BEHIT, e.Status));   // the first leg ended in this life too
    }

    /// <summary>Blood bars kept for the next enemy once given back.</summary>
    private sealed class KeptBars : Sortie.Game.Player.IBloodBars
    {
        private readonly Stack<Sortie.Game.Player.IBloodBar> _idle = new();
        public int made;

        public Sortie.Game.Player.IBloodBar GetBlood()
        {
            // A bar is made only when none is idle, so made equals the largest number of bars in
            // use at one time.
            if (_idle.TryPop(out var bar)) return bar;
            made++;
            return new RecordingBars.Bar();
        }

        /// <summary>
        /// Each bar must be given back once only: pushed twice, it would be handed to two enemies.
        /// </summary>
        public void Cycle(Sortie.Game.Player.IBloodBar bar) => _idle.Push(bar);
    }
}

/// <summary>
/// Checks that finished hit flashes are reused without garbage and that an enemy lets go of its
/// flash once it ends, so that a reused one serves its new owner alone.
/// </summary>
public sealed class HitFlashTests
{
    [Fact]
    public void A_thousand_flashes_allocate_nothing_once_warm_and_a_recycled_flash_never_acts_for_its_old_enemy()
    {
        using var f = new EnemyFixture();
        var enemies = EnemyAllocationTests.Field(f, 2, flash: true);
        var hit = new FixedHit { damage = 1 };
        void Flashes()
        {
            for (int i = 0; i < 100; i++)
            {
                enemies[0].BeHit(hit);
                f.Step();
                // Most hits land while a flash is still running. The pause after every tenth lets
                // it finish, so a round covers both the restart and a fresh start.
                if (i % 10 == 0) f.Frames(15);
            }
        }
        Assert.Equal(0, Allocation.LeastPerRound(Flashes, rounds: 10));

        // the first enemy's finished flash is reused for the second: the first forgot it and is left alone
        f.Frames(30);
        Assert.Null(enemies[0].HitTween);
        enemies[1].BeHit(hit);
        f.Frames(3);
        // The second enemy's flash is under way here. Had the first kept a reference to the same
        // object, its leaving could stop that flash halfway and leave the wrong colour.
        enemies[0].SetOutOfView();
        f.Frames(30);
        Assert.Equal(enemies[0].originalColor, enemies[0].meshRender!.material.GetColor(EnemyBase.PROPERTY_NAME));
        Assert.Equal(enemies[1].originalColor, enemies[1].meshRender!.material.GetColor(EnemyBase.PROPERTY_NAME));
    }
}

public sealed class ControlAllocationTests
{
    [Fact]
    public void Drones_spinners_curve_movers_and_dashers_step_without_allocating_once_warm()
    {
        using var f = new EnemyFixture();
        // A flat curve: 0.1 at both ends, so the value is the same wherever it is read.
        f.combat.AddCurve(1, (0, 0.1f), (100, 0.1f));
        var rows = new[]
        {
            (ai: 2u, param: (List<string>?)null),
            (ai: 3u, param: new List<string> { "", "0", "0", "0.5", "2", "0", "30", "0" }),
            (ai: 3u, param: new List<string> { "", "1", "0", "0", "1000", "1" }),
            (ai: 12u, param: new List<string> { "1", "1", "1", "1", "0", "0" }),
            (ai: 15u, param: new List<string> { "1" }),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var row = f.Add(EnemyFixture.Row((uint)(10 + i), hp: 1000));
            row.ai = new() { rows[i].ai };
            // A null param becomes an empty list, so the row has a control but no parameters for
            // it.
            row.ai_param = rows[i].param is null ? new() : new() { rows[i].param! };
        }
        f.Mecha(new Vector3(0, 0, -20));
        var enemies = new List<AIControlEnemy>();
        // 20 columns of the 5 kinds, 100 enemies; kind i uses row 10 + i.
        for (int n = 0; n < 20; n++)
            for (int i = 0; i < rows.Length; i++)
            {
                var e = f.Spawn((uint)(10 + i), new Vector3(-10 + n, 0, 18 + i * 0.1f));
                e.transform.eulerAngles = new Vector3(0, 90, 0);   // sideways: nothing leaves or catches soon
                enemies.Add(e);
            }
        foreach (var e in enemies) e.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
        f.Frames(3);
        void Frames()
        {
            for (int i = 0; i < 10; i++) f.Step();
        }
        Assert.Equal(0, Allocation.LeastPerRound(Frames));
    }
}

internal static class BuffControlTypes
{
    /// <summary>
    /// Taken from BuffControl itself, so the rows built here follow its value.
    /// </summary>
    public const int Nothing = Sortie.Game.Combat.BuffControl.BUFF_TYPE_NOTHING;
}
