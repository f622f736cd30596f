/*
 * Runs the enemy mecha and the turret meteorite through scripted scenes built on in-memory model
 * templates. Each test first calls Fixture, which registers one bullet, one shoot point and
 * monster row 8, then creates its enemies from that row and moves time on with f.Seconds or
 * f.Step. The factories are reached through static instances, so the fixture has to exist before
 * an enemy is made. Random placement is scripted too: values pushed to f.random must be queued
 * before the spawn that draws them.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Combat;

namespace Sortie.Game.Tests.Enemies;

/// <summary>The black hole's enemy mecha and the turret meteorite.</summary>
public sealed class EnemyMechaTests
{
    private static MemoryResourceSource Resources() => EnemyFixture.Models()
        .Add("Other/ChangeToUI.template.json", """{ "name": "ChangeToUI", "children": [ { "name": "animat" } ] }""")
        .Add("Model/Enemy/rock_pao.template.json", """
            { "name": "rock_pao", "components": [ { "type": "SphereCollider", "radius": 1 } ],
              "children": [ { "name": "meteorolite" },
                            { "name": "enemy_pao", "children": [ { "name": "shootpoint_1", "position": [0, 0, 1] } ] } ] }
            """);

    /// <summary>
    /// Monster id 8 is used for either kind, and Turret looks up the same id. A type other than
    /// Mecha gets the rock_pao model, whose enemy_pao child carries shootpoint_1. Both shoot point
    /// lists name 901, which in turn names bullet 90001, so the ids must be changed together.
    /// </summary>
    private static EnemyFixture Fixture(uint type, uint sub = 0)
    {
        var f = new EnemyFixture(Resources());
        f.combat.Add(CombatFixture.Bullet(90001, speed: 0, life: 30));
        f.combat.Add(CombatFixture.Point(901, bullet: 90001, cd: 0.5f));
        var row = EnemyFixture.Row(8, model: type == MonsterType.Mecha ? "Model/Enemy/fighter" : "Model/Enemy/rock_pao", type: type);
        row.shoot_points = new() { 901 };
        row.shoot_points_mode4 = new() { 901 };
        row.sub_type = sub;
        f.Add(row);
        return f;
    }

    [Fact]
    public void The_mecha_takes_its_pose_and_fires_only_at_status_7()
    {
        using var f = Fixture(MonsterType.Mecha);
        var spawner = (IEnemySpawner)EnemyFactory.Instance;
        var m = Assert.IsType<EnemyMecha>(spawner.GetEnemy(8, null, null, null, Vector3.Zero, false, null));
        Assert.True(spawner.IsEnemyMecha(m));
        Assert.Equal(new Vector3(8, 8, 8), m.transform.localScale);
        Assert.True(Vector3.Distance(new Vector3(320, 180, 0), m.transform.localEulerAngles) < 1e-2f);
        Assert.Equal(new Vector3(0, -8, 8), m.transform.position);
        Assert.Equal(7u, m.Status);
        // With a cooldown of 0.5, two seconds leave room for about four shots. Asking for at least
        // three keeps the test from depending on the exact frame of the first shot.
        f.Seconds(2f);
        int fired = BulletFactory.Instance.createdCount;
        Assert.True(fired >= 3);
        m.SetStatus(6);
        f.Seconds(2f);
        Assert.Equal(fired, BulletFactory.Instance.createdCount);
    }

    [Fact]
    public void Handed_to_the_model_display_the_mecha_stops_under_its_holder_and_disposing_leaves_without_a_death_event()
    {
        using var f = Fixture(MonsterType.Mecha);
        var m = f.Spawn<EnemyMecha>(8, Vector3.Zero);
        m.ChangeToUI();
        Assert.True(m.IsChangedToUI);
        Assert.Equal(0u, m.Status);
        Assert.Equal("animat", m.transform.parent!.name);
        Assert.All(m.GetComponentsInChildren<Transform>(true), t => Assert.Equal(LayerManager.ModelLayer, t.gameObject.layer));
        // Held in a local because the last check needs this very object after the mecha is
        // disposed.
        var holder = m.ChangeGo!;
        int deaths = f.Count(CommonEnum.ENEMY_DEAD, () => EnemyFactory.Instance.DisposeMecha(m));
        Assert.Equal(0, deaths);
        Assert.Contains((m as EnemyBase, RemoveEnemyReson.OUT_OF_VIEW), f.battle.removed);
        // Existence is checked after one step, so removal need not be complete when DisposeMecha
        // returns.
        f.Step();
        Assert.False(m.Exists());
        Assert.False(holder.Exists());
    }

    /// <summary>
    /// Needs row 8 from Fixture. SetInfo comes before ReNew, which chooses the place, and the
    /// turret joins f.enemies last, so it is not in that list while its own place is drawn.
    /// </summary>
    private static MeteorolitePao Turret(EnemyFixture f)
    {
        var go = new GameObject("meteorolite_pao");
        var pao = go.AddComponent<MeteorolitePao>();
        var row = DataCenter.Instance.getSysVoByID<SysMonsterData>(8)!;
        pao.SetInfo(new MonsterVo { resourcesID = row.resourcesID, id = 8, sysMonsterData = row, groupType = GroupType.ENEMY, type = (int)row.type });
        pao.ReNew();
        f.enemies.Add(pao);
        return pao;
    }

    [Theory]
    [InlineData(MeteorolitePao.SUB_TYPE_FOLLOW)]
    [InlineData(MeteorolitePao.SUB_TYPE_ROTATION)]
    public void The_turret_meteorite_drifts_fires_from_its_turret_and_aims_or_spins(uint sub)
    {
        using var f = Fixture(MonsterType.Meteorolite_PAO, sub);
        f.Mecha(new Vector3(10, 0, 23));
        f.random.Push(0.5f); // x = 0
        var pao = Turret(f);
        Assert.Equal(new Vector3(0, 0, 23), pao.transform.position);
        Assert.Equal(7u, pao.Status);
        Assert.Equal("shootpoint_1", pao.GetShootPoint(1)!.name);
        Assert.Same(pao.Pao, pao.GetShootPoint(1)!.parent);
        f.Seconds(1f);
        Assert.Equal(23f - 6f, pao.transform.position.Z, 1);
        Assert.True(BulletFactory.Instance.createdCount >= 1);
        // After one second the turret is near (0, 0, 17), so the mecha lies at an offset of about
        // (10, 0, 6) and following gives atan2(10, 6), roughly 59 degrees. Spinning gives 60, so
        // rounding to whole degrees is just fine enough to tell the two apart.
        float yaw = pao.Pao!.eulerAngles.Y;
        if (sub == MeteorolitePao.SUB_TYPE_FOLLOW)
        {
            var d = new Vector3(10, 0, 23) - pao.Pao.position;
            Assert.Equal(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, yaw, 0);
        }
        else Assert.Equal(60f, yaw, 0);
    }

    [Fact]
    public void A_turret_meteorite_keeps_away_from_other_meteorites_nine_times_then_takes_the_tenth()
    {
        using var f = Fixture(MonsterType.Meteorolite_PAO);
        f.random.Push(0.5f);
        var first = Turret(f);
        // nine draws onto the first one, then a tenth onto it too: the tenth is taken
        f.random.Push(Enumerable.Repeat(0.5f, 10).ToArray());
        var second = Turret(f);
        Assert.Equal(first.transform.position, second.transform.position);
        // Each candidate costs one draw. The two 0.5 values fall on x = 0, where the earlier
        // turrets stand, and are refused; 0.9 gives x = 12, which is clear, hence exactly three
        // draws.
        f.random.Push(0.5f, 0.5f, 0.9f);
        int before = f.random.draws;
        var third = Turret(f);
        Assert.Equal(12f, third.transform.position.X, 3);
        Assert.Equal(3, f.random.draws - before);
    }
}
