/*
 * Tests the beam kinds of the bullet factory: the laser that stops at its nearest target, the two
 * beams that grow from zero length, the ray bullet and the ray laser. Each test builds a fixture
 * on the beam templates, places enemies or a mecha, fires a row through the fixture and steps
 * frames of 1/60 s. Where targets have to be hit, a step comes between placing them and firing.
 * Lengths are read from the mesh, the root's scale or the model child, depending on the kind, and
 * pooled beams are fired a second time to show that nothing of the first life is left.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Combat;

public class BeamTests
{
    /// <summary>The beam templates: a 22-unit laser with "end", growing beams, a ray laser, enemies with a collider list.</summary>
    internal static MemoryResourceSource Templates() => CombatFixture.Templates()
        .Add("Bullet/laser_anim.controller.json", """
            { "name": "laser", "default": "idle", "states": [ { "name": "idle", "clip": { "length": 1, "loop": true, "curves": [] } },
              { "name": "end", "clip": { "length": 0.5, "curves": [] } } ] }
            """)
        .Add("Bullet/laser.template.json", """
            { "name": "laser", "components": [ { "type": "BoxCollider", "center": [0, 0, 11], "size": [1, 1, 22], "simulated": false },
                { "type": "Animator", "runtimeAnimatorController": { "res": "Bullet/laser_anim" } } ],
              "children": [ { "name": "beam", "rotation": [90, 0, 0], "position": [0, 0, 11], "scale": [1, 22, 1],
                "components": [ { "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer" } ] } ] }
            """)
        .Add("Bullet/growbeam.template.json", """
            { "name": "grow", "scale": [1, 1, 0], "components": [ { "type": "BoxCollider", "center": [0, 0, 0.5], "size": [1, 1, 1], "isTrigger": true } ] }
            """)
        .Add("Bullet/herobeam.template.json", """
            { "name": "herobeam", "scale": [1, 1, 0], "components": [ { "type": "BoxCollider", "center": [0, 0, -0.5], "size": [1, 1, 1], "simulated": false } ] }
            """)
        .Add("Bullet/raylaser.template.json", """
            { "name": "raylaser", "components": [ { "type": "SphereCollider", "radius": 0.2, "simulated": false } ],
              "children": [ { "name": "model" }, { "name": "trail" } ] }
            """)
        .Add("Effect/flare.template.json", """{ "name": "flare" }""")
        .Add("Enemy/pair.template.json", """
            { "name": "pair", "children": [ { "name": "a", "components": [ { "type": "BoxCollider", "size": [2, 2, 2] } ] },
              { "name": "b", "position": [0, 0, 1], "components": [ { "type": "BoxCollider", "size": [2, 2, 2] } ] } ] }
            """);

    /// <summary>
    /// The life of 10 s outlasts the tests, so a laser ends only when one of them ends it. The
    /// dead_effect is also what the laser shows as its hit point flare.
    /// </summary>
    private static SysBulletData Laser(uint id, int hurt)
    {
        var row = CombatFixture.Bullet(id, "Bullet/laser", hurt, life: 10);
        row.type = BulletFactory.LASER;
        row.dead_effect = "Effect/flare";
        return row;
    }

    /// <summary>
    /// Mesh bounds are in the mesh's own units and ignore the child's scale, so a height of 1
    /// stands for 22 world units and a beam of length n reads n / 22.
    /// </summary>
    private static float BeamHeight(LaserBullet laser) => laser.Meshes[0].bounds.size.Y;

    [Theory]
    // hurt type, hits of the nearer enemy in ten frames
    [InlineData(BulletControlBase.HURT_TYPE_ONCE, 10)]
    [InlineData(BulletControlBase.HURT_TYPE_ALWAYS, 10)]
    [InlineData(BulletControlBase.HURT_TYPE_CONTINUE, 1)]
    public void ALaserHitsOnlyTheNearestTargetAndStopsAtIt(int hurt, int nearHits)
    {
        using var f = new CombatFixture(Templates());
        var near = f.Enemy<TestEnemy>(new Vector3(0, 0, 3));
        var far = f.Enemy<TestEnemy>(new Vector3(0, 0, 5));
        f.Step();
        var laser = (LaserBullet)f.Fire(Laser(41001, hurt), Vector3.Zero, side: GroupType.ME);
        Assert.True(f.Logged("laser damageParam = 10"));
        f.Frames(10);
        Assert.Equal(nearHits, near.damages.Count);
        Assert.Empty(far.damages);
        if (hurt == BulletControlBase.HURT_TYPE_CONTINUE) return;
        // the beam ends at the near face of the nearer box: 3 - its size along z (2)
        Assert.Equal(1f / 22f, BeamHeight(laser), 3);
        Assert.True(laser.HitPointEffect!.activeSelf);
        // The flare stands where the beam ends, at the same distance of 1.
        Assert.Equal(1f, laser.HitPointEffect.transform.position.Z, 3);
        Assert.True(laser.gameObject.activeSelf);
    }

    [Fact]
    public void ALaserWithNothingInItsShapeShowsFourTimesItsLengthAndHidesItsFlare()
    {
        using var f = new CombatFixture(Templates());
        var enemy = f.Enemy<TestEnemy>(new Vector3(0, 0, 3));
        f.Step();
        var laser = (LaserBullet)f.Fire(Laser(41002, BulletControlBase.HURT_TYPE_ALWAYS), Vector3.Zero, side: GroupType.ME);
        f.Frames(2);
        // The flare has to be on first, so that its absence further down is a change and not the
        // starting state.
        Assert.True(laser.HitPointEffect!.activeSelf);
        // At x 12 the enemy is clear of the beam, which is one unit wide.
        enemy.transform.position = new Vector3(12, 0, 3);
        f.Frames(2);
        // A height of 4 is 4 * 22 = 88 world units.
        Assert.Equal(4f, BeamHeight(laser), 3);
        Assert.False(laser.HitPointEffect.activeSelf);
        // the vertices are the beam's own, the template's mesh is untouched
        Assert.NotSame(laser.Meshes[0], ((GameObject)ResourcesManager.GetRes("Bullet/laser")!).transform.Find("beam")!.GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void ADeadLaserFadesThroughEndStopsHittingAndGoesHalfASecondLater()
    {
        using var f = new CombatFixture(Templates());
        var enemy = f.Enemy<TestEnemy>(new Vector3(0, 0, 3));
        f.Step();
        var laser = (LaserBullet)f.Fire(Laser(41003, BulletControlBase.HURT_TYPE_ALWAYS), Vector3.Zero, side: GroupType.ME);
        f.Frames(2);
        var flare = laser.HitPointEffect!;
        int hits = enemy.damages.Count;
        // Starts the fade: from here the laser plays its end state for 0.5 s, or 30 frames, and no
        // longer hits, though its object still exists.
        laser.Dead(true, true);
        f.Step();
        Assert.True(laser.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("end"));
        Assert.False(flare.Exists());
        f.Frames(10);
        laser.Dead(true, false); // a second death in between changes nothing
        Assert.Equal(hits, enemy.damages.Count);
        Assert.True(laser.Exists());
        // This makes 33 frames since the first death. Had the second one, after 11 frames, started
        // the fade again, the laser would still be there now.
        f.Frames(22);
        Assert.False(laser.Exists());
        Assert.DoesNotContain(laser, BulletFactory.Instance.GetBulletList());
        // A laser is destroyed and not pooled, so the factory has none to hand out for this id.
        Assert.Null(BulletFactory.Instance.GetBullet(41003u));
    }

    [Fact]
    public void AnEnemyLaserDownTheBoardEndsAtTheMechaAndTheSweepTakesItsFlare()
    {
        using var f = new CombatFixture(Templates());
        var mecha = f.Mecha(new Vector3(0, 0, -6));
        f.Step();
        // Yaw 180 turns the beam towards negative z, where the mecha stands.
        var laser = (LaserBullet)f.Fire(Laser(41005, BulletControlBase.HURT_TYPE_ALWAYS), Vector3.Zero, yaw: 180);
        f.Frames(3);
        Assert.Equal(3, mecha.damages.Count);
        // |Δz| to the mecha's collider less its size along z: |0 - (-6 - 2)| = 8; the flare sits along the beam, below the muzzle
        var flare = laser.HitPointEffect!;
        Assert.Equal(8f / 22f, BeamHeight(laser), 3);
        Assert.Equal(-8f, flare.transform.position.Z, 3);
        // The flare is an object of its own and not in the bullet list, so the sweep has to reach
        // it through its laser.
        BulletFactory.Instance.ClearPool();
        f.Step();
        Assert.False(laser.Exists());
        Assert.False(flare.Exists());
        Assert.Empty(BulletFactory.Instance.GetBulletList());
    }

    [Fact]
    public void ALaserRidesItsShootPoint()
    {
        using var f = new CombatFixture(Templates());
        var row = Laser(41004, BulletControlBase.HURT_TYPE_ALWAYS);
        // Lets the laser keep the shoot point's height of 2.
        row.y_not_zero = true;
        var sp = f.ShootPointAt(CombatFixture.Point(41904, 41004, cd: 100), new Vector3(0, 2, 0), side: GroupType.ME);
        var laser = f.Fire(row, Vector3.Zero, side: GroupType.ME, point: sp);
        sp.transform!.position = new Vector3(4, 2, 1);
        sp.transform.eulerAngles = new Vector3(0, 40, 0);
        // One step is enough, because the laser takes over the point's position and yaw each frame
        // and does not stay at the place it was fired from.
        f.Step();
        Assert.Equal(new Vector3(4, 2, 1), laser.transform.position);
        Assert.Equal(40f, laser.transform.eulerAngles.Y, 2);
    }

    [Theory]
    // kind: the enemy's piercing beam (2) and the player's beam (6)
    [InlineData(BulletFactory.LASER_PIERCE)]
    [InlineData(BulletFactory.HERO_LASER)]
    public void GrowingBeamsGrowBySpeedTimesSixtyAndStartAgainAtZero(int kind)
    {
        using var f = new CombatFixture(Templates());
        var mecha = f.Mecha(new Vector3(10, 0, -20));
        bool hero = kind == BulletFactory.HERO_LASER;
        var row = CombatFixture.Bullet(41010, hero ? "Bullet/herobeam" : "Bullet/growbeam", BulletControlBase.HURT_TYPE_ALWAYS, life: 2);
        row.type = kind;
        row.speed = new() { 0, 0.01f }; // 0.6 units a second × 60 = 36 units a second
        row.ignore_scale = true;
        var side = hero ? GroupType.ME : GroupType.ENEMY;
        var sp = f.ShootPointAt(CombatFixture.Point(41910, 41010, cd: 100), new Vector3(0, 0, -5), side: side);
        var b = f.Fire(row, Vector3.Zero, side: side, owner: hero ? mecha : null, point: sp);
        f.Frames(10);
        // 36 units a second over 10 frames make 6.
        Assert.Equal(6f, b.transform.localScale.Z, 2);
        // The player's beam has its root at the far tip, so it moves along with the growth: -5 + 6
        // = 1.
        if (hero) Assert.Equal(1f, b.transform.position.Z, 2);
        // a 30 degree turn of the shoot point in one frame (the player's beam keeps straight up the board)
        sp.transform!.eulerAngles = new Vector3(0, 30, 0);
        f.Step();
        Assert.Equal(hero ? 0f : 30f, b.transform.eulerAngles.Y, 2);
        b.Dead(true, false);
        // The scale is reset at death, before the beam is pooled, so a reused one can't show its
        // old length.
        Assert.Equal(0f, b.transform.localScale.Z);
        var again = f.Fire(row, Vector3.Zero, side: side, owner: hero ? mecha : null, point: sp);
        Assert.Same(b, again);
        f.Step();
        // One frame of growth, 36 / 60. A beam that kept its earlier length would stand above 6.
        Assert.Equal(0.6f, again.transform.localScale.Z, 2);
        // the new life starts from its placement and has not seen the point turn
        Assert.Equal(0f, again.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void ThePlayersBeamStopsAtTheBoardEdgeAndNeedsOwnerAndPoint()
    {
        using var f = new CombatFixture(Templates());
        var mecha = f.Mecha(new Vector3(10, 0, -20));
        Assert.Equal(25f, ActorBase.board);
        var row = CombatFixture.Bullet(41011, "Bullet/herobeam", BulletControlBase.HURT_TYPE_ALWAYS, life: 5);
        row.type = BulletFactory.HERO_LASER;
        row.speed = new() { 0, 0.1f }; // 360 units a second
        row.ignore_scale = true;
        var sp = f.ShootPointAt(CombatFixture.Point(41911, 41011, cd: 100), new Vector3(0, 0, -5), side: GroupType.ME);
        var beam = f.Fire(row, Vector3.Zero, side: GroupType.ME, owner: mecha, point: sp);
        f.Frames(20);
        // The beam starts at z -5 and the board ends at 25, which leaves 30 units. Without that
        // limit 20 frames would give 120.
        Assert.Equal(30f, beam.transform.localScale.Z, 3);
        Assert.Equal(25f, beam.transform.position.Z, 3);
        // Without an owner the beam never starts to grow; without a point it stays where it was
        // placed.
        var loose = f.Fire(row, new Vector3(3, 0, 0), side: GroupType.ME, point: sp);
        var pointless = f.Fire(row, new Vector3(6, 0, 0), side: GroupType.ME, owner: mecha);
        f.Frames(5);
        Assert.Equal(0f, loose.transform.localScale.Z);
        Assert.Equal(new Vector3(6, 0, 0), pointless.transform.position);
    }

    [Fact]
    public void APiercingBeamLivesItsLastTimeWhateverTheSpeedFactor()
    {
        using var f = new CombatFixture(Templates());
        f.director.bulletSpeed = 2;
        var row = CombatFixture.Bullet(41012, "Bullet/growbeam", BulletControlBase.HURT_TYPE_ALWAYS, life: 2);
        row.type = BulletFactory.LASER_PIERCE;
        row.ignore_scale = true;
        var sp = f.ShootPointAt(CombatFixture.Point(41912, 41012, cd: 100), Vector3.Zero);
        var b = f.Fire(row, Vector3.Zero, point: sp);
        // The plain bullet below lives 2 / 2 = 1 s under the same factor, while the piercing beam
        // keeps its full 2 s.
        Assert.Equal(2f, b.LiveTime);
        var plain = CombatFixture.Bullet(41013, life: 2);
        Assert.Equal(1f, f.Fire(plain, new Vector3(2, 0, 0)).LiveTime);
    }

    /// <summary>
    /// A ray bullet flies and uses the round template. The ray laser needs the template with the
    /// model and trail children, and its trail_delay sets when it dies.
    /// </summary>
    private static SysBulletData Ray(uint id, int kind, float speed = 0)
    {
        var row = CombatFixture.Bullet(id, kind == BulletFactory.RAY_BULLET ? "Bullet/round" : "Bullet/raylaser", BulletControlBase.HURT_TYPE_ONCE, speed, life: 5);
        row.type = kind;
        if (kind == BulletFactory.HERO_RAY_LASER) row.trail_delay = 0.5f;
        return row;
    }

    [Fact]
    public void ARayBulletHitsWhatItsRayMeetsOnceAndNeverAColliderList()
    {
        using var f = new CombatFixture(Templates());
        var single = f.Enemy<TestEnemy>(new Vector3(0, 0, 10));
        // This enemy carries its colliders on two children and not on its root, and the ray passes
        // over such a list.
        var listed = f.Enemy<TestEnemy>(new Vector3(4, 0, 10), "Enemy/pair");
        f.Step();
        var a = f.Fire(Ray(41020, BulletFactory.RAY_BULLET, speed: 6), new Vector3(0, 0, -15), side: GroupType.ME);
        var b = f.Fire(Ray(41021, BulletFactory.RAY_BULLET, speed: 6), new Vector3(4, 0, -15), side: GroupType.ME);
        f.Frames(10);
        Assert.Single(single.damages);
        Assert.Empty(listed.damages);
        Assert.True(a.gameObject.activeSelf); // hitting never kills a ray bullet
        Assert.True(b.gameObject.activeSelf);
    }

    [Fact]
    public void ARayLaserHitsTheNearerOfTwoOnceAndShowsFortyOnAMiss()
    {
        using var f = new CombatFixture(Templates());
        // The far enemy is created first, so a ray that took the first target it found would hit
        // the wrong one.
        var far = f.Enemy<TestEnemy>(new Vector3(0, 0, 20));
        var near = f.Enemy<TestEnemy>(new Vector3(0, 0, 10));
        f.Step();
        var beam = f.Fire(Ray(41030, BulletFactory.HERO_RAY_LASER), new Vector3(0, 0, 0), side: GroupType.ME);
        // No step lies between the shot and this check: the ray is cast and the damage dealt while
        // the laser is being fired.
        Assert.Single(near.damages);
        Assert.Empty(far.damages);
        // The length runs to the enemy's position and not to the near face of its box.
        Assert.Equal(10f, beam.transform.Find("model")!.localScale.Z, 3);
        Assert.Equal(10f, beam.transform.position.Z, 3);
        f.Frames(20);
        // Twenty more frames with the enemy still in line add no hit, since the ray is cast only
        // for the shot.
        Assert.Single(near.damages);
        var miss = f.Fire(Ray(41031, BulletFactory.HERO_RAY_LASER), new Vector3(8, 0, 0), side: GroupType.ME);
        Assert.Equal(40f, miss.transform.Find("model")!.localScale.Z, 3);
        Assert.Equal(40f, miss.transform.position.Z, 3);
        // after its trail delay it dies with its effect; after another it is back in the pool
        f.Frames(33);
        Assert.False(miss.transform.Find("model")!.gameObject.activeSelf);
        f.Frames(33);
        Assert.False(miss.gameObject.activeSelf);
    }

    [Fact]
    public void RayLasersOfWorldsSideBySideEachHitTheirOwnTarget()
    {
        // Two battles on two threads at once, as the test runner and a second client run them:
        // each ray must measure and hit what lies in its own world, whatever the other one casts.
        const int Shots = 400;
        // Filled from both threads, so it has to be a concurrent queue. It also serves as the stop
        // signal: once it holds an entry, both loops end.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Holds each thread until the other has built its world, so that the casts overlap. If one
        // side fails before it gets here, the other goes on after 30 s and does not wait for good.
        using var start = new Barrier(2);
        void Battle(float distance)
        {
            try
            {
                using var f = new CombatFixture(Templates());
                var target = f.Enemy<TestEnemy>(new Vector3(0, 0, distance));
                f.Step();
                start.SignalAndWait(TimeSpan.FromSeconds(30));
                for (int i = 0; i < Shots && failures.IsEmpty; i++)
                {
                    var beam = f.Fire(Ray(41034, BulletFactory.HERO_RAY_LASER), Vector3.Zero, side: GroupType.ME);
                    float length = beam.transform.Find("model")!.localScale.Z;
                    // Each shot must add exactly one hit, so after shot i the target has i + 1,
                    // and the beam must measure this world's distance, 10 or 25. A mixed-up cast
                    // would show the other's length or a miss of 40.
                    if (target.damages.Count != i + 1 || MathF.Abs(length - distance) > 1e-3f)
                        failures.Enqueue($"shot {i} in the world with its target at {distance}: {target.damages.Count} hits, beam {length}");
                    // Ends the beam at once, so that 400 shots don't leave 400 beams alive.
                    beam.Dead(true, false);
                }
            }
            catch (Exception e)
            {
                // An exception that escapes a plain thread would end the whole test process, so it
                // is passed on as a failure.
                failures.Enqueue($"the world with its target at {distance} failed: {e}");
            }
        }
        var near = new Thread(() => Battle(10));
        var far = new Thread(() => Battle(25));
        near.Start();
        far.Start();
        // Both threads must have ended before the queue is read, and the check runs on the test's
        // own thread, where a failed assertion is reported.
        near.Join();
        far.Join();
        Assert.Empty(failures);
    }

    [Fact]
    public void ARayLaserSweptAwayBeforeItsTimerIsQuiet()
    {
        using var f = new CombatFixture(Templates());
        f.Fire(Ray(41032, BulletFactory.HERO_RAY_LASER), Vector3.Zero, side: GroupType.ME);
        BulletFactory.Instance.ClearPool();
        // 40 frames are 0.67 s, past the trail delay of 0.5 s, so a timer that outlived the sweep
        // would have come due by now.
        f.Frames(40);
        Assert.DoesNotContain(f.host.log.Entries, e => e.Level >= LogLevel.Error);
        Assert.DoesNotContain(TimerManager.Instance.scheduleEvents, e => e is not null);
    }

    [Fact]
    public void AnEarlyDeathDoesNotLetTheOldTimerKillTheNextLife()
    {
        using var f = new CombatFixture(Templates());
        var mecha = f.Mecha(new Vector3(10, 0, -20));
        // slow motion: the return runs on real time, the trail timer on scaled time
        f.clock.ignoreScaleTime = true;
        Time.timeScale = 0.4f;
        var row = Ray(41033, BulletFactory.HERO_RAY_LASER);
        // At a time scale of 0.4 this scaled 0.4 s takes 1 s of real time, or 60 frames.
        row.trail_delay = 0.4f;
        var first = f.Fire(row, Vector3.Zero, side: GroupType.ME, owner: mecha);
        f.Frames(3);
        // Dies by hand after 3 frames, long before its trail timer, which must not reach the next
        // life of the same object.
        first.Dead(true, false);
        f.Frames(27); // 0.45 s real: back in the pool
        Assert.False(first.gameObject.activeSelf);
        var second = f.Fire(row, Vector3.Zero, side: GroupType.ME, owner: mecha);
        Assert.Same(first, second);
        // This makes 3 + 27 + 42 = 72 frames since the first shot, past its 60, but only 42 since
        // the second. If the beam is dead here, it was the old timer that killed it.
        f.Frames(42); // past the first life's 1 s of real time, before the second's
        Assert.False(second.IsDead);
        Assert.True(second.transform.Find("model")!.gameObject.activeSelf);
    }
}
