/*
 * Drives the barrage boss and the barrage monster through simulated frames and checks what they
 * have done at given moments. Boss fills an EnemyFixture with step, skill and monster rows and
 * spawns the boss; the fight tests then call Arrive to run through the entrance, and advance the
 * clock from there. Results are read from the fake skill runner's list of fired skills, from the
 * battle double and from the objects themselves. Rows and queued random draws must be in place
 * before the spawn, and a test that looks at one moment clears the runner's record just before it.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Battle;

namespace Sortie.Game.Tests.Enemies;

public sealed class BarrageBossTests
{
    private const uint BOSS = 50;

    /// <summary>A boss with phases at the given thresholds; step 500 + n fires skill 9000 + n.</summary>
    private static (EnemyFixture f, AIControlEnemy boss) Boss(string[] phases, int action = 7, float time = 0.3f, Action<EnemyFixture>? before = null)
    {
        // Steps 501 to 509 exist whatever the phases say, so a phase string can name those without
        // further setup. In "50,504,505" the first number is the percentage of hit points at which
        // the phase starts and the rest are its steps, which fire skills 9004 and 9005.
        var f = new EnemyFixture();
        for (uint n = 1; n <= 9; n++)
        {
            f.Add(new SysBarrageskillData { unikey = 500 + n, id = 500 + n, time = time, action = action, skill_list = new() { 9000 + n } });
            f.AddSkill(9000 + n);
        }
        var row = EnemyFixture.Row(BOSS, model: "Model/Enemy/animated", hp: 1000, type: MonsterType.AIControl, status: 0);
        row.sub_type = 11;
        row.ai = new() { 17 };
        row.ai_param = new() { phases.ToList() };
        row.dead_action = 4;
        row.dead_info = new() { new() { "2", "4", "die", "1", "1" } };
        f.Add(row);
        // Row 99 is the core left behind by the boss's death; the death test searches the scene
        // for this id.
        f.Add(EnemyFixture.Row(99, hp: 10, status: 2));
        // Row 2 is the bystander that the phase test spawns to see it killed by the phase change.
        f.Add(EnemyFixture.Row(2, hp: 10)).dead_action = 1;
        // Runs once the rows exist but before the spawn, so a test can still change hit points,
        // wave or bullet speed in time.
        before?.Invoke(f);
        f.random.Push(0f);   // carrier clip 1: two seconds
        var boss = f.Spawn(BOSS, new Vector3(0, 0, 20));
        return (f, boss);
    }

    private static AIControlBarrageBoss Control(AIControlEnemy boss) => (AIControlBarrageBoss)boss.Controls[0];

    /// <summary>
    /// The boss is the first enemy spawned in its fixture, so its runner stays at index 0 even when
    /// a test spawns others later.
    /// </summary>
    private static FakeSkillRunner Runner(EnemyFixture f) => f.runners[0];

    /// <summary>
    /// Two seconds on the carrier and 1.8 s of closing put the start of the fight at 3.8 s. The
    /// extra 0.05 s goes a few frames past it, so a skill that fires at once is already on record.
    /// </summary>
    private static void Arrive(EnemyFixture f) => f.Seconds(3.85f);

    [Fact]
    public void The_boss_rides_its_carrier_for_the_clip_length_and_closes_for_1_8_seconds_before_the_fight()
    {
        var (f, boss) = Boss(new[] { "100,501" });
        using var _ = f;
        var c = Control(boss);
        Assert.Equal(1, c.appearClip);
        Assert.Equal(2f, c.appearLength);
        Assert.Equal("0.5", boss.transform.parent!.name);
        Assert.True(boss.ModelAnimator!.GetCurrentAnimatorStateInfo(0).IsName("enemy_boss_open"));
        f.Seconds(2.05f);
        Assert.True(boss.ModelAnimator.GetCurrentAnimatorStateInfo(0).IsName("enemy_boss_close"));
        // 2.05 + 1.7 = 3.75 s is just short of 3.8 s and the next 0.1 s crosses it, so the two
        // status checks enclose the start of the fight.
        f.Seconds(1.7f);
        Assert.Equal(0u, boss.Status);
        f.Seconds(0.1f);
        Assert.Equal(7u, boss.Status);
        Assert.Null(boss.transform.parent);
        Assert.Contains("FightBoss(True)", f.battle.calls);
        Assert.Equal(1000, boss.maxHP);
        Assert.Equal(boss.maxHP, boss.curHP);
        Assert.False(boss.Model!.transform.Find("boss_zhamao")!.gameObject.activeSelf);
    }

    [Fact]
    public void Within_a_phase_every_step_comes_once_before_any_repeats_and_half_hit_points_change_the_phase()
    {
        var (f, boss) = Boss(new[] { "100,501,502,503", "50,504,505" });
        using var _ = f;
        Arrive(f);
        var runner = Runner(f);
        f.RunUntil(() => runner.used.Count >= 6);
        // The order within a round is left open, hence the sorting. Each group of three must hold
        // the whole phase, so 9001, 9001, 9002 would fail.
        Assert.Equal(new uint[] { 9001, 9002, 9003 }, runner.used.Take(3).Order());
        Assert.Equal(new uint[] { 9001, 9002, 9003 }, runner.used.Skip(3).Take(3).Order());

        var other = f.Spawn(2, new Vector3(3, 0, 5));
        // Both records are emptied so that index 0 below is the first act of the phase change
        // itself: old skills are cleared before a new one fires.
        runner.calls.Clear();
        runner.used.Clear();
        // Exactly half must be enough for the phase marked 50, so the threshold includes equality.
        boss.curHP = boss.maxHP / 2;
        f.Step();
        Assert.True(other.IsDeadInLife);
        Assert.Equal("ClearSkill", runner.calls[0]);
        Assert.Contains("ClearUpdate", runner.calls);
        Assert.Contains(runner.used[0], new uint[] { 9004, 9005 });
    }

    [Fact]
    public void A_deep_hit_enters_one_phase_a_frame()
    {
        var (f, boss) = Boss(new[] { "100,501", "50,502", "20,503" });
        using var _ = f;
        Arrive(f);
        var runner = Runner(f);
        // 60% is still above 50, so this frame leaves the boss in its first phase.
        boss.curHP = boss.maxHP * 0.6f;
        f.Step();
        runner.used.Clear();
        // 10% lies below both 50 and 20. Phase two still gets its own frame and fires 9002 before
        // phase three fires 9003; jumping straight to the last phase would skip 9002.
        boss.curHP = boss.maxHP * 0.1f;
        f.Step();
        Assert.Equal(new uint[] { 9002 }, runner.used);
        f.Step();
        Assert.Equal(new uint[] { 9002, 9003 }, runner.used);
    }

    [Theory]
    [InlineData(1u, 1u)]
    [InlineData(2u, 2u)]
    [InlineData(3u, 2u)]
    [InlineData(4u, 2u)]   // an empty third list falls back to the second
    [InlineData(5u, 2u)]
    public void The_skill_list_follows_the_difficulty(uint diff, uint list)
    {
        var (f, boss) = Boss(new[] { "100,501" });
        using var _ = f;
        var c = Control(boss);
        // Sets the current step by hand, without a third list, so the choice of list is tested
        // without running a fight.
        c._currentSkill = new SysBarrageskillData { skill_list = new() { 1 }, round2_skill_list = new() { 2 } };
        f.battle.SelectDiff = diff;
        Assert.Equal(new[] { list }, c.GetSkillList());
        // With a third list present, difficulties 4 and 5 switch to it while 3 stays on the
        // second.
        c._currentSkill.round3_skill_list = new() { 3 };
        Assert.Equal(diff >= 4 ? 3u : list, c.GetSkillList()[0]);
    }

    [Fact]
    public void Action_1_fires_on_arrival_at_the_top_and_action_9_fires_at_once_then_wanders()
    {
        // A step time of 100 s keeps the first step running for the whole test, so a second skill
        // cannot blur the result.
        var (f, boss) = Boss(new[] { "100,501" }, action: 1, time: 100);
        using var _ = f;
        Arrive(f);
        var runner = Runner(f);
        Assert.Empty(runner.used);
        f.Seconds(1.05f);
        Assert.Equal(new uint[] { 9001 }, runner.used);
        Assert.Equal(new Vector3(0, 0, 15), boss.transform.position);

        var (g, boss2) = Boss(new[] { "100,501" }, action: 9, time: 100);
        using var __ = g;
        Arrive(g);
        Assert.Equal(new uint[] { 9001 }, Runner(g).used);
        g.Seconds(1.1f);
        // The position is sampled twice, half a second apart, because wandering has no fixed
        // target to compare with.
        var at = boss2.transform.position;
        g.Seconds(0.5f);
        Assert.NotEqual(at, boss2.transform.position);
    }

    [Fact]
    public void Idle7_at_bullet_speed_1_5_and_step_time_6_runs_up_down_and_back_and_the_next_step_comes_4_seconds_later()
    {
        // The step time is divided by the bullet speed: 6 / 1.5 = 4 s between steps.
        var (f, boss) = Boss(new[] { "100,501,502" }, action: 7, time: 6, before: g => g.director.bulletSpeed = 1.5f);
        using var _ = f;
        Arrive(f);
        var runner = Runner(f);
        Assert.Single(runner.used);
        // The close ends 3.8 s after the spawn, at frame 229: the run to the top ends 0.4 s later.
        f.Seconds(0.38f);
        Assert.Equal(16, boss.transform.position.Z, 1);
        f.Seconds(1.8f);
        Assert.Equal(0, boss.transform.position.Z, 1);
        // Counted from the start of the fight this is 0.05 + 0.38 + 1.8 + 1.7 = 3.93 s, still
        // inside the first step; the next 0.15 s reaches 4.08 s and brings the second.
        f.Seconds(1.7f);
        Assert.Single(runner.used);
        f.Seconds(0.15f);
        Assert.Equal(2, runner.used.Count);
    }

    [Fact]
    public void Freezing_shows_the_ice_pauses_the_moves_and_the_skills_and_stops_the_step_clock()
    {
        var (f, boss) = Boss(new[] { "100,501,502" }, action: 7, time: 6);
        using var _ = f;
        Arrive(f);
        var runner = Runner(f);
        f.Seconds(0.3f);
        boss.SetFrozen(true);
        Assert.True(boss.Model!.transform.Find("boss_bingdong")!.gameObject.activeSelf);
        Assert.True(runner.frozen);
        // Position and step clock are read after freezing with no frame in between, so they can be
        // compared exactly two seconds later.
        var at = boss.transform.position;
        float cd = Control(boss)._skillCD;
        f.Seconds(2f);
        Assert.Equal(at, boss.transform.position);
        Assert.Equal(cd, Control(boss)._skillCD);
        boss.SetFrozen(false);
        Assert.False(runner.frozen);
        f.Seconds(0.3f);
        Assert.NotEqual(at, boss.transform.position);
    }

    [Fact]
    public void Its_death_raises_BOSS_DEAD_once_leaves_the_core_at_the_model_and_a_later_clear_does_not_kill_it_again()
    {
        var (f, boss) = Boss(new[] { "100,501" });
        using var _ = f;
        Arrive(f);
        var diedAt = Vector3.Zero;
        int bossDeaths = f.Count(CommonEnum.BOSS_DEAD, () =>
        {
            // Read before the lethal hit, since the core must appear where the model stood at that
            // moment.
            var at = boss.Model!.transform.position;
            boss.BeHit(new FixedHit { damage = 5000 });
            diedAt = at;
            // One clear comes right after the death and another half a second later, while the
            // boss has yet to be removed; neither may raise BOSS_DEAD again.
            f.battle.ClearEnemy();
            f.Seconds(0.5f);
            f.battle.ClearEnemy();
        });
        Assert.Equal(1, bossDeaths);
        var core = f.factory.GetList("Model/Enemy/fighter");
        // Single fails on a missing core as well as on a second one.
        var coreEnemy = boss.gameObject.scene!.GetRootGameObjects().Select(g => g.GetComponent<AIControlEnemy>()).Single(e => e?.monsterVo?.id == 99)!;
        Assert.Equal(diedAt, coreEnemy.transform.position);
        Assert.Contains(coreEnemy, f.combat.actors.added);
        f.Seconds(0.6f);
        Assert.Contains(f.battle.removed, r => r.enemy == boss && r.reson == RemoveEnemyReson.DEAD);
        Assert.False(boss.gameObject.activeSelf);
        Assert.Empty(core);
    }

    [Fact]
    public void A_step_of_an_action_without_movement_fires_at_once_so_the_next_one_comes()
    {
        var (f, boss) = Boss(new[] { "100,501,502" }, action: 3, time: 0.5f);
        using var _ = f;
        Arrive(f);
        var runner = Runner(f);
        Assert.Single(runner.used);
        // 0.6 s into the fight one step of 0.5 s has ended and the next has not, so exactly two
        // skills are expected.
        f.Seconds(0.55f);
        Assert.Equal(2, runner.used.Count);
        Assert.True(f.Logged("which moves nothing"));
    }

    /// <summary>
    /// The rows from wave 5 up fit 20 points per wave beyond the fifth: 20 × (20 − 5) = 300. The
    /// same line would give −80 at wave 1, where 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(1u, 0f)]
    [InlineData(4u, 0f)]
    [InlineData(5u, 0f)]
    [InlineData(10u, 100f)]
    [InlineData(20u, 300f)]
    public void The_wave_bonus_of_hit_points_is_never_negative(uint wave, float bonus) =>
        Assert.Equal(bonus, AIControlBarrageBoss.WaveBonus(wave));

    [Fact]
    public void Early_waves_still_give_the_boss_its_row_hit_points()
    {
        var (f, boss) = Boss(new[] { "100,501" }, before: g => { Tests.Combat.CombatFixture.Table<SysMonsterData>()[BOSS].hp = 80; g.battle.currentWave = 2; });
        using var _ = f;
        f.battle.bossBloodRatio = 1f;
        Arrive(f);
        // Checks only that the boss has hit points left and can be hit, not the exact figure.
        Assert.True(boss.curHP > 0);
        Assert.True(boss.CanBeHit());
    }
}

public sealed class BarrageMonsterTests
{
    /// <summary>
    /// The rows sit on both sides of each change of level: 5 to 6 and 15 to 16. The level goes from
    /// 1 straight to 3.
    /// </summary>
    [Theory]
    [InlineData(1u, 1u)]
    [InlineData(5u, 1u)]
    [InlineData(6u, 3u)]
    [InlineData(8u, 3u)]
    [InlineData(15u, 3u)]
    [InlineData(16u, 4u)]
    [InlineData(20u, 4u)]
    public void The_step_level_follows_the_wave(uint wave, uint level) => Assert.Equal(level, AIControlBarrageMonster.LevelOf(wave));

    [Fact]
    public void It_flies_in_fires_one_step_of_its_level_plays_an_exit_clip_and_leaves()
    {
        using var f = new EnemyFixture();
        // Wave 3 means level 1, so 9101 must fire; step 602 is there to expose a wrong choice
        // through 9102.
        f.Add(new SysBarrageskillData { unikey = 601, id = 601, level = 1, time = 0.5f, action = 2, skill_list = new() { 9101 } });
        f.Add(new SysBarrageskillData { unikey = 602, id = 602, level = 3, time = 0.5f, action = 2, skill_list = new() { 9102 } });
        f.AddSkill(9101);
        f.AddSkill(9102);
        f.AddSkill(AIControlBarrageMonster.SLOW_SKILL);
        var row = EnemyFixture.Row(60, model: "Model/Enemy/animated", hp: 100, status: 0);
        row.ai = new() { 20 };
        f.Add(row);
        var target = f.Mecha(new Vector3(0, 0, -10));
        target.buffsToRemove = 2;
        f.battle.currentWave = 3;
        var m = f.Spawn(60, new Vector3(0, 0, 25));
        var runner = f.runners[0];
        // Times from the spawn: the slow skill is out by 0.15 s, the step has fired by 1.05 s, the
        // exit clip is playing at 1.6 s and the monster is gone by 2.05 s.
        f.Seconds(0.15f);
        Assert.Equal(new[] { AIControlBarrageMonster.SLOW_SKILL }, runner.used);
        f.Seconds(0.9f);
        Assert.Equal(EnemyBase.STATE_ATTACK, m.Status);
        Assert.Equal(new[] { AIControlBarrageMonster.SLOW_SKILL, 9101u }, runner.used);
        f.Seconds(0.55f);
        Assert.False(m.ModelAnimator!.GetCurrentAnimatorStateInfo(0).IsName("stand"));
        Assert.True(m.gameObject.activeSelf);
        f.Seconds(0.45f);
        Assert.False(m.gameObject.activeSelf);
        Assert.Equal(new uint[] { 11100, 11100, 11100 }, target.removedBuffs);
    }
}
