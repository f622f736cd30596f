/*
 * Exercises shoot points, which count down a cool-down and then fire bullets or launch monsters
 * from a table row, along with the warning and environment effects such a row can name. A test
 * opens a CombatFixture, adds the bullet rows, makes a point, then alternates f.Step, which moves
 * the clock, with the point's Update, which spends that step and returns true when the attack is
 * cued. Shots are read from the bullet factory's running id, and a recording factory is put into
 * the battle context where launched monsters must be seen. Reuse of a point is checked by
 * comparing its fields with those of a new one.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Battle;

namespace Sortie.Game.Tests.Combat;

/// <summary>Records the monsters launched like bullets; every other request is the run's enemy factory's.</summary>
internal sealed class RecordingEnemyFactory : IEnemySpawner
{
    public readonly List<uint> made = new();
    /// <summary>
    /// Looked up at each use rather than stored, so the calls go to whichever instance is current.
    /// </summary>
    private static IEnemySpawner Factory => EnemyFactory.Instance;

    public FightActorBase? GetEnemy(uint monsterID, WaveInfo? data, SysArrayData? arrayData, GameObject? model, Vector3 bornPos, bool preLoad, List<int>? otherData) =>
        Factory.GetEnemy(monsterID, data, arrayData, model, bornPos, preLoad, otherData);

    public void ClearPool() => Factory.ClearPool();
    public void SetDead(FightActorBase enemy) => Factory.SetDead(enemy);
    public void ResetBloodPointPos(FightActorBase enemy) => Factory.ResetBloodPointPos(enemy);
    public bool IsEnemyMecha(FightActorBase enemy) => Factory.IsEnemyMecha(enemy);
    public void DisposeMecha(FightActorBase enemy) => Factory.DisposeMecha(enemy);

    /// <summary>
    /// Only this short overload is recorded; the long one above goes straight to the real factory
    /// and leaves the list alone. It builds a bare object at the given position, and the vo names a
    /// resource because the half-scale test reads the actor's Model.
    /// </summary>
    public FightActorBase? GetEnemy(uint monsterId, Vector3 bornPos)
    {
        made.Add(monsterId);
        var go = new GameObject("monster " + monsterId);
        go.transform.position = bornPos;
        var e = go.AddComponent<TestEnemy>();
        e.SetInfo(new MonsterVo { resourcesID = "Enemy/ball", id = monsterId });
        return e;
    }
}

public class ShootPointTests
{
    /// <summary>
    /// The id is one running counter for the bullets of a whole test, whichever point fired them,
    /// so a test with two points compares against a sum such as 5 + 4.
    /// </summary>
    private static int Shots(CombatFixture f) => BulletFactory.Instance.id;

    /// <summary>
    /// With cd 0 a point fires once in each update and does not loop within one. The second point
    /// shows the carry: ten steps of 0.1 s make 1.0 s, and shots fall due at 0.25, 0.5, 0.75 and
    /// 1.0, which is 4. If the cool-down restarted at a full 0.25 after each shot, the shots would
    /// come at steps 3, 6 and 9, only 3.
    /// </summary>
    [Fact]
    public void CooldownZeroFiresOncePerStepAndTheOvershootCarries()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(33001));
        var every = f.ShootPointAt(CombatFixture.Point(23001, 33001, cd: 0), Vector3.Zero);
        for (int i = 0; i < 5; i++) { f.Step(); every.Update(); }
        Assert.Equal(5, Shots(f));
        var quarter = f.ShootPointAt(CombatFixture.Point(23002, 33001, cd: 0.25f), Vector3.Zero, startDelay: 0.25f);
        for (int i = 0; i < 10; i++) { f.Step(0.1f); quarter.Update(); }
        Assert.Equal(5 + 4, Shots(f));
    }

    /// <summary>
    /// The cue comes in the first step whose remaining cool-down is no more than shoot_time. From
    /// 0.45 with shoot_time 0.2, step 3 leaves 0.15 and cues; the shot at step 5 leaves -0.05 + 0.5
    /// = 0.45, so the pattern repeats five steps later. With shoot_time 0.5 the remainder is below
    /// the limit from the start, so the cue comes at step 1 and then in the step after each shot.
    /// </summary>
    [Theory]
    // shoot_time, cd: the steps (0.1 s each, starting at 0.45 s of cooldown) that cue the attack
    [InlineData(0f, 0.5f, "5 10 15")]
    [InlineData(0.2f, 0.5f, "3 8 13")]
    [InlineData(0.5f, 0.5f, "1 6 11")]
    public void TheAttackCueComesOncePerCycleShootTimeAhead(float shootTime, float cd, string cues)
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(33002));
        // Starting at 0.45 keeps the limits halfway between two steps, so float rounding cannot
        // move a cue to the neighbouring step.
        var p = f.ShootPointAt(CombatFixture.Point(23003, 33002, cd, shootTime), Vector3.Zero, startDelay: 0.45f);
        var seen = new List<int>();
        for (int i = 1; i <= 15; i++)
        {
            f.Step(0.1f);
            if (p.Update()) seen.Add(i);
        }
        Assert.Equal(cues, string.Join(" ", seen));
    }

    /// <summary>
    /// A shot that is due while its owner is outside the border stays pending instead of being
    /// dropped or restarted. ignoreInview must be false here, since that is what makes the point
    /// heed where the owner is.
    /// </summary>
    [Fact]
    public void AHeldShotOutsideTheBorderWaitsForTheOwnerWithoutASecondCue()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(33003));
        var owner = f.Enemy<TestEnemy>(new Vector3(0, 0, -45)); // below the screen: out of the border
        var p = f.ShootPointAt(CombatFixture.Point(23004, 33003, cd: 1), Vector3.Zero, owner: owner, startDelay: 0.1f, ignoreInview: false);
        f.Step(0.2f);
        Assert.False(p.Update());  // its cue falls in the held step and is not given again
        f.Step(0.2f);
        Assert.False(p.Update());
        Assert.Equal(0, Shots(f));
        owner.transform.position = Vector3.Zero;
        // A hundredth of a second is far less than the cd of 1, so the shot that comes now can
        // only be the held one.
        f.Step(0.01f);
        Assert.False(p.Update());
        Assert.Equal(1, Shots(f));
    }

    /// <summary>
    /// The start delay of 1 and the cd of 99 keep both points from firing, so the cool-down alone
    /// shows how much time was counted.
    /// </summary>
    [Fact]
    public void NothingAdvancesWhileTimeStandsStillAndTheHeroCountsRealTimeInSlowMotion()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(33004));
        var mecha = f.Mecha(new Vector3(5, 0, -5));
        var enemyPoint = f.ShootPointAt(CombatFixture.Point(23005, 33004, cd: 99), Vector3.Zero, startDelay: 1);
        var heroPoint = f.ShootPointAt(CombatFixture.Point(23006, 33004, cd: 99), Vector3.Zero, owner: mecha, side: GroupType.ME, startDelay: 1);
        Time.timeScale = 0;
        f.Step(0.25f);
        enemyPoint.Update();
        // Compared without a tolerance: at time scale 0 the step must take nothing at all off the
        // cool-down.
        Assert.Equal(1f, enemyPoint.cooldown);
        Time.timeScale = 0.5f;
        // With the flag set, a 0.25 s step at half speed takes 0.125 off the enemy's point (1 to
        // 0.875) but the full 0.25 off the hero's (1 to 0.75). The hero's point was not updated in
        // the frozen step, so this is its first.
        f.clock.ignoreScaleTime = true;
        f.Step(0.25f);
        enemyPoint.Update();
        heroPoint.Update();
        Assert.Equal(0.875f, enemyPoint.cooldown, 3);
        Assert.Equal(0.75f, heroPoint.cooldown, 3);
    }

    /// <summary>
    /// The two ids on either side of the limit are tested: 9999 goes to the enemy factory and 10000
    /// to the bullet factory. Both counts are checked in each case, so an id that did both would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(9999u, 1, 0)]
    [InlineData(10000u, 0, 1)]
    [InlineData(0u, 0, 0)]      // a row without a bullet id launches nothing, not monster 0 at every shot
    public void IdsBelowTenThousandLaunchMonstersAtHalfScale(uint id, int monsters, int shots)
    {
        bool monster = monsters > 0;
        using var f = new CombatFixture();
        var factory = new RecordingEnemyFactory();
        // Must follow the fixture, which sets up the battle context, and come before the point's
        // first update, which does the launching.
        BattleContext.Current.Enemies = factory;
        f.Add(CombatFixture.Bullet(10000));
        var p = f.ShootPointAt(CombatFixture.Point(23007, id, cd: 1), new Vector3(2, 0, 3), yaw: 40);
        f.Step();
        p.Update();
        Assert.Equal(monsters, factory.made.Count);
        Assert.Equal(shots, Shots(f));
        if (monster)
        {
            var actor = Assert.IsType<TestEnemy>(Assert.Single(f.actors.added));
            Assert.Equal(new Vector3(0.5f), actor.Model!.transform.localScale);
            // The monster takes over the point's yaw of 40 degrees, as a bullet would.
            Assert.Equal(40f, actor.transform.eulerAngles.Y, 2);
        }
    }

    /// <summary>
    /// The warning is visible while the cool-down lies between 0.65 and 0.15. From 1 in steps of
    /// 0.1, steps 4 to 8 leave 0.6 down to 0.2 and show it; step 9 leaves 0.1 and hides it, and
    /// step 10 fires.
    /// </summary>
    [Fact]
    public void TheWarningFixesTheShotsOrientationAndShowsInItsWindow()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(33008));
        var row = CombatFixture.Point(23008, 33008, cd: 1);
        row.warning = "[Effect/warn,0.65,0.15]";
        // Kind 3 picks from the list by shot index, so the values differ from shot to shot: index
        // 0 gives 10. A shot at 20 degrees would mean that the warning and the shot had each drawn
        // a value of their own.
        row.rotation = new() { 3, 10, 20, 30 };
        var p = f.ShootPointAt(row, Vector3.Zero, startDelay: 1);
        var states = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            f.Step(0.1f);
            p.Update();
            states.Add(p.Warning!.showing ? "w" : ".");
        }
        Assert.Equal("...wwwww..", string.Join("", states));
        var shot = BulletFactory.Instance.GetBulletList()[0]!;
        Assert.Equal(10f, shot.transform.eulerAngles.Y, 2);
        Assert.Equal(1, Shots(f));
        p.ReNew();
        Assert.False(p.Warning!.showing);
    }

    /// <summary>
    /// The first step already counts against the 0.52 s. At 0.05 per step, step 10 leaves 0.02 and
    /// step 11 goes below zero; with a growth factor of 2 each step takes 0.1, so step 5 leaves
    /// 0.02 and step 6 ends it.
    /// </summary>
    [Theory]
    // attachment type, bullet speed factor of a growing enemy (0: a point without an owner) → the frame (of 0.05 s) the effect goes back
    [InlineData(1, 0f, 11)]
    [InlineData(0, 0f, 11)]
    [InlineData(1, 2f, 6)]
    public void TheEnvironmentEffectShowsOnceFromTheFirstStepForItsSeconds(int type, float growth, int backAt)
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(33020));
        var row = CombatFixture.Point(23020, 33020, cd: 0.2f);
        row.environment = $"[Effect/ring,{type},0.52]";
        FightActorBase? owner = null;
        // The factor reaches the point only through an owner: the row asks for it with
        // grow_byowner, and the owner's monster data has animat_grow set.
        if (growth > 0)
        {
            f.director.bulletSpeed = growth;
            row.grow_byowner = true;
            owner = f.Enemy<TestEnemy>(new Vector3(0, 0, 5));
            ((MonsterVo)owner.GetVo()!).sysMonsterData = new SysMonsterData { animat_grow = true };
        }
        var p = f.ShootPointAt(row, new Vector3(3, 0, 4), owner: owner);
        Assert.Null(p.Environment!.effect);
        f.Step(0.05f);
        p.Update();
        // The object is kept in a local because Environment.effect becomes null once the effect
        // goes back, and its active flag must still be readable then.
        var shown = p.Environment.effect!.go!;
        Assert.True(shown.activeSelf);
        // Type 1 hangs the effect on the point, at its origin; type 0 leaves it without a parent.
        if (type == 1)
        {
            Assert.Same(p.transform, shown.transform.parent);
            Assert.Equal(Vector3.Zero, shown.transform.localPosition);
        }
        else Assert.Null(shown.transform.parent);
        var frames = new List<bool>();
        for (int i = 2; i <= 30; i++)
        {
            f.Step(0.05f);
            p.Update();
            frames.Add(shown.activeSelf);
        }
        // frames[0] belongs to step 2, hence the + 2 to turn the list index into a step number.
        Assert.Equal(backAt, frames.IndexOf(false) + 2);
        Assert.Null(p.Environment.effect);
        p.ReNew();
        for (int i = 0; i < 10; i++) { f.Step(0.05f); p.Update(); }
        Assert.False(shown.activeSelf); // once per point: neither the later shots nor a renewal show it again
        Assert.True(Shots(f) >= 6);
    }

    /// <summary>
    /// The type cell holds a word where a number is needed. Only the effect is lost: Environment
    /// stays null, the log quotes the whole cell, and the point still fires in its first update.
    /// </summary>
    [Fact]
    public void ABadEnvironmentCellIsLoggedAndThePointFiresWithoutIt()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(33021));
        var row = CombatFixture.Point(23021, 33021, cd: 0.1f);
        row.environment = "[Effect/ring,attached,0.5]";
        var p = f.ShootPointAt(row, Vector3.Zero);
        Assert.Null(p.Environment);
        Assert.True(f.Logged("environment \"[Effect/ring,attached,0.5]\" needs [path,type,seconds]"));
        f.Step();
        p.Update();
        Assert.Equal(1, Shots(f));
    }

    [Fact]
    public void ABulletsDeathTakesBackTheEnvironmentEffectOfItsSubPoint()
    {
        // The effect hangs on the bullet: left there, it would go to the pool with the bullet and show
        // again on whatever shot takes that object next.
        using var f = new CombatFixture();
        // This bullet uses a different resource from the parent's, so its object cannot be the one
        // handed out when the parent's resource is asked for again below.
        f.Add(CombatFixture.Bullet(33023, "Bullet/needle", life: 0.05f));
        var sub = CombatFixture.Point(23023, 33023, cd: 99);
        // The effect would last 2 s and the parent bullet lives 0.3 s, so the effect is still
        // running when the bullet dies and only that death can take it back.
        sub.environment = "[Effect/ring,1,2]";
        f.Add(sub);
        var row = CombatFixture.Bullet(33022, life: 0.3f);
        row.shoot_point = new() { new() { 5, 0, 23023 } };
        var shot = f.Fire(row, new Vector3(2, 0, 2));
        f.Frames(3);
        var ring = Assert.Single(shot.SubShootPoints).shootPoint!.Environment!.effect!.go!;
        Assert.Same(shot.transform, ring.transform.parent);
        f.Frames(20);
        Assert.False(shot.gameObject.activeSelf);
        Assert.False(ring.activeSelf);
        Assert.NotSame(shot.transform, ring.transform.parent);
        var next = f.Fire(CombatFixture.Bullet(33024, life: 5), new Vector3(-2, 0, -2));
        // Proves that the pool really reissued the object; without this the search through its
        // children would pass for the wrong reason.
        Assert.Same(shot, next);
        f.Frames(3);
        for (int i = 0; i < next.transform.childCount; i++) Assert.NotSame(ring.transform, next.transform.GetChild(i));
    }

    /// <summary>
    /// A point keeps a reference to its last beam, but the pool may give that object out again.
    /// Cancel therefore has to tell lives apart, not just objects: it ends the beam of the first
    /// point, yet leaves the second point's former beam alone once another shot has taken it.
    /// </summary>
    [Fact]
    public void CancelLeavesAReissuedBeamAlone()
    {
        using var f = new CombatFixture();
        // A plain bullet control is enough for the beam type, as only its life and death matter
        // here.
        BulletFactory.Instance.Register(BulletFactory.LASER_PIERCE, go => go.AddComponent<BulletControlBase>());
        var beam = CombatFixture.Bullet(33009, life: 10);
        beam.type = BulletFactory.LASER_PIERCE;
        f.Add(beam);
        var p = f.ShootPointAt(CombatFixture.Point(23009, 33009, cd: 99), Vector3.Zero);
        f.Step();
        p.Update();
        var first = p.LastBullet!;
        p.Cancel();
        Assert.False(first.gameObject.activeSelf);  // its own beam goes

        var q = f.ShootPointAt(CombatFixture.Point(23010, 33009, cd: 99), Vector3.Zero);
        f.Step();
        q.Update();
        var mine = q.LastBullet!;
        mine.Dead(true, false);
        var other = f.Fire(beam, new Vector3(4, 0, 4));
        Assert.Same(mine, other);                   // the same object, a new life
        q.Cancel();
        Assert.True(other.gameObject.activeSelf);
    }

    [Fact]
    public void PointIdsAreConsecutive()
    {
        using var f = new CombatFixture();
        var a = f.ShootPointAt(CombatFixture.Point(23011, 33001), Vector3.Zero);
        var b = f.ShootPointAt(CombatFixture.Point(23012, 33001), Vector3.Zero);
        Assert.Equal(a.shootPointID + 1, b.shootPointID);
    }

    /// <summary>
    /// The state in which the first life ends, each leaving different leftovers for the rebind to
    /// clear.
    /// </summary>
    public enum LastLife { Fired, CuedNotFired, WarnedAndRinged, WarnedThenPlainRow }

    /// <summary>
    /// A point bound again after a life (shots fired with a faster, stronger cool-down, its attack cued,
    /// its warning and environment shown, another row) is, field by field, the point a new one of the
    /// same values is, but for its id, which is the next as a new point's would be.
    /// </summary>
    [Theory]
    [InlineData(LastLife.Fired)]
    [InlineData(LastLife.CuedNotFired)]
    [InlineData(LastLife.WarnedAndRinged)]
    [InlineData(LastLife.WarnedThenPlainRow)]
    public void A_point_bound_again_is_a_new_point_but_for_its_id(LastLife life)
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(33030));
        var first = CombatFixture.Point(23030, 33030, cd: 0.2f, shootTime: life == LastLife.CuedNotFired ? 0.5f : 0);
        if (life is LastLife.WarnedAndRinged or LastLife.WarnedThenPlainRow)
        {
            first.warning = "[Effect/warn,0.65,0.15]";
            first.environment = "[Effect/ring,1,5]";
            first.cd = 1;
        }
        var p = f.ShootPointAt(first, Vector3.Zero, startDelay: life == LastLife.CuedNotFired ? 0.8f : 0.1f);
        // The warned lives rely on this shortening. With cd 1, a shot at 0.1 s would leave 0.7
        // after the eight steps (0.4 s), still above the 0.65 at which the warning opens, and the
        // check below would fail.
        p.SetCutOff(0.5f);
        p.PowerRatio(2);
        for (int i = 0; i < 8; i++)
        {
            f.Step(0.05f);
            p.Update();
        }
        switch (life)
        {
            case LastLife.Fired: Assert.True(p.index > 0 && p.LastBullet is not null); break;
            case LastLife.CuedNotFired: Assert.Equal(0, p.index); break;
            default: Assert.True(p.Warning!.showing && p.Environment!.effect is not null); break;
        }
        p.lastDamageTime = 3;   // as a hit of its bullet with a damage cool-down leaves it
        // Cancel alone does not free a point whose bullets still fly, so they are ended too and a
        // step is run. The list is copied first, so a death that changes it cannot upset the loop,
        // and it may hold null entries.
        p.Cancel();
        foreach (var b in BulletFactory.Instance.GetBulletList().ToList()) b?.Dead(true, false);
        f.Step();
        Assert.True(p.IsFree);

        // The plain row names neither warning nor environment, so anything kept from the first
        // life would show up as a difference.
        var second = life == LastLife.WarnedThenPlainRow ? CombatFixture.Point(23031, 33030, cd: 0.3f) : first;
        f.Add(second);
        var at = p.transform!;
        p.Rebind(at, second, GroupType.ENEMY, null, 7, 0.25f, false, 1);
        // Built straight after the rebind with the same arguments and no step between, so that ids
        // are consecutive and clock values agree.
        var fresh = new ShootPoint(at, second, GroupType.ENEMY, null, 7, 0.25f, false, 1);
        Assert.Equal(p.shootPointID + 1, fresh.shootPointID);
        Assert.Equal(State(fresh), State(p));
    }

    /// <summary>
    /// The bullet still refers to its point after Cancel, so rebinding then would change the point
    /// under a bullet in flight. Rebind refuses with an exception rather than waiting; callers have
    /// to check IsFree first.
    /// </summary>
    [Fact]
    public void A_point_a_flying_bullet_holds_is_not_bound_again_until_the_bullet_is_gone()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(33032));
        var row = CombatFixture.Point(23032, 33032, cd: 0.2f);
        var p = f.ShootPointAt(row, Vector3.Zero);
        f.Step();
        p.Update();
        var shot = p.LastBullet!;
        p.Cancel();
        Assert.False(p.IsFree);
        Assert.Throws<InvalidOperationException>(() => p.Rebind(p.transform, row, GroupType.ENEMY, null, 1, 0, false, 0));
        shot.Dead(true, false);
        f.Step();
        Assert.True(p.IsFree);
    }

    /// <summary>Every field of a point that a life can change; the text caches and the spare info objects of a bind are left out.</summary>
    private static List<string> State(ShootPoint p)
    {
        var list = new List<string>();
        // Reflection brings a newly added field into the comparison by itself. The exclusions go
        // by name, so renaming a field can drop it from the check or bring it in.
        foreach (var field in typeof(ShootPoint).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            if (field.Name.StartsWith("_spare", StringComparison.Ordinal) || field.Name.EndsWith("Text", StringComparison.Ordinal)
                || field.Name is "_warningUrl" or "_warningShow" or "_warningEnd" or "_warningValid"
                    or "_environmentUrl" or "_environmentType" or "_environmentTime" or "_environmentValid"
                || field.Name.Contains("shootPointID", StringComparison.Ordinal)) continue;
            var v = field.GetValue(p);
            // Two points hold separate info objects, so these are written out by content, and the
            // objects they hold only as null or not. Collections are compared by type and count,
            // not by their elements.
            string text = v switch
            {
                null => "null",
                WarningInfo w => $"warning {w.resourcesURL} {w.showTime} {w.endTime} {w.showing} {w.warningGo is null} {w.warningUse}",
                EnvironmentInfo e => $"environment {e.resourcesURL} {e.type} {e.showTime} {e.showing} {e.effect is null} {e.effectUse} {e.done}",
                System.Collections.ICollection c => $"{v.GetType().Name}[{c.Count}]",
                _ => v.ToString() ?? "",
            };
            list.Add(field.Name + " = " + text);
        }
        return list;
    }
}
