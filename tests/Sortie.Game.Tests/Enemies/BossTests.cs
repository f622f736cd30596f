/*
 * Runs the boss's script against a BossFixture and measures it in simulated time: entrance,
 * walking phase, skill phase, final phase and death. Kill and KillPhase bring a phase to its end,
 * and When steps frames until an expected state shows and returns the time it took, which Near
 * compares with the scripted delay. CurrentPhase is -1 until the first phase starts. Several tests
 * strike inside the short windows between phases, so the waits before a kill matter as much as the
 * kill itself.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Combat;

namespace Sortie.Game.Tests.Enemies;

public sealed class BossTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Steps frames until the condition holds; the seconds it took.</summary>
    private static float When(BossFixture b, Func<bool> condition, float max = 30f)
    {
        // The condition is tested before each step, so one that already holds returns 0 without
        // moving time. It runs once per frame, which lets a caller record what it sees from inside
        // it.
        float t = 0;
        while (!condition())
        {
            Assert.True(t < max, "the condition never came true");
            b.f.Step(Frame);
            t += Frame;
        }
        return t;
    }

    /// <summary>
    /// The default slack of 0.05 s is three frames, enough for the frame or so by which each When
    /// may overshoot.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 0.05f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    [Fact]
    public void The_script_keeps_its_timings_from_the_entrance_to_BOSS_DEAD()
    {
        using var b = new BossFixture(new[] { 2, 2, 1 }, setup: x => x.f.battle.bossBloodRatio = 1.5f);
        var boss = b.boss;
        // board is static and follows the fight: 25 on creation, 60 once the boss is initialised
        // and 35 after it has gone.
        Assert.Equal(25f, ActorBase.board);
        Assert.Equal(new Vector3(0, 0, 40), boss.transform.position);
        float t = When(b, () => boss.IsInit);
        Assert.True(t < 0.1f);
        Assert.Equal(60f, ActorBase.board);
        Assert.Contains("FightBoss(True)", b.f.battle.calls);
        // The boss's maximum is the sum over its parts: 2 + 2 + 1 = 5 parts of 150 make 750.
        Assert.Equal(5 * 150f, boss.maxHP);
        Assert.All(boss.bossParts, p => Assert.Equal(150f, p.maxHP));
        Assert.False(boss.Model!.transform.Find("wing")!.gameObject.activeSelf);
        Assert.True(b.Playing("walk"));

        // the camera tilts from 2 s on, over 2 s
        t += When(b, () => b.stage.rig.rotation != Quaternion.Identity);
        // t is the total since the boss was created, so this and the next two Near calls on t
        // check absolute script times, and each wait in between has to be added to it.
        Near(2f, t);
        b.Seconds(2.05f);
        t += 2.05f;
        Assert.True(Vector3.Distance(new Vector3(0, 30, -16), b.stage.camera.position) < 0.01f);
        Assert.True(Rotations.Angle(Rotations.Euler(-30, 0, 0), b.stage.rig.rotation) < 0.1f);

        // 6 s: stand, the player's side shoots, "change_phase"
        t += When(b, () => b.stage.calls.Contains("SetShootStatus(True)"));
        Near(6f, t);
        Assert.True(b.Playing("change_phase"));
        // Starting the animation does not yet start the phase: the phase number and the sleeping
        // parts change only when it ends.
        Assert.Equal(-1, boss.CurrentPhase);
        Assert.All(boss.bossParts, p => Assert.False(p.IsActive));

        // "change_phase" lasts 1 s: the walking phase; the 7 s walk has reached its stand
        t += When(b, () => boss.CurrentPhase == 0);
        Near(7f, t);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 9), boss.transform.position) < 0.05f);
        Assert.All(b.Parts(0), p => Assert.True(p.IsActive && p.CanShoot));
        Assert.All(b.Parts(1), p => Assert.False(p.IsActive));
        Assert.Equal(0f, b.Floor.speed);
        // The floor is still when the phase begins and must reach its speed of 2 within these 2.3
        // s.
        b.Seconds(2.3f);
        Assert.Equal(2f, b.Floor.speed);

        // the walking phase cleared: stand, the floor slows over 0.5 s, then "change_phase" into the skill phase
        b.KillPhase(0);
        Assert.True(b.Playing("stand"));
        float c = When(b, () => boss.CurrentPhase == 1);
        // 0.5 s of slowing floor plus 1 s of "change_phase".
        Near(1.5f, c);
        Assert.True(boss.Model!.transform.Find("wing")!.gameObject.activeSelf);
        Assert.All(b.Parts(1), p => Assert.True(p.IsActive));

        // 1 s later the idle; the idle time, then 2 s, then a skill
        float idle = When(b, () => b.Playing("idle2"));
        Near(1f, idle);
        float skill = When(b, () => b.Playing("skill1") || b.Playing("skill2") || b.Playing("skill3"));
        // 1.5 s of idle time plus the fixed 2 s.
        Near(1.5f + 2f, skill);

        // the skill phase cleared during the skill: the final phase once the skill ends, its idle 1 s later
        b.KillPhase(1);
        // The number moves to 2 at once while the parts of phase 2 sleep until the running skill
        // ends. Code that reads CurrentPhase must not take its parts to be awake.
        Assert.Equal(2, boss.CurrentPhase);
        Assert.All(b.Parts(2), p => Assert.False(p.IsActive));
        float fin = When(b, () => b.Parts(2).All(p => p.IsActive));
        Near(1f, fin, 0.1f);
        float idle3 = When(b, () => b.Playing("idle3"));
        Near(1f, idle3);

        // the final phase cleared: freeze at 2 s, Dead at 8 s, "BOSS_DEAD" 2 s after that
        b.KillPhase(2);
        // The flag is up as soon as the last counted part dies, well before the boss itself
        // disappears.
        Assert.True(boss.DeadToMoveOut);
        Assert.True(b.Playing("stand"));
        float freeze = When(b, () => boss.ModelAnimator!.speed == 0);
        Near(2f, freeze);
        b.Seconds(3.1f);
        Assert.Equal(4f, b.Floor.speed);
        float z = boss.transform.position.Z;
        b.f.Step(Frame);
        // The boss drifts up Z at 6 * 4 = 24 units per second, 0.4 in this one frame.
        Assert.True(Math.Abs(boss.transform.position.Z - z - 6 * 4 * Frame) < 1e-3f);
        // Adds up all time since the kill, including the single frame stepped by hand, to compare
        // with 8 s.
        float gone = freeze + 3.1f + Frame + When(b, () => !boss.Exists());
        Near(8f, gone);
        Assert.Equal(35f, ActorBase.board);
        Assert.Contains("AddBattleInfo(10013,1,1)", b.f.battle.calls);
        Assert.Contains("PlayMusic " + Boss.BATTLE_MUSIC, b.stage.calls);
        // The boss no longer exists here and the event is still to come, so the remaining 2 s wait
        // must outlive the actor.
        Assert.Equal(0, b.bossDead);
        float dead = When(b, () => b.bossDead > 0);
        Near(2f, dead);
        Assert.Equal(1, b.bossDead);
        Assert.True(Vector3.Distance(new Vector3(0, 30, 0), b.stage.camera.position) < 0.01f);
        Assert.True(b.Floor.Items.All(i => !i.gameObject.activeSelf));
    }

    [Fact]
    public void Each_skill_plays_once_in_a_cycle_in_random_order()
    {
        using var b = new BossFixture(new[] { 1, 1, 1 }, phaseNum: 3, setup: x =>
        {
            x.ai.skill_length = new() { 3, 5, 7 };
            x.ai.idle_time = 0.1f;
        });
        // 0.9 of three entries gives index 2, skill7; 0.1 of the two left gives 0, skill3; the
        // last draw has only skill5 to take.
        b.f.random.Push(0.9f, 0.1f, 0.5f);   // positions 2, 0 and 0 of the shrinking list
        When(b, () => b.boss.CurrentPhase == 0);
        b.KillPhase(0);
        var played = new List<string>();
        string? last = null;
        When(b, () =>
        {
            // last keeps a skill that plays for many frames from being noted more than once. It is
            // cleared when that skill stops, so an immediate repeat would still be recorded and
            // fail the order below.
            foreach (var s in new[] { "skill3", "skill5", "skill7" })
                if (b.Playing(s) && s != last) { played.Add(s); last = s; }
            if (!b.Playing(last ?? "")) last = null;
            return played.Count == 3;
        }, 40);
        Assert.Equal(new[] { "skill7", "skill3", "skill5" }, played);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void With_two_phases_the_first_is_the_skill_phase_with_three_the_walk(int phaseNum)
    {
        using var b = new BossFixture(new[] { 1, 1, 1 }, phaseNum: phaseNum);
        When(b, () => b.boss.CurrentPhase == 0);
        b.f.Step(Frame);
        // The phase number alone does not tell the kind of phase: phase 0 walks when there are
        // three phases, but shows the wing and uses skills when there are two.
        Assert.Equal(phaseNum == 3, b.Playing("walk"));
        Assert.Equal(phaseNum == 2, b.boss.Model!.transform.Find("wing")!.gameObject.activeSelf);
        if (phaseNum == 2)
        {
            // the skill phase's idle after 1 s, and phase 1 is then the final one
            When(b, () => b.Playing("idle2"));
            b.KillPhase(0);
            Assert.Equal(1, b.boss.CurrentPhase);
        }
    }

    [Fact]
    public void Four_phases_start_nothing_and_no_parts_leave_the_boss_without_hit_points()
    {
        // The block disposes this fixture before the second is built, because the tables and board
        // are static and shared.
        using (var b = new BossFixture(new[] { 1, 1, 1, 1 }, phaseNum: 4))
        {
            When(b, () => b.boss.CurrentPhase == 0);
            b.Seconds(3f);
            // Phase 0 is entered by number, yet even 3 s later none of its parts has been woken.
            Assert.All(b.boss.bossParts, p => Assert.False(p.IsActive));
        }
        using (var b = new BossFixture(new int[0]))
        {
            When(b, () => b.boss.IsInit);
            b.f.Step(Frame);
            Assert.Empty(b.boss.bossParts);
            // With no parts to sum, the hit points are 0 and the boss reports it in the log
            // instead of failing.
            Assert.Equal(0f, b.boss.curHP);
            Assert.True(b.f.Logged("lists no parts"));
        }
    }

    [Theory]
    [InlineData(20u, false)]
    [InlineData(21u, true)]
    public void A_door_comes_from_wave_21_and_dies_with_the_final_clear(uint wave, bool door)
    {
        using var b = new BossFixture(new[] { 1, 1, 1 }, setup: x => x.f.battle.currentWave = wave);
        When(b, () => b.boss.CurrentPhase == 0);
        b.KillPhase(0);
        When(b, () => b.boss.CurrentPhase == 1);
        Assert.Equal(door, b.boss.Door is not null);
        // Without a door there is nothing further to follow, so wave 20 ends here.
        if (!door) return;
        var d = b.boss.Door!;
        When(b, () => b.Playing("skill1") || b.Playing("skill2") || b.Playing("skill3"));
        b.KillPhase(1);
        When(b, () => b.Playing("idle3"));
        // Clearing the skill phase leaves the door standing; it falls in the same call that kills
        // the last counted part of the final phase.
        Assert.False(d.IsDeadInLife);
        b.KillPhase(2);
        Assert.True(d.IsDeadInLife);
    }

    [Fact]
    public void A_conditional_part_dying_before_the_final_phase_wakes_does_not_start_the_death()
    {
        // phase 1: one counted part and one that waits for part 710 (never counted)
        using var b = new BossFixture(new[] { 1, 2, 1 }, setup: x =>
            CombatFixture.Table<SysAipartData>()[BossFixture.PartId(1, 1)].active_condition = new() { 1, (int)BossFixture.PartId(1, 0) });
        When(b, () => b.boss.CurrentPhase == 0);
        b.KillPhase(0);
        When(b, () => b.Playing("skill1") || b.Playing("skill2") || b.Playing("skill3"));
        b.Kill(1, 0);
        // The waiting part still lives, but as it is not counted the phase is cleared without it.
        Assert.Equal(2, b.boss.CurrentPhase);
        b.Kill(1, 1);   // in the window before the final parts wake
        // CurrentPhase is 2 and no part of that phase is awake yet. This late death from phase 1
        // must not be read as the final phase having been cleared.
        Assert.False(b.boss.DeadToMoveOut);
        When(b, () => b.Playing("idle3"));
        Assert.All(b.Parts(2), p => Assert.True(p.IsActive));
        b.KillPhase(2);
        Assert.True(b.boss.DeadToMoveOut);
    }

    [Fact]
    public void A_second_death_while_the_walking_phase_change_is_pending_enters_the_skill_phase_once()
    {
        // phase 0 stands still: two counted parts and one fit at once that never counts
        using var b = new BossFixture(new[] { 3, 1, 1 }, setup: x =>
        {
            // Wave 25 is past the door's threshold of 21, so each entry into the skill phase would
            // create a door and a double entry would show in createdCount.
            x.f.battle.currentWave = 25;
            x.ai.phase1_stand = true;
            CombatFixture.Table<SysAipartData>()[BossFixture.PartId(0, 2)].active_condition = new() { 2 };
        });
        When(b, () => b.boss.CurrentPhase == 0);
        b.Kill(0, 0);
        b.Kill(0, 1);
        // The change takes 1 + 1 = 2 s here, so at 1.5 s it is still pending when the third part
        // dies.
        b.Seconds(1.5f);   // the change into the skill phase is under way (1 s wait, then "change_phase")
        Assert.Equal(0, b.boss.CurrentPhase);
        b.Kill(0, 2);
        int made = b.f.factory.createdCount;
        When(b, () => b.boss.CurrentPhase == 1);
        b.Seconds(8f);   // through the idle and a whole skill
        Assert.Equal(made + 1, b.f.factory.createdCount);   // one door
        // The log entry is a second witness: the phase number was set to 1 exactly once.
        Assert.Equal(1, b.f.combat.host.log.Entries.Count(e => e.Message == "_currentPhases = 1"));
    }

    [Fact]
    public void Clearing_the_final_phase_within_its_first_second_keeps_the_death_stand()
    {
        using var b = new BossFixture(new[] { 1, 1, 1 });
        When(b, () => b.boss.CurrentPhase == 0);
        b.KillPhase(0);
        When(b, () => b.Playing("skill1") || b.Playing("skill2") || b.Playing("skill3"));
        b.KillPhase(1);
        When(b, () => b.Parts(2).All(p => p.IsActive));
        // The idle is due 1 s after the parts wake, so a kill at 0.5 s leaves it pending.
        b.Seconds(0.5f);
        b.KillPhase(2);
        b.Seconds(1.5f);
        // By now 2 s have passed since waking. The pending idle would have replaced the stand a
        // second ago had the death not cancelled it.
        Assert.True(b.Playing("stand"));
        Assert.False(b.Playing("idle3"));
        Assert.All(b.Parts(2), p => Assert.False(p.CanShoot));
    }

    [Fact]
    public void The_script_names_a_wait_that_can_never_end()
    {
        using var b = new BossFixture(new[] { 1, 1, 1 }, setup: x =>
        {
            // The loop removes entries from the table, so it walks a copy.
            foreach (var (k, r) in CombatFixture.Table<SysAnimateventData>().ToList())
                if (r.name == "change_phase") CombatFixture.Table<SysAnimateventData>().Remove(k);
        });
        // Past the 6 s mark, where the script asks for "change_phase" and finds no length to wait
        // for.
        b.Seconds(6.5f);
        Assert.True(b.f.Logged("no timeline row for \"change_phase\""));
        b.Seconds(2f);
        // At 8.5 s the first phase, due at 7 s, has not begun: the script stays where it is and
        // the log names the cause.
        Assert.Equal(-1, b.boss.CurrentPhase);
    }

    [Fact]
    public void A_walking_phase_cleared_before_the_floor_got_going_leaves_the_floor_stopped()
    {
        using var b = new BossFixture(new[] { 1, 1, 1 });
        When(b, () => b.boss.CurrentPhase == 0);
        b.Seconds(0.5f);
        b.KillPhase(0);
        b.Seconds(3f);
        // 3.5 s after the phase began, later than the 2.3 s by which an uncleared phase has its
        // floor at speed 2, so the pending start must have been dropped.
        Assert.Equal(0f, b.Floor.speed);
    }
}
