/*
 * Runs spawned enemies through three controls: a timeline of events (4), an appear animation
 * followed by a loop (5), and attack animations or circling flight (6). One builds a fixture with
 * in-memory animators and a model, adds a monster row with the wanted control numbers and
 * parameters, and spawns the enemy inside a frame. Tests then advance simulated time and read the
 * enemy's status, transform, model parts and the battle's removal list. Random results are fixed
 * by pushing draws, which must be queued before the step that uses them: before the spawn for
 * choices made in set-up, after it for later ones.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Enemies;

/// <summary>The animation and timed controls (4, 5, 6).</summary>
public sealed class AnimationControlTests
{
    /// <summary>
    /// The asserts depend on these numbers: enemy_start_a_1 carries its root 3 units down z in 0.5
    /// s, and enemy_attack1 carries it 4 units along x in 1 s. The other clips have no curves and
    /// leave the enemy in place. Child names in the special model are looked up by the tests, and
    /// enemy_mesh_special starts inactive.
    /// </summary>
    private static MemoryResourceSource Resources() => EnemyFixture.Models()
        .Add("Model/Animator/enemy_donghua.controller.json", """
            { "name": "enemy_donghua", "default": "enemy_start_a_1", "states": [
                { "name": "enemy_start_a_1", "clip": { "length": 0.5, "curves": [ { "property": "rootPosition.z", "keys": [[0, 0], [0.5, -3]] } ] } },
                { "name": "enemy_start_a_2", "clip": { "length": 0.5, "curves": [] } },
                { "name": "enemy_start_a_4", "clip": { "length": 0.5, "curves": [] } },
                { "name": "enemy_loop_a_1", "clip": { "length": 1, "loop": true, "curves": [] } },
                { "name": "enemy_loop_a_2", "clip": { "length": 1, "loop": true, "curves": [] } },
                { "name": "enemy_loop_a_3", "clip": { "length": 1, "loop": true, "curves": [] } },
                { "name": "enemy_loop_a_4", "clip": { "length": 1, "loop": true, "curves": [] } },
                { "name": "enemy_loop_a_5", "clip": { "length": 1, "loop": true, "curves": [] } },
                { "name": "enemy_loop_a_6", "clip": { "length": 1, "loop": true, "curves": [] } },
                { "name": "enemy_loop_a_7", "clip": { "length": 1, "loop": true, "curves": [] } } ] }
            """)
        .Add("Model/Animator/enemy_donghua2.controller.json", """
            { "name": "enemy_donghua2", "default": "enemy_attack1", "states": [
                { "name": "enemy_attack1", "clip": { "length": 1, "curves": [ { "property": "rootPosition.x", "keys": [[0, 0], [1, 4]] } ] } },
                { "name": "enemy_attack2", "clip": { "length": 1, "curves": [] } } ] }
            """)
        .Add("Model/Enemy/special.template.json", """
            { "name": "special", "components": [ { "type": "BoxCollider", "size": [2, 2, 2] } ],
              "children": [ { "name": "enemy_mesh", "components": [ { "type": "MeshRenderer" } ] },
                            { "name": "enemy_mesh_special", "active": false },
                            { "name": "wing" }, { "name": "effect_js_f" }, { "name": "turret" } ] }
            """);

    /// <summary>
    /// The row callback edits the monster row before it enters the table, while the before callback
    /// runs with the row in place but ahead of the spawn, which makes it the spot for extra rows,
    /// curves and draws used in set-up. The param list holds one entry for each control in ai, in
    /// the same order. The caller disposes the fixture.
    /// </summary>
    private static (EnemyFixture f, AIControlEnemy e) One(List<uint> ai, List<List<string>> param, List<int>? formation = null,
        Action<SysMonsterData>? row = null, Action<EnemyFixture>? before = null)
    {
        var f = new EnemyFixture(Resources());
        // Row 1 has its attack point halfway through the clip; row 2 leaves it unset, which is the
        // case of an attack that may start at once. There is deliberately no row for
        // enemy_attack3.
        f.combat.SetTable<SysAnimationData>(
            (1, new SysAnimationData { unikey = 1, id = 1, animat_name = "enemy_attack1", attack_percent = 0.5f }),
            (2, new SysAnimationData { unikey = 2, id = 2, animat_name = "enemy_attack2" }));
        var r = EnemyFixture.Row(1, model: "Model/Enemy/special");
        r.ai = ai;
        r.ai_param = param;
        r.color_path = new() { "wing" };
        row?.Invoke(r);
        f.Add(r);
        before?.Invoke(f);
        f.Step(); // spawns happen inside a frame, with its frame time
        var e = f.factory.GetEnemy(1, null, null, null, new Vector3(0, 0, 10), false, formation);
        f.enemies.Add(e!);
        return (f, (AIControlEnemy)e!);
    }

    /// <summary>
    /// Single throws unless the enemy has exactly one control of this type, so a control that was
    /// not created fails here and not in a later assert.
    /// </summary>
    private static T Control<T>(AIControlEnemy e) where T : AIControlBase => e.Controls.OfType<T>().Single();

    /// <summary>
    /// Flattens each event to three strings, so (4, 0.5f, "2") becomes "4", "0.5", "2". The
    /// invariant culture keeps the dot in the time whatever the machine's settings.
    /// </summary>
    private static List<string> Timeline(params (int kind, float time, string args)[] events) =>
        events.SelectMany(x => new[] { x.kind.ToString(), x.time.ToString(System.Globalization.CultureInfo.InvariantCulture), x.args }).ToList();

    // ---- control 4 ----

    [Fact]
    public void Events_due_in_one_frame_run_from_the_last_listed_to_the_first_and_time_0_runs_at_once()
    {
        // The time-0 event has already run during the spawn, which is why status 6 and two pending
        // events are seen before another frame passes.
        var (f, e) = One(new() { 4 }, new() { Timeline((4, 0, "6"), (4, 0.5f, "2"), (4, 0.5f, "4")) });
        using var _ = f;
        Assert.Equal(6u, e.Status);
        Assert.Equal(2, Control<AIControlTimeEvent>(e).Pending.Count);
        f.Seconds(0.6f);
        // the one listed later (4) ran first, so the earlier one (2) is what stays
        Assert.Equal(2u, e.Status);
        Assert.Empty(Control<AIControlTimeEvent>(e).Pending);
    }

    [Fact]
    public void A_timeline_ending_in_status_0_repeats_with_all_its_events()
    {
        // Setting status 0 refills the timeline and restarts its clock. The sums go 1.5 (event at
        // 1 gives 2), 3.1 (event at 3 gives 0, clock near 0 again), then about 1.6 and 3.2 in the
        // second round, with the same two results.
        var (f, e) = One(new() { 4 }, new() { Timeline((4, 1, "2"), (4, 3, "0")) });
        using var _ = f;
        var seen = new List<uint>();
        foreach (float t in new[] { 1.5f, 1.6f, 1.5f, 1.6f })
        {
            f.Seconds(t);
            seen.Add(e.Status);
        }
        Assert.Equal(new uint[] { 2, 0, 2, 0 }, seen);
    }

    [Fact]
    public void A_restart_in_mid_walk_leaves_the_new_timeline_whole_against_the_reset_clock()
    {
        // [1] restarts at 1.0 while [0] (time 0.1) is already done; [2] ran at 0.9
        var (f, e) = One(new() { 4 }, new() { Timeline((4, 0.1f, "2"), (4, 1f, "0"), (4, 0.9f, "6")) });
        using var _ = f;
        var t = Control<AIControlTimeEvent>(e);
        f.Seconds(0.95f);
        Assert.Equal(6u, e.Status);
        Assert.Single(t.Pending);
        // Three pending events mean that the finished ones are back too. The walk goes from last
        // to first, so it still has to pass [0] after the restart; measured against the old clock
        // of 1.0, its time of 0.1 would be due at once, leaving two pending and status 2.
        f.RunUntil(() => t.Pending.Count == 3);
        Assert.Equal(0u, e.Status);
        Assert.True(t.Clock < 0.05f);
        // Takes the new round past 0.1 s, where the restored first event sets status 2 again.
        f.Seconds(0.2f);
        Assert.Equal(2u, e.Status);
    }

    /// <summary>
    /// The chance is in ten-thousandths and the comparison includes equality: chance 0 still marks
    /// on a draw of exactly 0 but not on 0.01, and 5000 fails at 0.6.
    /// </summary>
    [Theory]
    [InlineData("10000", 0.99f, true)]
    [InlineData("0", 0f, true)]
    [InlineData("0", 0.01f, false)]
    [InlineData("5000", 0.6f, false)]
    public void The_extra_drop_mark_comes_with_its_chance_and_shows_the_special_mesh_until_death(string chance, float draw, bool marked)
    {
        var (f, e) = One(new() { 4 }, new() { Timeline((10, 0.1f, chance)) });
        using var _ = f;
        // Pushed after the spawn, because the event at 0.1 s has not rolled yet.
        f.random.Push(draw);
        f.Seconds(0.2f);
        var special = e.Model!.transform.Find("enemy_mesh_special")!.gameObject;
        Assert.Equal(marked, Control<AIControlTimeEvent>(e).ExtraMarked);
        Assert.Equal(marked ? 10 : 0, e.monsterVo!.extraNum);
        Assert.Equal(marked, special.activeSelf);
        e.SetDead();
        Assert.False(special.activeSelf);
    }

    [Fact]
    public void Placing_events_put_the_enemy_before_the_mecha_clamp_it_and_a_bad_argument_is_logged_and_skipped()
    {
        // The times are spaced so that each step can be checked alone. The two events with bad
        // arguments sit between good ones, so the removal at 0.5 s shows that the timeline goes on
        // after a failure.
        var (f, e) = One(new() { 4 }, new() { Timeline((5, 0.1f, ""), (9, 0.2f, "3,5"), (6, 0.3f, "no such part,0,90,0"), (4, 0.4f, "x"), (3, 0.5f, "")) });
        using var _ = f;
        f.Mecha(new Vector3(2, 0, -10));
        // Kind 5 keeps the enemy's facing and places it so that the mecha is 40 ahead: facing down
        // z with the mecha at z -10, that is z 30, with x taken over from the mecha.
        e.transform.eulerAngles = new Vector3(0, 180, 0);
        f.Seconds(0.15f);
        // the mecha lies 40 straight ahead
        var p = e.transform.position;
        Assert.Equal(2f, p.X, 3);
        Assert.Equal(30f, p.Z, 3);
        // The event with "3,5" now pulls z from 30 down to 5 and leaves x at 2.
        f.Seconds(0.1f);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 5), e.transform.position) < 1e-3f);
        f.Seconds(0.2f);
        Assert.True(f.Logged("event kind 6 at 0.3 s failed"));
        Assert.True(f.Logged("event kind 4 at 0.4 s failed"));
        // The failed kind 4 event left the status untouched.
        Assert.Equal(7u, e.Status);
        f.Seconds(0.1f);
        Assert.Contains(((EnemyBase)e, RemoveEnemyReson.OUT_OF_VIEW), f.battle.removed);
    }

    [Fact]
    public void A_timed_move_still_running_when_the_enemy_leaves_never_moves_its_next_life()
    {
        // the next life is a plain monster of the same model
        var (f, e) = One(new() { 4 }, new() { Timeline((11, 0.1f, "20,2"), (12, 0.1f, "2")) },
            before: x => x.Add(EnemyFixture.Row(2, model: "Model/Enemy/special")));
        using var _ = f;
        f.Mecha(new Vector3(10, 0, -10));
        f.Seconds(0.5f);
        e.SetOutOfView();
        var again = f.factory.GetEnemy(2, null, null, null, new Vector3(-5, 0, 5), false, null)!;
        // The factory hands back the very same object, so a move still bound to it would show up
        // in the new life. The position and rotation taken next are compared after 3 s, longer
        // than the old moves had left.
        Assert.Same(e, again);
        again.transform.position = new Vector3(-5, 0, 5);
        var turn = again.transform.rotation;
        f.Seconds(3f);
        Assert.Equal(new Vector3(-5, 0, 5), again.transform.position);
        Assert.Equal(turn, again.transform.rotation);
    }

    // ---- control 5 ----

    [Theory]
    [InlineData(1, 2, 1, 4)]
    [InlineData(0, 3, 0, 1)]
    [InlineData(1, 3, 2, 4)]
    [InlineData(2, 3, 3, 2)]
    [InlineData(0, 2, 0, 1)]
    [InlineData(1, 7, 0, 0)]
    public void The_appear_number_comes_from_the_formation_place(int column, int size, int row, int number)
    {
        // The formation list is 1, column, size, row. Column 1 of 3 gives appear number 4, and a
        // place with no appear animation, such as column 1 of 7, gives 0, for which there is no
        // animator state to check.
        var (f, e) = One(new() { 5 }, new() { new() }, new() { 1, column, size, row });
        using var _ = f;
        Assert.Equal(number, Control<AIControlAnimatStand>(e).AnimatIndex);
        Assert.Equal(0u, e.Status);
        if (number > 0) Assert.True(Control<AIControlAnimatStand>(e).OwnAnimator!.GetCurrentAnimatorStateInfo(0).IsName("enemy_start_a_" + number));
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.7f, 2)]
    public void A_lone_member_draws_one_of_the_first_two_appear_numbers(float draw, int number)
    {
        // A size of 1 makes the control draw its number during the spawn, so the draw is queued
        // through the before callback: 0.2 gives 1 and 0.7 gives 2.
        var (f, e) = One(new() { 5 }, new() { new() }, new() { 1, 0, 1, 0 }, before: x => x.random.Push(draw));
        using var _ = f;
        Assert.Equal(number, Control<AIControlAnimatStand>(e).AnimatIndex);
    }

    [Fact]
    public void The_appear_moves_the_enemy_by_its_root_track_then_a_loop_starts_and_the_enemy_may_attack()
    {
        // The draw of 0.1 picks appear 1, the one start clip with a root track; with another
        // number the enemy would not move and the position assert would fail.
        var (f, e) = One(new() { 5 }, new() { new() }, new() { 1, 0, 1, 0 }, before: x => x.random.Push(0.1f));
        using var _ = f;
        // Queued for the loop choice made when the appear ends; 0.5 lands on enemy_loop_a_4, the
        // middle of the seven loops.
        f.random.Push(0.5f);
        var start = e.transform.position;
        f.RunUntil(() => e.Status == 7);
        var anim = Control<AIControlAnimatStand>(e).OwnAnimator!;
        Assert.True(anim.applyRootMotion);
        // The track covers 3 units in all; asking for 2.5 leaves room for frame steps at its ends.
        Assert.True(e.transform.position.Z < start.Z - 2.5f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("enemy_loop_a_4"));
        f.Seconds(8f);
        Assert.Equal(7u, e.Status);
    }

    [Fact]
    public void A_timeline_listed_before_the_appear_control_starts_again_when_the_appear_begins()
    {
        var (f, e) = One(new() { 4, 5 }, new() { Timeline((1, 0, "enemy_mesh")), new() }, new() { 1, 0, 1, 0 });
        using var _ = f;
        // the time-0 event ran in the timeline's own set-up; the appear's status 0 put it back
        var t = Control<AIControlTimeEvent>(e);
        Assert.Single(t.Pending);
        Assert.Equal(0f, t.Clock);
    }

    // ---- control 6 ----

    [Theory]
    [InlineData(10, 7u, 0.5f)]
    [InlineData(0, 6u, 0.5f)]
    public void An_attack_animation_hides_the_colour_parts_until_its_attack_point_and_leaves_at_its_end(int chance, uint status, float draw)
    {
        // The formation list names animation 1 and a chance. With a draw of 0.5, chance 10 leads
        // to status 7 at the attack point, while chance 0 falls back to the row's init_status of
        // 6. Until that point the status stays 0.
        var (f, e) = One(new() { 6 }, new() { new() }, new() { 1, 1, chance }, r => r.init_status = 6, x => x.random.Push(draw));
        using var _ = f;
        var c = Control<AIControlAnimatAll>(e);
        var wing = e.Model!.transform.Find("wing")!.gameObject;
        var flame = e.Model.transform.Find("effect_js_f")!.gameObject;
        Assert.Equal(0u, e.Status);
        Assert.False(wing.activeSelf);
        Assert.True(flame.activeSelf);
        f.RunUntil(() => c.PartsShown);
        Assert.Equal(status, e.Status);
        Assert.False(flame.activeSelf);
        // The attack point is 0.5 of the clip, and the upper limit allows for the frame in which
        // it is noticed. Half of the 4-unit root track is 2, hence more than 1.8 along x.
        Assert.InRange(c.OwnAnimator!.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.5f, 0.6f);
        Assert.True(e.transform.position.X > 1.8f);
        f.RunUntil(() => f.battle.removed.Any(x => x.enemy == e));
        Assert.Equal(RemoveEnemyReson.OUT_OF_VIEW, f.battle.removed.Single(x => x.enemy == e).reson);
    }

    [Fact]
    public void An_attack_without_an_attack_point_may_attack_at_once_and_an_unknown_animation_is_logged()
    {
        // With no attack point set, the parts are shown and status 7 is reached in the spawn
        // itself, so no time is advanced before the asserts.
        var (f, e) = One(new() { 6 }, new() { new() }, new() { 1, 2, 10 });
        using var _ = f;
        Assert.Equal(7u, e.Status);
        Assert.True(Control<AIControlAnimatAll>(e).PartsShown);
        var (g, e2) = One(new() { 6 }, new() { new() }, new() { 1, 3, 10 });
        using var __ = g;
        Assert.True(g.Logged("no animation row \"enemy_attack3\""));
    }

    [Fact]
    public void A_circle_flies_at_its_radius_speed_steered_by_its_curve_and_leaves_after_its_life()
    {
        // Curve 77 is flat at 90, which keeps the path straight and lets the distance flown in one
        // second be compared directly with the speed.
        var (f, e) = One(new() { 6 }, new() { new() }, new() { 2, 5, 2, 4, 77, 90, 2, 3 }, before: x => x.combat.AddCurve(77, (0, 90), (10, 90)));
        using var _ = f;
        var c = Control<AIControlAnimatAll>(e);
        // The speed is the circumference at radius 11 covered in 4 s, about 17.28 units a second.
        Assert.Equal(2 * MathF.PI * 11 / 4, c.Speed, 3);
        Assert.Equal(7u, e.Status);
        var start = e.transform.position;
        f.Seconds(1f);
        // heading 90: along world +x
        Assert.Equal(c.Speed, e.transform.position.X - start.X, 1);
        Assert.Equal(90f, e.ModelParent!.transform.localEulerAngles.Z, 0);
        Assert.DoesNotContain(f.battle.removed, x => x.enemy == e);
        f.RunUntil(() => f.battle.removed.Any(x => x.enemy == e), 75);
    }

    [Fact]
    public void A_circle_whose_heading_curve_is_missing_is_logged_and_flies_on_its_formation_heading()
    {
        // Curve 78 is never added. The heading must then stay as it was after the spawn while the
        // enemy still moves forward, so both are compared over one second.
        var (f, e) = One(new() { 6 }, new() { new() }, new() { 2, 5, 2, 4, 78, 0, 2, 3 });
        using var _ = f;
        Assert.True(f.Logged("no heading curve 78"));
        var start = e.transform.position;
        var heading = e.transform.eulerAngles;
        f.Seconds(1f);
        Assert.Equal(heading, e.transform.eulerAngles);
        Assert.True(Vector3.Distance(start, e.transform.position) > 1f);
    }
}
