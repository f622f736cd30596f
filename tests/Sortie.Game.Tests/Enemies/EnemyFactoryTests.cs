/*
 * Covers how EnemyFactory chooses a class for a monster type, builds or reuses an enemy, renews it
 * for a new life and parks it again, and then how an AIControlEnemy drives its list of controls.
 * Enemies are pooled by model path, not by monster id, so one object can serve several rows in
 * turn. A normal request fills the enemy from its row, while a preloading request returns it
 * before that step. Expected failures are checked through the fixture's log.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Battle;

namespace Sortie.Game.Tests.Enemies;

public sealed class EnemyFactoryTests
{
    /// <summary>
    /// Types without a class of their own, such as 0, 3, 10, 13 and 14, fall to AIControlEnemy and
    /// the object name "enemy". Types 5 and 9 share BossPaoBase.
    /// </summary>
    [Theory]
    [InlineData(0u, "AIControlEnemy", "enemy")]
    [InlineData(1u, "AIControlEnemy", "enemy")]
    [InlineData(2u, "Meteorolite", "meteorolite")]
    [InlineData(3u, "AIControlEnemy", "enemy")]
    [InlineData(4u, "Boss", "boss")]
    [InlineData(5u, "BossPaoBase", "bosspart")]
    [InlineData(6u, "LaserGroup", "lasergroup")]
    [InlineData(7u, "LaserItem", "laseritem")]
    [InlineData(8u, "EnemyMecha", "mecha")]
    [InlineData(9u, "BossPaoBase", "bosspart")]
    [InlineData(10u, "AIControlEnemy", "enemy")]
    [InlineData(11u, "BatteryPlane", "plane")]
    [InlineData(12u, "BatteryBase", "battery")]
    [InlineData(13u, "AIControlEnemy", "enemy")]
    [InlineData(14u, "AIControlEnemy", "enemy")]
    public void Each_monster_type_names_its_class_and_object(uint type, string className, string objectName)
    {
        var kind = EnemyFactory.KindOf(type);
        Assert.Equal(className, kind.className);
        Assert.Equal(objectName, kind.objectName);
    }

    [Fact]
    public void Two_monster_ids_on_one_model_share_one_pool_and_keep_the_first_set_up()
    {
        using var f = new EnemyFixture();
        f.Add(EnemyFixture.Row(1, hp: 10));
        // Same default model as row 1 but another type, so the two rows compete for one pool.
        f.Add(EnemyFixture.Row(2, hp: 20, type: MonsterType.Meteorolite));
        var a = f.Spawn(1, new Vector3(1, 0, 5));
        Assert.Equal("enemy", a.name);
        // Leaving the view parks the object, which is what lets the next request for this model
        // find it.
        a.SetOutOfView();
        Assert.False(a.gameObject.activeSelf);
        var b = f.factory.GetEnemy(2, new Vector3(0, 0, 0))!;
        Assert.Same(a, b);
        Assert.True(b.gameObject.activeSelf);
        Assert.Equal(2u, b.monsterVo!.id);
        Assert.Equal(20, b.maxHP);
        // Id and hit points come from the new row, but the type stays that of the first build,
        // because the object's class was fixed then.
        Assert.Equal((int)MonsterType.Enemy, b.monsterVo.type);
        Assert.Equal(1, f.factory.createdCount);
        // a zero born position keeps the previous life's
        Assert.Equal(new Vector3(1, 0, 5), b.transform.position);
    }

    [Fact]
    public void Parking_twice_leaves_one_entry_and_a_cleared_pool_builds_anew()
    {
        using var f = new EnemyFixture();
        f.Add(EnemyFixture.Row(1));
        var a = f.Spawn(1, new Vector3(0, 0, 5));
        f.factory.Cycle(a);
        // The second parking must find the entry already there. A duplicate would let two later
        // spawns receive the same object.
        f.factory.Cycle(a);
        Assert.Single(f.factory.GetList("Model/Enemy/fighter"));
        f.factory.ClearPool();
        var b = f.factory.GetEnemy(1, Vector3.Zero);
        Assert.NotSame(a, b);
        // Clearing the pool forgets its entries but does not destroy the objects, so the old enemy
        // still exists.
        Assert.True(a.Exists());
    }

    [Fact]
    public void A_renewal_error_is_logged_with_its_stack_raised_again_and_not_pooled()
    {
        using var f = new EnemyFixture();
        var row = f.Add(EnemyFixture.Row(1));
        row.ai = new() { 12 };
        // One parameter where six are needed makes the control's set-up throw during renewal.
        row.ai_param = new() { new() { "1" } };  // a curve move needs six parameters
        Assert.Throws<FormatException>(() => f.factory.GetEnemy(1, new Vector3(0, 0, 5)));
        Assert.True(f.Logged("EnemyFactory: monster 1 could not be renewed"));
        // The half-renewed enemy must not be handed out by a later request for this model.
        Assert.Empty(f.factory.GetList("Model/Enemy/fighter"));
    }

    [Fact]
    public void Unknown_ids_are_logged_and_each_monster_type_gets_its_class()
    {
        using var f = new EnemyFixture();
        Assert.Null(f.factory.GetEnemy(404, Vector3.Zero));
        Assert.True(f.Logged("no monster row 404"));
        // All these rows use one model, but nothing is parked between the requests, so each one
        // builds a new enemy of its own class. Parking one would make the next request reuse it
        // with the wrong type.
        foreach (var (type, cls, name) in new[]
                 {
                     (MonsterType.LaserGroup, typeof(LaserGroup), "lasergroup"),
                     (MonsterType.LaserItem, typeof(LaserItem), "laseritem"),
                     (MonsterType.Mecha, typeof(EnemyMecha), "mecha"),
                     (MonsterType.Meteorolite_PAO, typeof(AIControlEnemy), "enemy"),
                 })
        {
            f.Add(EnemyFixture.Row(100 + type, type: type));
            var e = f.factory.GetEnemy(100 + type, Vector3.Zero);
            Assert.IsType(cls, e);
            Assert.Equal(name, e!.gameObject.name);
        }
        Assert.False(f.Logged("is not built yet"));
    }

    [Fact]
    public void A_part_set_without_parent_takes_the_handed_model_or_loads_its_own()
    {
        using var f = new EnemyFixture();
        // The row's ai id 14 points to this part record, and its setwithoutParent flag makes the
        // factory use a handed model as the enemy's own object.
        f.Add(new SysAipartData { unikey = 14, id = 14, setwithoutParent = true });
        var row = f.Add(EnemyFixture.Row(5, type: MonsterType.BossPaoPart));
        row.ai = new() { 14 };
        var body = new GameObject("arm");
        // The part looks for its renderer in the body it is given, so the mesh child is built by
        // hand here.
        new GameObject("enemy_mesh").transform.SetParent(body.transform, false);
        body.transform.Find("enemy_mesh")!.gameObject.AddComponent<MeshRenderer>();
        var part = f.factory.GetEnemy(5, null, null, body, Vector3.Zero, true, null)!;
        Assert.Same(body, part.gameObject);
        Assert.Equal("arm", part.name);
        Assert.Same(body, part.Model);
        Assert.NotNull(part.meshRender);

        // Without a body the factory falls back to the row's own model and logs that none was
        // handed in. "(Clone)" is stripped so the name check holds with or without that suffix.
        var loose = f.factory.GetEnemy(5, null, null, null, Vector3.Zero, true, null)!;
        Assert.Equal("fighter", loose.Model!.name.Replace("(Clone)", ""));
        Assert.True(f.Logged("no model was handed in"));
    }

    [Fact]
    public void Preloading_returns_the_enemy_without_renewal()
    {
        using var f = new EnemyFixture();
        f.Add(EnemyFixture.Row(1, hp: 50));
        var e = f.factory.GetEnemy(1, null, null, null, new Vector3(3, 0, 3), true, "extra")!;
        // Hit points of 1, not the row's 50, show that renewal was skipped. The extra data and the
        // born position are set all the same.
        Assert.Equal(1, e.maxHP);
        Assert.Equal("extra", e.monsterVo!.otherData);
        Assert.Equal(new Vector3(3, 0, 3), e.monsterVo.bornPos);
    }

    [Fact]
    public void The_factory_is_the_combat_codes_enemy_source()
    {
        using var f = new EnemyFixture();
        f.Add(EnemyFixture.Row(1));
        // EnemyFixture's constructor installs the factory, so combat code that asks the battle
        // context for enemies receives real ones.
        Assert.IsType<EnemyFactory>(BattleContext.Current.Enemies);
        Assert.IsType<AIControlEnemy>(BattleContext.Current.Enemies.GetEnemy(1, new Vector3(0, 0, 4)));
    }
}

public sealed class AIFrameworkTests
{
    [Fact]
    public void Listed_ids_make_their_controls_and_each_gets_its_parameter_list_or_null()
    {
        using var f = new EnemyFixture();
        var row = f.Add(EnemyFixture.Row(1));
        row.ai = new() { 0, 25, 21 };
        // One parameter list for three ids: the first control gets it, and the later ones, beyond
        // the end of the list, get null.
        row.ai_param = new() { new() { "2", "30", "20", "0" } };
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        Assert.Collection(e.Controls,
            c => Assert.Equal(2f, Assert.IsType<AIControlAutoFall>(c).ratio),
            c => { Assert.Equal(typeof(AIControlBase), c.GetType()); Assert.Null(c.param); },
            c => Assert.Equal(typeof(AIControlBase), c.GetType()));
        // With the ids 0, 25 and 21 listed, aiType reads 21.
        Assert.Equal(21u, e.aiType);
        Assert.True(e.HasAI<AIControlAutoFall>());
    }

    /// <summary>
    /// Records the calls it receives along with the length of the actor's control list at that
    /// moment, which shows whether the list had been emptied before the call arrived.
    /// </summary>
    private sealed class Probe : AIControlBase
    {
        public readonly List<string> seen;
        public Probe(AIControlEnemy a, List<string> seen) : base(a) => this.seen = seen;
        public override void Init(List<string>? p) { base.Init(p); seen.Add($"Init {actor.Controls.Count}"); }
        public override void SetStatus(uint s) => seen.Add($"SetStatus {s}");
        public override void Dead(RemoveEnemyReson r, int action) => seen.Add($"Dead {r} {action} {actor.Controls.Count}");
    }

    [Fact]
    public void Leaving_for_the_pool_reaches_every_control_before_the_list_is_emptied_and_a_lingering_death_keeps_them()
    {
        using var f = new EnemyFixture();
        f.Add(EnemyFixture.Row(1)).ai = new() { 0, 0 };
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        var seen = new List<string>();
        // The list is private, so it is reached by reflection under its field name. Renaming
        // _aiControl breaks this test at run time, not at compile time.
        var field = typeof(AIControlEnemy).GetField("_aiControl", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var list = (List<AIControlBase>)field.GetValue(e)!;
        // Emptied first so that the expected count seen by each probe is exactly 2.
        list.Clear();
        list.Add(new Probe(e, seen));
        list.Add(new Probe(e, seen));
        e.Dead(RemoveEnemyReson.OUT_OF_VIEW, 1);
        // Both probes still see 2 entries, so the list is emptied after the whole round of calls.
        // Emptying it during the round would show a smaller count or skip a probe.
        Assert.Equal(new[] { "Dead OUT_OF_VIEW 1 2", "Dead OUT_OF_VIEW 1 2" }, seen);
        Assert.Empty(e.Controls);

        var g = f.Spawn(1, new Vector3(0, 0, 5));
        list = (List<AIControlBase>)field.GetValue(g)!;
        list.Add(new Probe(g, seen));
        g.Dead(RemoveEnemyReson.DEAD, 0);
        // The row's two controls plus the probe. Action 0 leaves the enemy lingering, so its
        // controls stay.
        Assert.Equal(3, g.Controls.Count);
    }

    [Fact]
    public void A_silenced_enemy_does_not_advance_its_shoot_points_and_a_frozen_one_does_not_move()
    {
        using var f = new EnemyFixture();
        // The shoot point is registered before the spawn, because the enemy takes its points from
        // the row when it is renewed.
        f.combat.Add(Tests.Combat.CombatFixture.Point(101, cd: 1));
        var row = f.Add(EnemyFixture.Row(1));
        row.ai = new() { 0 };
        row.shoot_points_mode4 = new() { 101 };
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        e.SetSlient(true);
        float before = e.Shootpoints[0].cooldown;
        f.Frames(10);
        Assert.Equal(before, e.Shootpoints[0].cooldown);
        // Silence stops the shooting clock but not the movement: the enemy has still come down
        // from Z 5.
        Assert.True(e.transform.position.Z < 5);
        // Silence is lifted before freezing, so the standstill that follows is due to the freeze
        // alone.
        e.SetSlient(false);
        e.SetFrozen(true);
        var at = e.transform.position;
        f.Frames(10);
        Assert.Equal(at, e.transform.position);
    }
}
