/*
 * Checks enemy controls that act on more than the enemy's own flight: a buff on the mecha, model
 * parts, a linked enemy, a boss animation with its skill, wandering, and escorts. The helpers fill
 * the tables and queue the random draws before spawning, because the controls make their choices
 * as the enemy is made. The tests then step the battle, or end a life by death or by leaving the
 * view, and check what happens to everything tied to that enemy. Enemies are pooled, so several
 * checks compare life numbers or instances to tell one life from the next.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Enemies;

public sealed class PartControlTests
{
    /// <summary>
    /// Spawns one enemy with a single control at the origin. `row` may override the defaults, the
    /// death action included. `before` runs after the row is added and ahead of the spawn, so the
    /// buffs, skills, other rows and draws it supplies are ready when the control is built.
    /// </summary>
    private static (EnemyFixture f, AIControlEnemy e) One(uint ai, List<string> param, Action<EnemyFixture>? before = null, Action<SysMonsterData>? row = null, string model = "Model/Enemy/fighter")
    {
        var f = new EnemyFixture();
        var r = EnemyFixture.Row(1, model: model, hp: 100);
        r.ai = new() { ai };
        r.ai_param = new() { param };
        r.dead_action = 1;
        row?.Invoke(r);
        f.Add(r);
        before?.Invoke(f);
        return (f, f.Spawn(1, new Vector3(0, 0, 0)));
    }

    /// <summary>
    /// Single makes the test fail when the enemy has no control of this type, or more than one.
    /// </summary>
    private static T Control<T>(AIControlEnemy e) where T : AIControlBase => e.Controls.OfType<T>().Single();

    [Fact]
    public void The_near_buff_is_on_the_mecha_exactly_while_it_is_inside_the_radius_and_goes_at_the_enemys_death()
    {
        // Buff 150 within a radius of 5. Its time of 99 keeps it from running out during the test,
        // so only distance or death can take it away.
        var (f, e) = One(8, new() { "150", "5" }, x => x.combat.Add(new SysBuffData { unikey = 150, id = 150, type = BuffControl.BUFF_TYPE_NOTHING, time = 99 }));
        using var _ = f;
        var mecha = f.combat.Mecha(new Vector3(0, 0, 4.9f));
        var buffs = mecha.GetBuffControl();
        // 4.9 and 5.1 lie on either side of the radius, and the later entries check that the buff
        // returns after being lost. The last one ends inside, so the buff is on when the enemy
        // dies.
        foreach (var (z, inside) in new[] { (4.9f, true), (5.1f, false), (3f, true), (20f, false), (1f, true) })
        {
            mecha.transform.position = new Vector3(0, 0, z);
            f.Step();
            Assert.Equal(inside, buffs.HasBuffByID(150));
        }
        e.SetDead();
        Assert.False(buffs.HasBuffByID(150));
    }

    [Fact]
    public void Hidden_parts_come_back_at_death()
    {
        // The third name matches no child of the model; it must be passed over without stopping
        // the other two from being hidden.
        var (f, e) = One(11, new() { "wing", "turret", "no such part" });
        using var _ = f;
        var wing = e.Model!.transform.Find("wing")!.gameObject;
        var turret = e.Model.transform.Find("turret")!.gameObject;
        Assert.False(wing.activeSelf);
        Assert.False(turret.activeSelf);
        e.SetDead();
        Assert.True(wing.activeSelf && turret.activeSelf);
    }

    /// <summary>
    /// Builds a carrier whose control attaches an enemy of row 2 at offset (1, 0, -2). Row 2 goes
    /// in through `before`, as it must exist when the carrier is spawned. `deadAction` replaces the
    /// carrier's own death action, while the linked enemy's stays 1.
    /// </summary>
    private static (EnemyFixture f, AIControlEnemy carrier, EnemyBase linked) Carrier(int deadAction)
    {
        var (f, e) = One(13, new() { "2", "1", "0", "-2" }, x => x.Add(EnemyFixture.Row(2, hp: 10)).dead_action = 1, r => r.dead_action = deadAction);
        var linked = Control<AIControlRelateLive>(e).Linked!;
        return (f, e, linked);
    }

    [Fact]
    public void Any_end_of_the_linked_enemy_kills_its_carrier_with_a_strong_shake()
    {
        var (f, e, linked) = Carrier(1);
        using var _ = f;
        Assert.Same(e.Model!.transform, linked.transform.parent);
        Assert.Equal(new Vector3(1, 0, -2), linked.transform.localPosition);
        // The linked enemy hangs on the carrier's model and is not listed among the fixture's
        // enemies.
        Assert.DoesNotContain(linked, f.enemies);
        // Leaving the view is enough: the carrier dies although its linked enemy was not shot
        // down.
        linked.SetOutOfView();
        Assert.True(e.IsDeadInLife);
        Assert.Contains("Shake(0.3,3)", f.battle.calls);
    }

    [Fact]
    public void A_killed_carrier_keeps_its_linked_enemy_while_it_lingers_and_sends_it_off_before_it_is_pooled()
    {
        // death action 4 lingers; its kind-2 entry ends the life with action 1 a second later
        var (f, e, linked) = Carrier(4);
        using var _ = f;
        e.Row.dead_info = new() { new() { "2", "4", "die", "1", "1" } };
        // The life number names this one life, so IsLife turns false once the enemy is pooled,
        // even though the object itself lives on.
        int life = linked.Life;
        e.SetDead();
        Assert.True(linked.IsLife(life));
        Assert.Same(e.Model!.transform, linked.transform.parent);
        // Just past the one-second delay of the entry above, when the carrier's lingering ends.
        f.Seconds(1.1f);
        Assert.False(linked.IsLife(life));   // it left (pooled), not parked inside the pooled carrier
        Assert.False(linked.transform.IsChildOf(e.transform));
        // Takes the carrier out of the pool again. A linked enemy still attached from the last
        // life would show up below as a second child; the search includes inactive objects.
        var again = f.factory.GetEnemy(1, null, null, null, Vector3.Zero, false, null)!;
        Assert.Same(e, again);
        // the carrier's next life carries only its own new linked enemy
        var carried = again.Model!.GetComponentsInChildren<EnemyBase>(true).Where(x => !ReferenceEquals(x, again)).ToList();
        Assert.Single(carried);
        Assert.Same(Control<AIControlRelateLive>((AIControlEnemy)again).Linked, carried[0]);
    }

    [Fact]
    public void A_carrier_leaving_the_view_takes_its_linked_enemy_along()
    {
        var (f, e, linked) = Carrier(1);
        using var _ = f;
        int life = linked.Life;
        e.SetOutOfView();
        Assert.False(linked.IsLife(life));
        // Here the linked enemy's end must not kill the carrier in turn, since the carrier is
        // itself leaving.
        Assert.False(e.IsDeadInLife);
    }

    [Fact]
    public void The_boss_core_plays_its_drawn_variant_uses_its_skill_and_leaves_when_played_through()
    {
        // The variants fit 1 plus the whole part of draw × 9, for parameters 1 and 10: 0.15 gives
        // 1.35 and so variant 2, 0.9 gives 8.1 and so 9, 0.5 gives 4.5 and so 5. Variant 5 uses no
        // skill.
        foreach (var (draw, variant, skill) in new[] { (0.15f, 2, 9901u), (0.9f, 9, 9902u), (0.5f, 5, 0u) })
        {
            var (f, e) = One(18, new() { "1", "10" }, x =>
            {
                x.AddSkill(9901);
                x.AddSkill(9902);
                x.random.Push(draw);
            }, model: "Model/Enemy/animated");
            // Declared inside the loop, so each fixture is disposed before the next draw builds
            // its own.
            using var _ = f;
            var core = Control<AIControlBossCore>(e);
            Assert.Equal(variant, core.Variant);
            Assert.Equal(skill == 0 ? Array.Empty<uint>() : new[] { skill }, f.runners[0].used);
            Assert.True(e.ModelAnimator!.GetCurrentAnimatorStateInfo(0).IsName("boss_hexin_ani" + variant));
            int life = e.Life;
            f.Seconds(0.5f);
            Assert.False(e.IsLife(life));
        }
    }

    [Fact]
    public void More_thresholds_than_parts_break_every_part_once_and_then_nothing()
    {
        // Two breakable parts, each with a visible live mesh and a dead mesh that starts inactive;
        // breaking a part must swap the two.
        var f0 = EnemyFixture.Models().Add("Model/Enemy/crash.template.json", """
            { "name": "crash", "components": [ { "type": "BoxCollider", "size": [2, 2, 2] } ], "children": [
              { "name": "a", "children": [ { "name": "live_mesh", "components": [ { "type": "MeshRenderer" } ] }, { "name": "dead_mesh", "active": false }, { "name": "effectPoint" } ] },
              { "name": "b", "children": [ { "name": "live_mesh", "components": [ { "type": "MeshRenderer" } ] }, { "name": "dead_mesh", "active": false }, { "name": "effectPoint" } ] } ] }
            """);
        var f = new EnemyFixture(f0);
        using var _ = f;
        var r = EnemyFixture.Row(1, model: "Model/Enemy/crash", hp: 100);
        r.ai = new() { 19 };
        // Part names come first and the thresholds last, in falling order: three thresholds for
        // two parts.
        r.ai_param = new() { new() { "a", "b", "75,50,25" } };
        f.Add(r);
        var e = f.Spawn(1, Vector3.Zero);
        var c = Control<AIControlCrashPart>(e);
        e.curHP = 20;   // below every threshold at once
        // One step uses up one threshold, even with the hit points already below all three, so the
        // parts break on successive frames.
        f.Step();
        Assert.Single(c.DeadParts);
        f.Step();
        Assert.Equal(2, c.DeadParts.Count);
        f.Step();   // the third threshold finds no live part: it is used up and nothing breaks
        Assert.Empty(c.Thresholds);
        Assert.Equal(2, c.DeadParts.Count);
        f.Step();
        foreach (var p in c.DeadParts)
        {
            Assert.False(p.Find("live_mesh")!.gameObject.activeSelf);
            Assert.True(p.Find("dead_mesh")!.gameObject.activeSelf);
        }
        // One shake for each broken part; the third threshold adds none.
        Assert.Equal(2, f.battle.calls.Count(x => x == "Shake(0.3,1)"));
        Assert.DoesNotContain(f.combat.host.log.Entries, x => x.Message.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_status_0_glides_20_forward_then_wanders_inside_the_box_and_restarts_replace_the_running_chain()
    {
        var f = new EnemyFixture();
        using var _ = f;
        var r = EnemyFixture.Row(1, hp: 100);
        r.ai = new() { 16 };
        r.ai_param = new() { new() { "3" } };
        f.Add(r);
        var e = f.factory.GetEnemy(1, null, null, null, new Vector3(2, 0, -10), false, null)!;
        var c = Control<AIControlAIStand>((AIControlEnemy)e);
        e.SetStatus(0);
        // Just over the second that the glide takes: 20 forward from z -10 ends at z 10, with x
        // kept at 2.
        f.Seconds(1.05f);
        Assert.Equal(AIControlAIStand.IDLE, c.State);
        Assert.Equal(new Vector3(2, 0, 10), c.IdleStartPos);
        Assert.Equal(EnemyBase.STATE_ATTACK_HIT_BEHIT, e.Status);
        // The bounds are checked on every frame, so a brief excursion between two turning points
        // would be noticed.
        for (int i = 0; i < 600; i++)
        {
            f.Step();
            var p = e.transform.position;
            Assert.InRange(p.X, -12f, 12f);
            Assert.InRange(p.Z, 0f, 17f);
        }
        // three more restarts, one during the glide: one chain of moves is left
        e.SetStatus(0);
        f.Seconds(2f);
        e.SetStatus(0);
        // Half a second is still within the glide, so the next restart interrupts it, whereas the
        // one before interrupted the wandering.
        f.Seconds(0.5f);
        e.SetStatus(0);
        f.Seconds(3f);
        // Kill returns how many moves it ended for this enemy; more than 1 would mean that an
        // earlier chain was still running.
        Assert.Equal(1, Sortie.Framework.Tweening.Tweens.Kill(e));
    }
}

/// <summary>Control 10: the escort carrier and its two formations of type 401.</summary>
public sealed class EscortCarrierTests
{
    /// <summary>
    /// A formation of difficulty 8 under key `sub` that yields one escort, at the given x. Giving
    /// each row a different x lets a test tell from an escort's position which row it came from.
    /// </summary>
    private static SysArrayData Formation(uint id, uint sub, float x) => new()
    {
        unikey = id, id = id, type = AIControlCreateList.FormationType, difficult = 8, sub_diff = sub, condition = 1,
        length = new() { 1, 0, 1 }, time = new() { 0, 0 }, x = new() { 0, x }, y = new() { 0, 0 }, z = new() { 0, 1 },
        euler = new() { 0, 0 }, pos_ratio = new() { 0, 1 }, scale = 1, monsterid = new() { new() { 0, 50 } },
    };

    /// <summary>
    /// Prepares a carrier with five formations, two of them under key 1, and spawns it with its
    /// three draws queued in the order they are used. InitArrayData runs once the rows are set and
    /// before the spawn, which needs them by difficulty and key.
    /// </summary>
    private static (EnemyFixture f, AIControlEnemy carrier) Carrier(float v)
    {
        var f = new EnemyFixture();
        f.combat.SetTable<SysMonstertypeData>((50, new SysMonstertypeData { unikey = 50, id = 50, typeID = 50, monsterList = new() { new() { 10000, 2 } } }));
        f.combat.SetTable<SysArrayData>(
            (11, Formation(11, 1, 1)), (12, Formation(12, 1, 2)), (13, Formation(13, 2, 3)), (14, Formation(14, 3, 4)), (15, Formation(15, 4, 5)));
        ArrayDataManager.Instance.InitArrayData();
        var r = EnemyFixture.Row(1);
        r.ai = new() { 10 };
        r.ai_param = new() { new() { "0", "turret", "wing" } };
        f.Add(r);
        f.Add(EnemyFixture.Row(2, hp: 10));
        // v, the difficulty (7 + 1), then the pick among key 1's two rows
        f.random.Push(v, 0.3f, 0.6f);
        return (f, f.Spawn(1, new Vector3(0, 0, 10)));
    }

    /// <summary>
    /// With 0.7 the first side takes keys 1 and 3 and the second keys 2 and 4; with 0.5 they swap.
    /// Of key 1's rows (x 1 and 2), the draw of 0.6 picks the one at 2, so the x values are 2 and 4
    /// against 3 and 5, negated on the second side.
    /// </summary>
    [Theory]
    [InlineData(0.7f, new[] { 2f, 4f }, new[] { -3f, -5f })]
    [InlineData(0.5f, new[] { 3f, 5f }, new[] { -2f, -4f })]
    public void The_two_sides_take_opposite_keys_and_the_second_is_mirrored(float v, float[] first, float[] second)
    {
        var (f, carrier) = Carrier(v);
        using var _ = f;
        var c = carrier.Controls.OfType<AIControlCreateList>().Single();
        Assert.Equal(8, c.Difficulty);
        Assert.True(f.Logged("diff = 8"));
        var escorts = c.Escorts.ToList();
        var turret = carrier.Model!.transform.Find("turret");
        var wing = carrier.Model.transform.Find("wing");
        Assert.Equal(first, escorts.Where(e => e.transform.parent == turret).Select(e => e.transform.localPosition.X).Order());
        // Sorted and then reversed, to match the expected values, which run from -3 down to -5.
        Assert.Equal(second, escorts.Where(e => e.transform.parent == wing).Select(e => e.transform.localPosition.X).Order().Reverse());
        // Both formation times are 0, so every escort is out by the end of the spawn and no
        // formation is left in progress.
        Assert.Empty(c.Progresses);
    }

    [Fact]
    public void Escorts_follow_the_carriers_status_and_end_with_it_but_one_gone_and_reused_is_left_alone()
    {
        var (f, carrier) = Carrier(0.7f);
        using var _ = f;
        var escorts = carrier.Controls.OfType<AIControlCreateList>().Single().Escorts.ToList();
        Assert.Equal(4, escorts.Count);
        escorts[0].SetOutOfView();
        // Row 2 shares the model of the escort that just left, so the pool hands out that same
        // object for an unrelated life. The carrier must no longer pass its status or its death on
        // to it.
        var reused = f.Spawn<EnemyBase>(2, new Vector3(5, 0, 5));
        Assert.Same(escorts[0], reused);
        carrier.SetStatus(2);
        Assert.Equal(7u, reused.Status);
        Assert.All(escorts.Skip(1), e => Assert.Equal(2u, e.Status));
        carrier.SetDead();
        Assert.All(escorts.Skip(1), e => Assert.True(e.IsDeadInLife));
        Assert.False(reused.IsDeadInLife);
    }

    [Fact]
    public void A_carrier_leaving_the_view_takes_its_escorts_and_one_without_rows_says_so()
    {
        var (f, carrier) = Carrier(0.7f);
        using var _ = f;
        var escorts = carrier.Controls.OfType<AIControlCreateList>().Single().Escorts.ToList();
        carrier.SetOutOfView();
        // Found in the pool's list for their model, yet not dead: they left with the carrier and
        // were not killed.
        Assert.All(escorts, e => Assert.Contains(e, f.factory.GetList("Model/Enemy/fighter")));
        Assert.All(escorts, e => Assert.False(e.IsDeadInLife));

        // Two draws are enough this time, as without any rows there is no pick to make.
        f.random.Push(0.7f, 0.9f);  // difficulty 11 has no rows
        var lone = f.Spawn(1, new Vector3(0, 0, 10));
        Assert.True(f.Logged("formation type 401 has no rows at difficulty 11; no escorts"));
        // The carrier itself is still spawned; it merely has no escorts.
        Assert.Empty(lone.Controls.OfType<AIControlCreateList>().Single().Escorts);
    }
}
