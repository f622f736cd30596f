/*
 * Checks how shots find and hit their targets: which test a pair of shapes takes, whether the near
 * search agrees with a full scan, whether warm searches allocate, and who may still be hit within
 * a frame. The tests run inside a CombatFixture, which supplies templates, the actor list and the
 * frame steps. A probe shot gets into play by registering its class with BulletFactory under a
 * bullet type and giving the row that type. Where a test places a shot itself the shot is
 * disabled, and hitElement.Update() must follow the move before hits are asked for.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Combat;

public class HitPipelineTests
{
    /// <summary>
    /// In twobox the second box is a child 2 units along z, so a shape built from the root alone
    /// would miss it. The wide enemy is 9 units across, so it can be touched far from its centre,
    /// which a search by position must allow for.
    /// </summary>
    private static MemoryResourceSource Templates() => BeamTests.Templates()
        .Add("Bullet/twobox.template.json", """
            { "name": "twobox", "children": [ { "name": "a", "components": [ { "type": "BoxCollider", "size": [1, 1, 1], "simulated": false } ] },
              { "name": "b", "position": [0, 0, 2], "components": [ { "type": "BoxCollider", "size": [1, 1, 1], "simulated": false } ] } ] }
            """)
        .Add("Bullet/touch.template.json", """{ "name": "touch", "components": [ { "type": "SphereCollider", "radius": 0.5, "isTrigger": true } ] }""")
        .Add("Enemy/wide.template.json", """{ "name": "wide", "components": [ { "type": "BoxCollider", "size": [9, 2, 3] } ] }""");

    [Theory]
    [InlineData(ShapeCode.Box, ShapeCode.Box, PairTest.Bounds)]
    [InlineData(ShapeCode.Box, ShapeCode.Sphere, PairTest.Bounds)]
    [InlineData(ShapeCode.Sphere, ShapeCode.Sphere, PairTest.Sphere)]
    [InlineData(ShapeCode.Box, ShapeCode.BoxList, PairTest.BoundsList)]
    [InlineData(ShapeCode.Sphere, ShapeCode.BoxList, PairTest.BoundsList)]
    [InlineData(ShapeCode.BoxList, ShapeCode.BoxList, PairTest.Never)]
    public void every_pair_of_shape_codes_takes_its_test_by_their_sum_in_either_order(ShapeCode a, ShapeCode b, PairTest test)
    {
        // The test is looked up by the sum of the two codes, so order cannot matter. That works
        // only while no two pairs share a sum, which the Assert.Single on Pairs guards; a new
        // shape code must keep the sums distinct.
        Assert.Equal(test, HitLogic.TestFor((int)a + (int)b));
        Assert.Equal(test, HitLogic.TestFor((int)b + (int)a));
        Assert.Single(HitLogic.Pairs, p => (int)p.a + (int)p.b == (int)a + (int)b);
    }

    [Theory]
    [InlineData(0)] // a shape never built has code 0
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(201)]
    [InlineData(-5)]
    public void a_sum_no_pair_of_shapes_makes_never_hits(int sum) => Assert.Equal(PairTest.Never, HitLogic.TestFor(sum));

    /// <summary>A plain shot that gathers its candidates as its shape search does, or as a scan of the whole field.</summary>
    private sealed class GatherProbe : BulletControlBase
    {
        public List<IBeHitAble> Gather(bool near)
        {
            // GatherTargets refills the shot's own _enemyList, so the result is copied; otherwise
            // the second gather in a comparison would change the first.
            GatherTargets(near);
            return _enemyList.ToList();
        }
    }

    /// <summary>
    /// Joining names in sequence makes the comparison cover order as well as membership.
    /// </summary>
    private static string Names(IEnumerable<IBeHitAble> list) => string.Join(" ", list.Select(t => ((Component)t).gameObject.name));

    [Fact]
    public void the_near_search_finds_in_field_order_what_a_scan_of_every_enemy_finds_while_the_field_moves_and_changes()
    {
        using var f = new CombatFixture(Templates());
        // A fixed seed repeats the same field and moves on each run, so a failure can be replayed.
        var rnd = new Random(5);
        string[] models = ["Enemy/box", "Enemy/ball", "Enemy/pair", "Enemy/wide"];
        var enemies = new List<TestEnemy>();
        TestEnemy Spawn()
        {
            // some off the grid, some past the bottom border
            var at = new Vector3(rnd.NextSingle() * 64 - 32, 0, rnd.NextSingle() * 84 - 42);
            var e = f.Enemy<TestEnemy>(at, models[rnd.Next(models.Length)]);
            e.gameObject.name = "e" + enemies.Count;
            enemies.Add(e);
            return e;
        }
        for (int i = 0; i < 250; i++) Spawn();
        // Rows of type 98 make the factory build a GatherProbe, which the cast after Fire relies
        // on.
        BulletFactory.Instance.Register(98, go => go.AddComponent<GatherProbe>());
        var rows = new[] { ("Bullet/round", 39101u), ("Bullet/needle", 39102u), ("Bullet/twobox", 39103u) }.Select(m =>
        {
            var row = CombatFixture.Bullet(m.Item2, m.Item1, BulletControlBase.HURT_TYPE_ALWAYS, life: 99);
            row.type = 98;
            row.random_scale = new() { 0, 1 + rnd.NextSingle() * 3 };
            return row;
        }).ToArray();
        var shots = Enumerable.Range(0, 30).Select(i =>
        {
            var s = (GatherProbe)f.Fire(rows[i % rows.Length], Vector3.Zero, side: GroupType.ME);
            s.enabled = false;
            return s;
        }).ToList();
        int hits = 0, compared = 0;
        // Compares only the candidates that really hit: the near search may return extra ones, but
        // it must not lose a hit or change the field order. The shot's shape is refreshed after
        // each move, as the hit test would otherwise work from the old pose.
        void Compare()
        {
            foreach (var s in shots)
            {
                s.transform.position = new Vector3(rnd.NextSingle() * 70 - 35, 0, rnd.NextSingle() * 90 - 45);
                s.transform.eulerAngles = new Vector3(0, rnd.NextSingle() * 360, 0);
                s.hitElement!.Update();
                var near = s.Gather(near: true).Where(s.IsHit).ToList();
                var all = s.Gather(near: false).Where(s.IsHit).ToList();
                Assert.Equal(Names(all), Names(near));
                hits += all.Count;
                compared++;
            }
        }
        // Each frame compares five times: after the step, after drifting, after jumps, after a
        // removal and after an arrival. With 30 shots that makes 12 * 5 * 30 = 1800 comparisons.
        for (int frame = 0; frame < 12; frame++)
        {
            f.Step();
            // The drift is at most 0.6 on each axis and the enemies' shapes are left unrefreshed,
            // so the search must still find an enemy that has moved a little since the step.
            Compare();
            // within the frame: drift without a refresh, jumps with one, an enemy leaving, one arriving
            foreach (var e in enemies.Where(e => e.Exists()).Take(60))
                e.transform.position += new Vector3(rnd.NextSingle() - 0.5f, 0, rnd.NextSingle() - 0.5f) * 1.2f;
            Compare();
            foreach (var e in enemies.Where(e => e.Exists()).Skip(60).Take(20))
            {
                // A jump can cross much of the field, far beyond the drift, so the enemy's shape
                // is refreshed at once.
                e.transform.position = new Vector3(rnd.NextSingle() * 40 - 20, 0, rnd.NextSingle() * 50 - 25);
                e.GetHitElement().Update();
            }
            Compare();
            // The enemy leaves only the actor list; its object lives on, and the search must no
            // longer return it.
            var leaving = f.actors.enemies[rnd.Next(f.actors.enemies.Count)];
            f.actors.enemies.Remove(leaving);
            Compare();
            Spawn().GetHitElement().Update();
            Compare();
        }
        // Two empty results are equal too, so a minimum of hits shows that the comparisons had
        // something to compare.
        Assert.True(hits > 200, $"{hits} hits in {compared} comparisons");
    }

    [Fact]
    public void warm_frames_of_near_searches_allocate_nothing()
    {
        using var f = new CombatFixture(Templates());
        var rnd = new Random(8);
        // Huge hit points keep the targets hittable through all 40 frames, since FrailEnemy
        // refuses hits once it reaches zero.
        var enemies = Enumerable.Range(0, 200)
            .Select(i => Frail(f, new Vector3(rnd.NextSingle() * 24 - 12, 0, rnd.NextSingle() * 36 - 14), i % 2 == 0 ? "Enemy/box" : "Enemy/pair", hp: 1e9f)).ToList();
        BulletFactory.Instance.Register(98, go => go.AddComponent<GatherProbe>());
        var row = CombatFixture.Bullet(39111, "Bullet/round", BulletControlBase.HURT_TYPE_ALWAYS, life: 99);
        row.type = 98;
        var shots = Enumerable.Range(0, 100).Select(i =>
        {
            var s = f.Fire(row, new Vector3(rnd.NextSingle() * 24 - 12, 0, rnd.NextSingle() * 36 - 14), side: GroupType.ME);
            s.enabled = false;
            return s;
        }).ToList();
        long bytes = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            // The shift changes sign from frame to frame, so enemies swing back and forth and stay
            // near the shots while their positions keep changing.
            foreach (var e in f.actors.enemies) e.transform.position += new Vector3(0.3f, 0, -0.2f) * (frame % 2 == 0 ? 1 : -1);
            f.Step();
            // Read after the moves and the step, so only the shape updates and hit tests of this
            // thread are counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var s in shots)
            {
                s.hitElement!.Update();
                s.TestHit();
            }
            // The first 20 frames let lists and caches grow to their working size; frames 20 to 39
            // must then allocate nothing.
            if (frame >= 20) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(enemies.Sum(e => e.hits) > 100);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void a_beam_of_two_colliders_hunts_bullets_wherever_its_colliders_are()
    {
        using var f = new CombatFixture(Templates());
        // The prey stands at z 11 and the beam starts at z 9, so the prey lies at the centre of
        // the beam's second box, 2 units ahead. The first box ends at z 9.5, which makes the
        // second collider the one under test.
        var prey = f.Fire(CombatFixture.Bullet(39121, life: 99), new Vector3(9, 0, 11), side: GroupType.ENEMY);
        prey.enabled = false;
        prey.hitElement!.Update();
        var row = CombatFixture.Bullet(39122, "Bullet/twobox", BulletControlBase.HURT_TYPE_ALWAYS, life: 99);
        row.type = BulletFactory.LASER;
        row.damage_type = 5;
        f.Fire(row, new Vector3(9, 0, 9), side: GroupType.ME);
        f.Step();
        Assert.False(prey.gameObject.activeSelf);
    }

    /// <summary>An enemy that can be hit only while it has hit points, as the battle's enemies are.</summary>
    private sealed class FrailEnemy : FightActorBase
    {
        public int hits;

        /// <summary>
        /// Reads the current hit points on each call, so a kill takes effect for the next shot of
        /// the same frame.
        /// </summary>
        public override bool CanBeHit() => curHP > 0;
        public override GroupType GetGroupType() => GroupType.ENEMY;

        public override void BeHit(IHitAble hitThing)
        {
            hits++;
            curHP -= hitThing.GetDamage();
        }
    }

    private static FrailEnemy Frail(CombatFixture f, Vector3 at, string model, float hp)
    {
        var go = new GameObject("frail");
        go.transform.position = at;
        var enemy = go.AddComponent<FrailEnemy>();
        enemy.SetInfo(new MonsterVo { resourcesID = model, groupType = GroupType.ENEMY });
        // Set after SetInfo, so these values stand whatever SetInfo does to hit points.
        enemy.curHP = enemy.maxHP = hp;
        f.actors.enemies.Add(enemy);
        return enemy;
    }

    [Fact]
    public void an_enemy_killed_by_one_piercing_shot_is_not_hit_by_another_reaching_it_in_the_same_frame()
    {
        using var f = new CombatFixture(Templates());
        var enemy = Frail(f, new Vector3(0, 0, 5), "Enemy/box", hp: 10);
        f.Step();
        // Each shot carries 10 damage against 10 hit points: the first hit leaves 0 and CanBeHit
        // turns false, so a second hit would show that the later shot used a stale answer.
        var row = CombatFixture.Bullet(39131, "Bullet/touch", BulletControlBase.HURT_TYPE_ONCE, speed: 15, life: 20);
        row.type = BulletFactory.HERO_PIERCE;
        f.Fire(row, Vector3.Zero, side: GroupType.ME, damage: 10);
        f.Fire(row, new Vector3(0.1f, 0, 0), side: GroupType.ME, damage: 10);
        f.Frames(40);
        Assert.True(enemy.curHP <= 0);
        Assert.Equal(1, enemy.hits);
    }
}
