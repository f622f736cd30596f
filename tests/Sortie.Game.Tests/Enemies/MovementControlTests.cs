/*
 * Runs enemy movement controls through simulated frames and checks where the enemy ends up, what
 * the control's own fields hold and how the battle recorded a removal. Most tests get their
 * fixture and enemy from One, which writes the control's kind and parameters into a monster row
 * before spawning. They then advance time by steps, frames or seconds and read the state after
 * each advance. The order matters, since a control works from what has elapsed so far. Each test
 * owns the fixture it receives and disposes it on leaving.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Battle;

namespace Sortie.Game.Tests.Enemies;

public sealed class MovementControlTests
{
    /// <summary>
    /// Spawns one enemy of 100 hit points with a single control of kind `ai`. A null `param` leaves
    /// the parameter table empty instead of adding an empty entry, which is how the defaults are
    /// reached. `change` runs before the row is added, so it can override anything set here. The
    /// caller must dispose the returned fixture.
    /// </summary>
    private static (EnemyFixture f, AIControlEnemy e) One(uint ai, List<string>? param, Vector3 at, Action<SysMonsterData>? change = null, SysArrayData? array = null)
    {
        var f = new EnemyFixture();
        var row = EnemyFixture.Row(1, hp: 100);
        row.ai = new() { ai };
        row.ai_param = param is null ? new() : new() { param };
        change?.Invoke(row);
        f.Add(row);
        var e = f.Spawn(1, at, array);
        return (f, e);
    }

    private static float Yaw(Transform t) => t.eulerAngles.Y;

    [Fact]
    public void AutoFall_keeps_its_defaults_without_parameters_and_drifts_with_the_scroll()
    {
        var (f, e) = One(0, null, new Vector3(0, 0, 10));
        using var _ = f;
        var fall = Assert.IsType<AIControlAutoFall>(e.Controls[0]);
        Assert.Equal((1f, 25f, 16f, 0), (fall.ratio, fall._boardZ, fall._boardX, fall.type));
        f.Seconds(1);
        // From z 10 to 4 in one second: the drift is 6 units a second towards -z.
        Assert.Equal(4, e.transform.position.Z, 1);
    }

    [Theory]
    [InlineData(16.0f, true)]
    [InlineData(16.01f, false)]
    public void AutoFall_leaves_in_the_frame_it_passes_the_border(float x, bool stays)
    {
        // The third parameter, 16, is the border on x. An enemy standing exactly on it still
        // counts as inside, while 16.01 is already out after one step.
        var (f, e) = One(0, new() { "0", "25", "16", "0" }, new Vector3(x, 0, 0));
        using var _ = f;
        f.Step();
        Assert.Equal(stays, e.gameObject.activeSelf);
        Assert.Equal(stays ? 0 : 1, f.battle.removed.Count(r => r.reson == RemoveEnemyReson.OUT_OF_VIEW));
    }

    [Fact]
    public void Lock_turns_in_its_windows_and_only_at_status_7()
    {
        // countdown 3, threshold 1, period 4: turns 2 s, rests 1 s, then turns 3 s and rests 1 s
        var (f, e) = One(1, new() { "", "3", "1", "4" }, new Vector3(0, 0, 5));
        using var _ = f;
        var m = f.Mecha(new Vector3(10, 0, 5));
        var lockc = Assert.IsType<AIControlLock>(e.Controls[0]);
        // Resets the yaw to 0 first, so each result shows only the turn made within its own
        // window.
        float turning(float seconds)
        {
            e.transform.eulerAngles = Vector3.Zero;
            f.Seconds(seconds);
            return Yaw(e.transform);
        }
        Assert.InRange(turning(1.9f), 80, 91);  // 0..1.9: turning towards +x (yaw 90)
        // The short gaps carry the clock across a window's edge (1.9 to 2.05 here), so no frame of
        // the old window is counted in the next measurement.
        f.Seconds(0.15f);
        Assert.Equal(0, turning(0.85f), 1);     // 2.05..2.9 resting
        f.Seconds(0.15f);
        Assert.InRange(turning(2.7f), 80, 91);  // 3.05..5.75 turning again
        f.Seconds(0.3f);
        Assert.Equal(0, turning(0.85f), 1);     // 6.05..6.9 resting
        e.SetStatus(3);
        // The control's clock must stand still outside status 7 too, so that time spent in another
        // status uses up none of its windows.
        float before = lockc._time;
        f.Seconds(0.2f);
        Assert.Equal(0, turning(1f), 1);
        Assert.Equal(before, lockc._time);
    }

    [Fact]
    public void Tail_homes_in_speeds_up_per_frame_and_blows_up_or_cancels_its_timer_by_leaving()
    {
        var (f, e) = One(2, null, new Vector3(0, 0, 15), r => r.dead_action = 1);
        using var _ = f;
        // Yaw 180 faces -z, straight at the mecha at the origin.
        e.transform.eulerAngles = new Vector3(0, 180, 0);
        var tail = Assert.IsType<AIControlTail>(e.Controls[0]);
        var m = f.Mecha(new Vector3(0, 0, 0));
        f.Frames(30);
        Assert.False(tail._isCatching);
        Assert.Equal(1f, tail._radio);
        // Ends on the frame of the catch, which already adds its own step of 0.02, so ten more
        // frames make 1 + 11 × 0.02 = 1.22.
        f.RunUntil(() => tail._isCatching);
        Assert.NotNull(tail._yujingEffect);
        f.Frames(10);
        Assert.Equal(1.22f, tail._radio, 3);   // the frame it caught, then ten more
        f.Seconds(2.4f);
        // Either state will do, as the enemy may be gone from the field by now; the removal reason
        // below is what proves a blow-up and not a mere exit.
        Assert.True(e.IsDeadInLife || !e.gameObject.activeSelf);
        Assert.Contains(f.battle.removed, r => r.reson == RemoveEnemyReson.DEAD);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Tail_speeds_up_by_a_step_a_frame_whatever_the_frame_rate(int fps)
    {
        var (f, e) = One(2, null, new Vector3(0, 0, 0), r => r.dead_action = 1);
        using var _ = f;
        var tail = (AIControlTail)e.Controls[0];
        f.Mecha(new Vector3(0, 0, 5));
        // Both runs last half a second, but 30 frames raise the ratio to 1.6 and 15 frames only to
        // 1.3, because the step counts frames and not time.
        f.Frames(fps / 2, 1f / fps);
        Assert.True(tail._isCatching);
        Assert.Equal(1 + 0.02f * (fps / 2), tail._radio, 3);
        Assert.Equal(tail._radio * tail._orginSpeed, tail._animatorSpeed, 3);
    }

    [Fact]
    public void Tail_that_leaves_first_cancels_its_blow_up()
    {
        var (f, e) = One(2, null, new Vector3(0, 0, 0), r => r.dead_action = 1);
        using var _ = f;
        var tail = (AIControlTail)e.Controls[0];
        f.Mecha(new Vector3(0, 0, 1));
        f.Step();
        Assert.True(tail._isCatching);
        e.SetOutOfView();
        // Three seconds outlast the delay between catch and blow-up, so a timer left running would
        // have recorded a DEAD removal by now.
        f.Seconds(3);
        Assert.DoesNotContain(f.battle.removed, r => r.reson == RemoveEnemyReson.DEAD);
        Assert.Equal(1, EffectPool.Instance.IdleCount(AIControlTail.YUJING_URL));
    }

    [Fact]
    public void Rotation_rests_until_its_start_turns_until_its_period_and_stops_at_zero_hit_points()
    {
        var (f, e) = One(3, new() { "", "0", "0", "1", "3", "0", "90", "0" }, new Vector3(0, 0, 5));
        using var _ = f;
        var rot = (AIControlRotation)e.Controls[0];
        f.Seconds(0.9f);
        Assert.Equal(0, Yaw(e.transform), 1);
        // At 1.9 s it has turned for about 0.9 s since its start at 1; at 90 degrees a second that
        // is about 81, within the range.
        f.Seconds(1f);
        Assert.InRange(Yaw(e.transform), 70, 100);
        // At 3.1 s the period of 3 is over and the control's clock has begun again near 0.
        f.Seconds(1.2f);
        Assert.True(rot._time < 1);
        e.curHP = 0;
        float y = Yaw(e.transform);
        // From about 0.1 this second runs just past the start at 1, where an enemy with hit points
        // left would turn again.
        f.Seconds(1f);
        Assert.Equal(y, Yaw(e.transform));
    }

    [Fact]
    public void Rotation_type_1_orbits_the_world_origin()
    {
        var (f, e) = One(3, new() { "", "1", "1", "0", "100", "90" }, new Vector3(10, 0, 0));
        using var _ = f;
        // A quarter turn of positive yaw takes +x to -z, so (10, 0, 0) ends near (0, 0, -10).
        f.Seconds(1f);
        Assert.Equal(0, e.transform.position.X, 0);
        Assert.Equal(-10, e.transform.position.Z, 0);
    }

    /// <summary>
    /// Packs legs into a formation row. A leg begins with its kind, its seconds and its offset in
    /// x, y and z: { 0, 1, 0, 0, -5, 2 } moves 5 units towards -z within one second.
    /// </summary>
    private static SysArrayData Legs(params float[][] legs) => new() { other = legs.Select(l => l.ToList()).ToList() };

    [Fact]
    public void StraigthFly_flies_its_legs_setting_the_status_and_leaves_after_the_last()
    {
        var array = Legs(new float[] { 0, 1, 0, 0, -5, 2 }, new float[] { 0, 1, 3, 0, 0, 2 }, new float[] { 0, 1, 0, 0, -20, 2 });
        var (f, e) = One(9, null, new Vector3(0, 0, 10), r => r.init_status = 3, array);
        using var _ = f;
        f.Seconds(0.5f);
        Assert.Equal(3u, e.Status);
        Assert.Equal(7.5f, e.transform.position.Z, 1);
        // Slightly over one second in total, so the first leg has ended and its status change is
        // visible; the second leg moves only along x and leaves z at 5.
        f.Seconds(0.52f);
        Assert.Equal(5, e.transform.position.Z, 2);
        Assert.Equal(7u, e.Status);
        f.Seconds(1.05f);
        Assert.Equal(0u, e.Status);
        Assert.Equal(3, e.transform.position.X, 1);
        f.Seconds(1.05f);
        Assert.False(e.gameObject.activeSelf);
        Assert.Equal(RemoveEnemyReson.OUT_OF_VIEW, Assert.Single(f.battle.removed).reson);
    }

    [Fact]
    public void StraigthFly_stops_where_it_is_at_an_unknown_leg_kind()
    {
        // Kind 5 is not one the control flies. The enemy must neither move nor count the leg as
        // finished, which would send it out of view.
        var (f, e) = One(9, null, new Vector3(0, 0, 10), null, Legs(new float[] { 5, 1, 0, 0, -5, 2 }));
        using var _ = f;
        f.Seconds(2);
        Assert.Equal(new Vector3(0, 0, 10), e.transform.position);
        Assert.True(e.gameObject.activeSelf);
    }

    [Fact]
    public void CurvesMove_with_time_ratio_0_keeps_the_velocity_at_its_start_time()
    {
        var (f, e) = One(12, new() { "1", "2", "1", "0", "5", "0" }, new Vector3(0, 0, 0), r => { });
        using var _ = f;
        f.combat.AddCurve(1, (0, 0), (10, 10));
        f.combat.AddCurve(2, (0, 0), (10, -20));
        // the curves were missing when the enemy was made: a new enemy reads them
        e.SetOutOfView();
        var g = f.Spawn(1, new Vector3(0, 0, 0));
        // At the start time of 5 the two curves read 5 and -10; held for one second as a velocity,
        // that gives the position below.
        f.Seconds(1f);
        Assert.Equal(5, g.transform.position.X, 1);
        Assert.Equal(-10, g.transform.position.Z, 1);
        Assert.True(f.Logged("one is missing"));
    }

    [Fact]
    public void Tail2_glides_locks_recoils_and_dashes_on_status_7()
    {
        var (f, e) = One(15, null, new Vector3(0, 0, 10), r => r.init_status = 0);
        using var _ = f;
        e.transform.eulerAngles = new Vector3(0, 180, 0);
        var tail = (AIControlTail2)e.Controls[0];
        f.Mecha(new Vector3(5, 0, -10));
        e.SetStatus(7);
        Assert.Equal(AIControlTail2.APPEAR, tail._status);
        // The waits add up to 1.02, 1.57 and 2.07 s, and each is followed by a look at the next
        // phase of the chain.
        f.Seconds(1.02f);
        Assert.Equal(0, e.transform.position.Z, 1);
        Assert.Equal(AIControlTail2.LOCK, tail._status);
        f.Seconds(0.55f);
        Assert.Equal(AIControlTail2.READYTOFLY, tail._status);
        Assert.NotNull(tail._yujingEffect);
        f.Seconds(0.5f);
        Assert.Equal(AIControlTail2.FLYING, tail._status);
        Assert.Null(tail._yujingEffect);
        Assert.NotNull(tail._attackEffect);
    }

    [Fact]
    public void Tail2_of_type_1_dashes_at_once_reaching_ten_times_its_speed_along_out_sine()
    {
        var (f, e) = One(15, new() { "1" }, new Vector3(0, 0, 10), r => r.init_status = 0);
        using var _ = f;
        f.director.animatSpeed = 1;
        var tail = (AIControlTail2)e.Controls[0];
        f.Mecha(new Vector3(0, 0, -10));
        e.SetStatus(7);
        Assert.Equal(AIControlTail2.FLYING, tail._status);
        // Half of a ramp of 0.25 s; the next wait passes its end, after which the speed must hold
        // still.
        f.Seconds(0.125f);
        Assert.InRange(tail._radio, 6.5f, 7.5f);   // out-sine at one half: about 7.07
        f.Seconds(0.3f);
        Assert.InRange(tail._animatorSpeed, 85f, 90f);
        float speed = tail._animatorSpeed;
        f.Frames(5);
        Assert.Equal(speed, tail._animatorSpeed);
    }

    [Fact]
    public void Tail2_gives_back_its_warning_when_restarted_or_killed_before_the_dash()
    {
        var (f, e) = One(15, null, new Vector3(0, 0, 10), r => { r.init_status = 0; r.dead_action = 1; });
        using var _ = f;
        f.Mecha(new Vector3(0, 0, -10));
        e.SetStatus(7);
        f.Seconds(1.6f);
        var tail = (AIControlTail2)e.Controls[0];
        Assert.Equal(AIControlTail2.READYTOFLY, tail._status);
        e.SetStatus(7);          // restart: the pending steps of the first chain do nothing
        // 1.6 + 0.6 = 2.2 s is later than the moment an undisturbed chain is already dashing, so
        // APPEAR shows that the first chain's steps were dropped.
        f.Seconds(0.6f);
        Assert.Equal(AIControlTail2.APPEAR, tail._status);
        e.SetDead();
        // Exactly one idle warning means that none stayed out and none was given back twice.
        Assert.Equal(1, EffectPool.Instance.IdleCount(AIControlTail2.YUJING_URL));
    }
}
