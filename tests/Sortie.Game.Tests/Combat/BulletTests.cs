/*
 * Pins down how bullets behave from firing to reuse: crits, life, placement, flight, sub points,
 * pooling and sweeps. A typical test builds a CombatFixture, writes table rows, fires through the
 * shared BulletFactory and then steps frames before reading the bullets back. Factory counters and
 * the idle lists are state common to the bullets of one test, so the order of Fire, Dead and Step
 * matters in the pooling cases. Two smaller classes check cached curves against their source data
 * and the size of the live list.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Effects;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Combat;

/// <summary>
/// Positions, lives and frame counts below assume sixty steps to a second, the rate that the
/// expected values are worked out from.
/// </summary>
public class BulletTests
{
    [Theory]
    // crit chance, crit type, the crit roll: a critical bullet of crit type 1 (freeze) or 2 (silence) hands out
    // its crit buffs instead of its own; types 3 and 4 and a missed roll hand out its own
    // (chance, type, roll, side of the shot, frozen, silenced)
    [InlineData(0.5f, 1u, 0.2f, GroupType.ME, false, true)]
    [InlineData(0.5f, 2u, 0.2f, GroupType.ME, false, true)]
    [InlineData(0.5f, 1u, 0.8f, GroupType.ME, true, false)]
    [InlineData(0.5f, 3u, 0.2f, GroupType.ME, true, false)]
    [InlineData(0.5f, 4u, 0.2f, GroupType.ME, true, false)]
    [InlineData(0.5f, 1u, 0.2f, GroupType.ENEMY, false, true)]
    [InlineData(0.5f, 1u, 0.8f, GroupType.ENEMY, true, false)]
    public void ACriticalBulletHandsOutItsCritBuffsOnlyForTheFreezeAndSilenceKinds(float chance, uint kind, float roll, GroupType side, bool frozen, bool silenced)
    {
        using var f = new CombatFixture();
        // The row's own buff freezes and its crit buff silences, so the target's two status flags
        // tell which of the two lists was handed out.
        f.Add(new SysBuffData { unikey = 150, id = 150, type = BuffControl.BUFF_TYPE_FROZEN, time = 5, isDebuff = true });
        f.Add(new SysBuffData { unikey = 151, id = 151, type = BuffControl.BUFF_TYPE_SILENT, time = 5, isDebuff = true });
        var target = side == GroupType.ME ? (FightActorBase)f.Enemy<TestEnemy>(Vector3.Zero) : f.Mecha(Vector3.Zero);
        var row = CombatFixture.Bullet(31080, "Bullet/needle");
        row.crit = chance;
        row.crit_type = kind;
        row.buff = new() { 10000, 150 };
        row.crit_value = new() { 10000, 151 };
        // Queue order must match draw order. With a chance of 0.5 the roll 0.2 is critical and 0.8
        // is not; if the two values were swapped, 0 would become the crit roll and every case
        // would be critical.
        f.random.Push(roll, 0f); // the crit roll as the bullet is set up, then the buff pair's draw on the hit
        var shot = f.Fire(row, Vector3.Zero, side: side);
        Assert.Equal(roll < chance, shot.IsCrit);
        // The bullet has no speed and starts on the target, so one frame is enough for the hit.
        f.Step();
        Assert.Equal(frozen, target.GetBuffControl().frozenStatus);
        Assert.Equal(silenced, target.GetBuffControl().silentStatus);
    }

    [Theory]
    // difficulty, owner, whether the row has a hard list → the sub point that fires ("easy" or "hard")
    [InlineData(0u, "enemy", true, "easy")]
    [InlineData(1u, "enemy", true, "easy")]
    [InlineData(2u, "enemy", true, "hard")]
    [InlineData(3u, "enemy", true, "hard")]
    [InlineData(2u, "enemy", false, "easy")]
    [InlineData(2u, "mecha", true, "easy")]
    [InlineData(2u, "none", true, "easy")]
    public void FromDifficultyTwoAnEnemysBulletFiresItsHardSubPointList(uint difficulty, string owner, bool hasHard, string fires)
    {
        using var p = new Sortie.Game.Tests.Player.PlayerFixture();
        var f = p.combat;
        // Difficulty is set on the net model because the director double has no setter for
        // SelectDiff.
        Sortie.Game.Net.Controllers.NetContext.Current.Model.SelectDiff = difficulty;
        f.Add(CombatFixture.Bullet(31091, "Bullet/needle", life: 0.05f));
        f.Add(CombatFixture.Bullet(31092, "Bullet/needle", life: 0.05f));
        f.Add(CombatFixture.Point(21090, 31091, cd: 0.1f));
        f.Add(CombatFixture.Point(21091, 31092, cd: 0.1f));
        var row = CombatFixture.Bullet(31090, life: 1);
        // Both lists differ just in the point they name: 21090 fires bullet 31091 and 21091 fires
        // bullet 31092, so the id of a fired bullet reveals the list.
        row.shoot_point = new() { new() { 5, 0, 21090 } };
        if (hasHard) row.shoot_point_diff1 = new() { new() { 5, 0, 21091 } };
        // The owner stands far from the shot at (20, 0, 20), which keeps the bullet clear of it
        // during the run.
        FightActorBase? by = owner switch
        {
            "enemy" => f.Enemy<TestEnemy>(new Vector3(-20, 0, 20)),
            "mecha" => f.Mecha(new Vector3(-20, 0, -20)),
            _ => null,
        };
        var shot = f.Fire(row, new Vector3(20, 0, 20), side: owner == "mecha" ? GroupType.ME : GroupType.ENEMY, owner: by);
        Assert.Equal(fires == "hard" ? 21091u : 21090u, Assert.Single(shot.SubShootPoints).shootPoint!.ShootpointData.id);
        var fired = new HashSet<uint>();
        // Twenty frames are about 0.33 s: several rounds of the 0.1 s cooldown, yet well inside
        // the parent's life of one second. Sub bullets last about three frames, so the list is
        // read after each step or some would be missed.
        for (int i = 0; i < 20; i++)
        {
            f.Step();
            foreach (var b in BulletFactory.Instance.GetBulletList())
                if (b is not null && !b.IsDead && b != shot) fired.Add(b.bulletId);
        }
        // Comparing the whole set also proves that the other list stayed silent.
        Assert.Equal(new[] { fires == "hard" ? 31092u : 31091u }, fired);
    }

    [Fact]
    public void ABulletWithoutACritChanceNeverRollsAndAPooledCriticalBulletRollsAgain()
    {
        using var f = new CombatFixture();
        var row = CombatFixture.Bullet(31081);
        var plain = f.Fire(row, new Vector3(20, 0, 20));
        Assert.False(plain.IsCrit);
        // The draw counter, not just the flag, shows that no roll took place. A needless draw
        // would shift the scripted values of other tests.
        Assert.Equal(0, f.random.draws);
        plain.Dead(true, false);

        var critical = CombatFixture.Bullet(31082);
        critical.crit = 0.5f;
        // One value for each firing: 0.1 is under the chance of 0.5 and 0.9 is over it. The same
        // object is critical first and plain afterwards, so the flag must be set anew on reuse.
        f.random.Push(0.1f, 0.9f);
        var first = f.Fire(critical, new Vector3(20, 0, 20));
        Assert.Same(plain, first);
        Assert.True(first.IsCrit);
        first.Dead(true, false);
        var again = f.Fire(critical, new Vector3(20, 0, 20));
        Assert.Same(first, again);
        Assert.False(again.IsCrit);
    }

    [Theory]
    // kind, bullet speed factor, side: life = last_time ÷ factor (kind 2 keeps it; the player's side ignores growth)
    [InlineData(0, 2f, GroupType.ENEMY, 1f)]
    [InlineData(0, 1f, GroupType.ENEMY, 2f)]
    [InlineData(0, 2f, GroupType.ME, 2f)]
    public void LifeIsLastTimeOverTheSpeedFactor(int kind, float speed, GroupType side, float expected)
    {
        using var f = new CombatFixture();
        f.director.bulletSpeed = speed;
        var row = CombatFixture.Bullet(31001, life: 2);
        row.type = kind;
        var b = f.Fire(row, Vector3.Zero, side: side);
        Assert.Equal(expected, b.LiveTime, 4);
        // Two frames of slack on each side absorb rounding. For an expected life of 1 s the bullet
        // must be active after 58 frames and gone after 62.
        f.Frames((int)(expected * 60) - 2);
        Assert.True(b.gameObject.activeSelf);
        f.Frames(4);
        Assert.False(b.gameObject.activeSelf);
    }

    /// <summary>
    /// Three bullets end differently: one ages out, one flies out of view, and one flies out but is
    /// kept by always_exist. The effect count at the end separates the first ending from the
    /// second.
    /// </summary>
    [Fact]
    public void AgeShowsTheAwayEffectButLeavingTheViewDoesNot()
    {
        using var f = new CombatFixture();
        // A play time of 5 s keeps the spark in the scene until it is counted.
        f.Add(new SysEffectData { unikey = 1, url = "Effect/spark", play_time = 5 });
        var row = CombatFixture.Bullet(31002, life: 0.5f);
        row.away_effect = "Effect/spark";
        f.Fire(row, Vector3.Zero);
        var leaving = CombatFixture.Bullet(31003, speed: 60, life: 5);
        leaving.away_effect = "Effect/spark";
        var runner = f.Fire(leaving, new Vector3(0, 0, 24.5f));
        var keeper = CombatFixture.Bullet(31004, speed: 60, life: 2);
        keeper.always_exist = true;
        var stays = f.Fire(keeper, new Vector3(0, 0, 24.5f));
        // Forty frames are about 0.67 s, past the first bullet's 0.5 s but short of the runner's 5
        // s, so the runner can't have died of age. The keeper has by then flown about 40 units, to
        // roughly Z 64.
        f.Frames(40);
        Assert.False(runner.gameObject.activeSelf);
        Assert.True(stays.gameObject.activeSelf);
        Assert.True(stays.transform.position.Z > 30);
        Assert.Single(Objects.FindObjectsOfType<Transform>(), t => t.name.StartsWith("spark", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATrailStaysItsDelayAfterDeathOnTheOwnersClock(bool slowMotionHero)
    {
        using var f = new CombatFixture();
        var mecha = f.Mecha(new Vector3(10, 0, 10));
        f.clock.ignoreScaleTime = slowMotionHero;
        var row = CombatFixture.Bullet(31010, "Bullet/trail");
        row.trail_delay = 0.4f;
        var b = f.Fire(row, Vector3.Zero, side: GroupType.ME, owner: slowMotionHero ? mecha : null);
        // Half speed makes the two clocks disagree, which is what lets the frame count show which
        // one the delay uses.
        Time.timeScale = 0.5f;
        b.Dead(true, false);
        // Death hides the model at once, but the object stays active and listed until the trail's
        // delay is over. Code that walks the live list must therefore expect dead bullets in it.
        Assert.False(b.transform.Find("model")!.gameObject.activeSelf);
        Assert.True(b.gameObject.activeSelf);
        Assert.Contains(b, BulletFactory.Instance.GetBulletList());
        // 0.4 s of the owner's clock: real time for the slowed hero, scaled time otherwise
        float realSeconds = slowMotionHero ? 0.4f : 0.8f;
        // The slowed hero's delay is 24 frames, checked at 21 and 26. On scaled time it is 48
        // frames, checked at 45 and 50.
        f.Frames((int)(realSeconds * 60) - 3);
        Assert.True(b.gameObject.activeSelf);
        f.Frames(5);
        Assert.False(b.gameObject.activeSelf);
        Assert.DoesNotContain(b, BulletFactory.Instance.GetBulletList());
    }

    [Fact]
    public void TheFrameOrderIsSubPointsFlightLifeThenHitsAndADeadBulletDoesNothingElse()
    {
        using var f = new CombatFixture();
        var enemy = f.Enemy<TestEnemy>(new Vector3(0, 0, 1));
        // Speed 60 is one unit a frame and the life is one frame, so flight, expiry and a possible
        // hit all fall into the single step below. Testing hits before life would record a damage.
        var row = CombatFixture.Bullet(31020, "Bullet/needle", speed: 60, life: 1f / 60f);
        var b = f.Fire(row, Vector3.Zero, side: GroupType.ME);
        f.Step();
        // it flew onto the enemy and its life ran out in the same frame: it dies of age without hitting
        Assert.Empty(enemy.damages);
        Assert.False(b.gameObject.activeSelf);
    }

    /// <summary>
    /// A bullet normally lands where the camera's ray through the shoot point meets Y 0, so that it
    /// appears at the point's place on the screen; y_not_zero switches this off.
    /// </summary>
    [Fact]
    public void PlacementProjectsTheShootPointOntoThePlayPlaneUnderATiltedCamera()
    {
        using var f = new CombatFixture();
        // A perspective, tilted view is needed here. Under the fixture's camera, which looks
        // straight down, the projection would leave X and Z unchanged and prove nothing.
        f.camera.orthographic = false;
        f.camera.transform.position = new Vector3(0, 30, -20);
        f.camera.transform.eulerAngles = new Vector3(55, 0, 0);
        var row = CombatFixture.Bullet(31030);
        f.Add(row);
        var sp = f.ShootPointAt(CombatFixture.Point(21030, 31030), new Vector3(1, 3, 2));
        sp.transform!.eulerAngles = new Vector3(10, 30, 5);
        var b = BulletFactory.Instance.GetBullet(null, row, GroupType.ENEMY, 1, sp, Vector3.Zero, 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT)!;
        var cam = f.camera.transform.position;
        var dir = Vector3.Normalize(new Vector3(1, 3, 2) - cam);
        // From (0, 30, -20) through (1, 3, 2) the ray drops 27 while moving 22 along Z. Reaching Y
        // 0 takes 30/27 of that, which gives X about 1.11 and Z about 4.44.
        var expected = cam + dir * (-cam.Y / dir.Y);
        Assert.Equal(0f, b.transform.position.Y, 3);
        Assert.Equal(expected.X, b.transform.position.X, 2);
        Assert.Equal(expected.Z, b.transform.position.Z, 2);
        // Z 2 would be the result of merely dropping the height.
        Assert.NotEqual(2f, b.transform.position.Z, 1);
        // Yaw survives the flattening while pitch is removed, so the bullet flies level.
        Assert.Equal(30f, b.transform.eulerAngles.Y, 2);
        Assert.Equal(0f, b.transform.eulerAngles.X, 2);

        // The same row object is changed in place and fired again; now the full position and all
        // three angles must come through.
        row.y_not_zero = true;
        var high = BulletFactory.Instance.GetBullet(null, row, GroupType.ENEMY, 1, sp, Vector3.Zero, 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT)!;
        Assert.Equal(new Vector3(1, 3, 2), high.transform.position);
        Assert.Equal(10f, high.transform.eulerAngles.X, 2);
        Assert.Equal(5f, high.transform.eulerAngles.Z, 2);

        // With the Euler type the angle passed in wins over the shoot point's own yaw of 30.
        var given = BulletFactory.Instance.GetBullet(null, row, GroupType.ENEMY, 1, sp, Vector3.Zero, 0, 0, new Vector3(0, 77, 0), BulletFactory.EULER_TYPE_EULER)!;
        Assert.Equal(77f, given.transform.eulerAngles.Y, 2);
    }

    /// <summary>
    /// Idle bullets are kept by template path, not by row, and the one idle longest is handed out
    /// first.
    /// </summary>
    [Fact]
    public void PoolReusesByPathFirstInFirstOutAcrossRows()
    {
        using var f = new CombatFixture();
        var a = CombatFixture.Bullet(31040);
        var b = CombatFixture.Bullet(31041);
        b.shoot_point = new() { new() { 1, 0, 21040 } };
        f.Add(CombatFixture.Point(21040, 31041, cd: 0.1f));
        var first = f.Fire(a, Vector3.Zero);
        var second = f.Fire(a, Vector3.Zero);
        first.Dead(true, false);
        second.Dead(true, false);
        second.Dead(true, false); // twice: nothing more
        // The second bullet died twice but must be queued once. A duplicate entry would later give
        // one object to two shots.
        Assert.Equal(2, BulletFactory.Instance.GetList("Bullet/round").Count);
        var reused = f.Fire(b, new Vector3(3, 0, 3));
        Assert.Same(first, reused);
        Assert.Equal(31041u, reused.bulletId);
        Assert.Single(reused.SubShootPoints);
        // The first bullet goes to the back of the queue here, behind the second, which is why the
        // next two shots get second and then first.
        reused.Dead(true, false);
        var third = f.Fire(a, Vector3.Zero);
        Assert.Same(second, third);
        var fourth = f.Fire(a, Vector3.Zero);
        Assert.Same(first, fourth);
        // The object carried a sub point as row 31041; row 31040 has none, so nothing of the
        // earlier life may remain.
        Assert.Empty(fourth.SubShootPoints);
        Assert.Equal(2, BulletFactory.Instance.createdCount);
        Assert.NotEqual(third.orid, fourth.orid);
    }

    [Fact]
    public void APooledBulletStepsTheSubPointsTimedStatesAndControlsOfItsCurrentLifeOnly()
    {
        // One object through three lives: bare, then with a sub point, a timed animator state and a
        // control, then bare again. Each life's frame must step what that life has, and nothing else.
        using var f = new CombatFixture();
        // The grower template's collider child starts inactive, so a bare life has nothing that
        // can hit until an animator state turns it on.
        var bare = CombatFixture.Bullet(31070, "Bullet/grower", BulletControlBase.HURT_TYPE_ALWAYS);
        var full = CombatFixture.Bullet(31071, "Bullet/grower", BulletControlBase.HURT_TYPE_ALWAYS);
        full.shoot_point = new() { new() { 5, 0, 21070 } };
        // At 0.2 s the bullet switches to the state "grow", whose curve holds the child "hit"
        // active.
        full.animat_info = new() { "0.2", "grow" };
        full.ai_type = new() { AIBulletControl.GRAVITY };
        full.ai_data = new() { new() { 10 } };
        f.Add(CombatFixture.Point(21070, 31072, cd: 0.1f));
        f.Add(CombatFixture.Bullet(31072, life: 0.05f));

        var first = f.Fire(bare, new Vector3(1, 0, 1));
        f.Frames(30);
        Assert.Equal(1, BulletFactory.Instance.LiveCount);
        Assert.Equal(new Vector3(1, 0, 1), first.transform.position);
        Assert.False(first.hitElement!.CanCollider());
        first.Dead(true, false);

        var second = f.Fire(full, new Vector3(1, 0, 1));
        Assert.Same(first, second);
        // The factory's id counter moves on with each bullet made, so its difference counts the
        // sub bullets even after they have died.
        int made = BulletFactory.Instance.id;
        f.Frames(30);
        // Half a second at a 0.1 s cooldown gives about five shots; asking for four leaves room
        // for timing at the edges.
        Assert.True(BulletFactory.Instance.id - made >= 4, "the sub point fires every 0.1 s");
        Assert.True(second.hitElement!.CanCollider(), "the timed state armed the collider");
        Assert.True(second.transform.position.Z > 1.5f, "the gravity control moved it");
        second.Dead(true, false);
        // Five frames outlast the 0.05 s sub bullets, so the third life starts without leftovers
        // from the second.
        f.Frames(5);

        var third = f.Fire(bare, new Vector3(-1, 0, -1));
        Assert.Same(first, third);
        made = BulletFactory.Instance.id;
        f.Frames(30);
        // An unchanged id proves that the old sub point is silent, and the position below proves
        // the same of the gravity control.
        Assert.Equal(made, BulletFactory.Instance.id);
        Assert.Equal(new Vector3(-1, 0, -1), third.transform.position);
        Assert.Empty(third.SubShootPoints);
        Assert.Empty(third.Controls);
    }

    [Fact]
    public void EachSideReusesOnlyItsOwnIdleBulletsOfAModel()
    {
        // A shot's target lists take the field's size; an object serving both sides in turn would grow
        // them again in a battle frame, so the two sides of one model keep apart.
        using var f = new CombatFixture();
        var round = CombatFixture.Bullet(31060);
        // Fire takes the enemy side unless told otherwise, so the calls without a side argument
        // here belong to the enemy.
        var enemy = f.Fire(round, Vector3.Zero);
        var shot = f.Fire(round, Vector3.Zero, side: GroupType.ME);
        enemy.Dead(true, false);
        shot.Dead(true, false);
        Assert.Equal(2, BulletFactory.Instance.IdleCount);
        // Both bullets have the same path, yet each side's list holds one.
        Assert.Single(BulletFactory.Instance.GetList("Bullet/round"));
        Assert.Single(BulletFactory.Instance.GetList("Bullet/round", GroupType.ME));
        Assert.Same(shot, f.Fire(round, Vector3.Zero, side: GroupType.ME));
        Assert.Same(enemy, f.Fire(round, Vector3.Zero));
        Assert.Equal(2, BulletFactory.Instance.createdCount);
        // Both earlier bullets are in use again by now, so a third object has to be made.
        var another = f.Fire(round, Vector3.Zero, side: GroupType.ME);
        Assert.NotSame(enemy, another);
        Assert.Equal(3, BulletFactory.Instance.createdCount);
        another.Dead(true, false);
        // Two bullets are live and one is idle at this moment; clearing must empty the idle lists
        // too.
        BulletFactory.Instance.ClearPool();
        Assert.Equal(0, BulletFactory.Instance.IdleCount);
    }

    /// <summary>
    /// Clearing has to reach live bullets, idle ones and the sub points of the live ones. A sub
    /// point left behind would go on filling the scene.
    /// </summary>
    [Fact]
    public void ClearPoolDestroysEveryBulletAndSilencesTheirSubPoints()
    {
        using var f = new CombatFixture();
        var sub = CombatFixture.Bullet(31051);
        f.Add(sub);
        f.Add(CombatFixture.Point(21050, 31051, cd: 0.05f));
        var row = CombatFixture.Bullet(31050);
        row.shoot_point = new() { new() { 5, 2, 21050 } };
        var live = f.Fire(row, Vector3.Zero);
        var idle = f.Fire(CombatFixture.Bullet(31052), Vector3.Zero);
        idle.Dead(true, false);
        f.Frames(3);
        int before = BulletFactory.Instance.LiveCount;
        // More than one live bullet means that the sub point has begun to fire, without which the
        // silence tested below would mean nothing.
        Assert.True(before > 1);
        BulletFactory.Instance.ClearPool();
        // One step passes before existence is checked, leaving room for destruction to complete
        // with the frame.
        f.Step();
        Assert.False(live.Exists());
        Assert.False(idle.Exists());
        // Ten frames cover about three cooldowns of 0.05 s, so a surviving sub point would have
        // shown itself.
        f.Frames(10);
        Assert.Equal(0, BulletFactory.Instance.LiveCount);
        // Passing true searches inactive objects as well, where forgotten idle bullets would hide.
        Assert.Empty(Objects.FindObjectsOfType<BulletControlBase>(true));
        int made = BulletFactory.Instance.createdCount;
        f.Fire(row, Vector3.Zero);
        // Nothing is left to reuse, so the next shot must create an object.
        Assert.Equal(made + 1, BulletFactory.Instance.createdCount);
    }

    [Fact]
    public void SweepsSkipDeadBulletsAndSpareTheGivenOwner()
    {
        using var f = new CombatFixture();
        var mecha = f.Mecha(new Vector3(10, 0, -10));
        var enemy = f.Enemy<TestEnemy>(new Vector3(-10, 0, 10));
        var once = CombatFixture.Bullet(31060);
        var always = CombatFixture.Bullet(31061, hurt: BulletControlBase.HURT_TYPE_ALWAYS);
        // The four bullets differ in owner and hurt type. No frame is stepped in this test, so a
        // change can come from nothing but the two sweeps.
        var mine = f.Fire(once, Vector3.Zero, side: GroupType.ME, owner: mecha);
        var theirs = f.Fire(once, new Vector3(1, 0, 0), owner: enemy);
        var ownerless = f.Fire(once, new Vector3(2, 0, 0));
        var lasting = f.Fire(always, new Vector3(3, 0, 0), owner: enemy);
        // This sweep spares the mecha's own bullet and the lasting one. It takes the others,
        // including the bullet without an owner.
        BulletFactory.Instance.DeadAllEnemyBullet(mecha);
        Assert.True(mine.gameObject.activeSelf);
        Assert.False(theirs.gameObject.activeSelf);
        Assert.False(ownerless.gameObject.activeSelf);
        Assert.True(lasting.gameObject.activeSelf);
        // Sweeping by owner with this flag takes the lasting bullet too. The enemy's other bullet
        // is already dead at this point and must be passed over.
        BulletFactory.Instance.DeadBulletByOwner(enemy, true);
        Assert.False(lasting.gameObject.activeSelf);
        Assert.True(mine.gameObject.activeSelf);
    }

    [Fact]
    public void AnUnknownKindOrTemplateFiresNothingAndSaysSo()
    {
        using var f = new CombatFixture();
        var unknown = CombatFixture.Bullet(31070);
        unknown.type = 14;
        f.Add(unknown);
        // GetBullet is called directly because it answers null here, while Fire promises its
        // callers a bullet.
        Assert.Null(BulletFactory.Instance.GetBullet(null, unknown, GroupType.ENEMY, 1, null, Vector3.Zero, 0, 0, Vector3.Zero, 2));
        Assert.True(f.Logged("has kind 14, which has no class"));
        var missing = CombatFixture.Bullet(31071, "Bullet/nothing");
        Assert.Null(BulletFactory.Instance.GetBullet(null, missing, GroupType.ENEMY, 1, null, Vector3.Zero, 0, 0, Vector3.Zero, 2));
        // Neither failure may leave a half-made object behind in the count.
        Assert.Equal(0, BulletFactory.Instance.createdCount);
        var odd = CombatFixture.Bullet(31072);
        // An unknown control is logged and skipped, while the known one after it must still be
        // attached. ai_type and ai_data are lists of the same length, one data entry to a control.
        odd.ai_type = new() { 99, 8 };
        odd.ai_data = new() { new(), new() { 10 } };
        var b = f.Fire(odd, Vector3.Zero);
        Assert.Single(b.Controls);
        Assert.True(f.Logged("unknown control 99"));
    }

    /// <summary>
    /// Five bullets fly for one second, one for each way of turning or speeding up; the end angle
    /// or position tells how the curve was applied.
    /// </summary>
    [Fact]
    public void FlightAlongCurvesAndTurns()
    {
        using var f = new CombatFixture();
        f.AddCurve(1, (0, 0), (1, 60));      // speed rises 0 → 60 over a second
        f.AddCurve(2, (0, 0), (1, 90));      // angle 0 → 90
        var spiral = CombatFixture.Bullet(31080, speed: 6);
        // A steady turn of 90 degrees a second, so 90 after sixty frames.
        spiral.dir_speed = new() { 0, 90 };
        var s = f.Fire(spiral, Vector3.Zero);
        var curved = CombatFixture.Bullet(31081);
        curved.speed_curve = new() { new() { 1 }, new() { 0, 1 }, new() { 0, 1 } };
        var c = f.Fire(curved, new Vector3(5, 0, -20));
        var set = CombatFixture.Bullet(31082);
        // The second list picks how the curve's angle is used. Mode 0 replaces the heading: the
        // starting yaw of 20 is lost and the end is 90.
        set.dir_curve = new() { new() { 2 }, new() { 0 }, new() { 0, 1 }, new() { 0, 1 }, new() { 0, 0 } };
        var d0 = f.Fire(set, new Vector3(-5, 0, 0), yaw: 20);
        var add = CombatFixture.Bullet(31083);
        // Mode 2 adds the curve's value to the starting yaw: 20 + 90 = 110.
        add.dir_curve = new() { new() { 2 }, new() { 2 }, new() { 0, 1 }, new() { 0, 1 }, new() { 0, 0 } };
        var d2 = f.Fire(add, new Vector3(-8, 0, 0), yaw: 20);
        var turn = CombatFixture.Bullet(31084);
        // Mode 1 adds the curve's value to the heading again in each frame.
        turn.dir_curve = new() { new() { 2 }, new() { 1 }, new() { 0, 1 }, new() { 0, 1 }, new() { 0, 0 } };
        var d1 = f.Fire(turn, new Vector3(-11, 0, 0));
        f.Frames(60);
        Assert.Equal(90f, s.transform.eulerAngles.Y, 0);
        // Adding 60 × i/60 × 1/60 for i from 1 to 60 gives 30.5, half a unit more than the exact
        // integral, so the bullet ends near Z 10.5.
        Assert.InRange(c.transform.position.Z, 10f, 11f); // -20 + ∫ 60 t dt over one second, stepped
        Assert.Equal(90f, d0.transform.eulerAngles.Y, 0);
        Assert.Equal(110f, d2.transform.eulerAngles.Y, 0);
        // The sum is 1.5 × 1830 = 2745 degrees, which is 225 after whole turns are taken off.
        float summed = 0;
        for (int i = 1; i <= 60; i++) summed += 90f * i / 60f;
        Assert.Equal(summed % 360f, d1.transform.eulerAngles.Y, 0);
    }

    [Fact]
    public void FallModesMoveWithTheSceneOrTheOwnerOnScaledTime()
    {
        using var f = new CombatFixture();
        var owner = f.Enemy<TestEnemy>(new Vector3(0, 0, 0));
        var row = CombatFixture.Bullet(31090);
        // Mode 1 drifts with the director's DropSpeed, mode 2 flies on at a velocity sampled from
        // its owner, and mode 3 copies its owner's moves.
        var scroll = f.Fire(row, new Vector3(-5, 0, 0), fall: 1);
        var keep = f.Fire(row, new Vector3(5, 0, 0), owner: owner, fall: 2);
        var ride = f.Fire(row, new Vector3(8, 0, 0), owner: owner, fall: 3);
        for (int i = 0; i < 30; i++)
        {
            owner.transform.position += new Vector3(0, 0, 0.1f);
            f.Step();
        }
        Assert.Equal(-3f, scroll.transform.position.Z, 1);          // 0.5 s × −6
        Assert.Equal(2.9f, ride.transform.position.Z, 1);            // every move but the first frame's
        Assert.InRange(keep.transform.position.Z, 2.7f, 3.0f);       // the sampled velocity, 6 units a second
        // A sudden jump parts the last two modes: the riding bullet goes the full 5 units, while
        // the other advances by about 0.1, as in an ordinary frame.
        owner.transform.position += new Vector3(0, 0, 5);
        f.Step();
        Assert.InRange(keep.transform.position.Z, 2.8f, 3.1f);
        Assert.Equal(7.9f, ride.transform.position.Z, 1);
    }
}

/// <summary>
/// Guards the conversion of stored curves into engine curves, with the data's own evaluator as the
/// reference.
/// </summary>
public class CurveCacheTests
{
    [Theory]
    [InlineData(1, 1)]   // once
    [InlineData(2, 2)]   // loop
    [InlineData(4, 4)]   // ping-pong
    public void TableCurvesEvaluateAsTheirStoredKeysSay(int pre, int post)
    {
        var data = new Sortie.Data.CurvesData { id = 9, preWrapMode = pre, postWrapMode = post };
        // Unequal tangents on the two sides of the middle key would expose an exchange of in and
        // out.
        data.Keyframes.Add(new Sortie.Data.SimulationKeyframe { time = 0, value = 1, outTangent = 2 });
        data.Keyframes.Add(new Sortie.Data.SimulationKeyframe { time = 0.5f, value = 3, inTangent = -1, outTangent = 0 });
        data.Keyframes.Add(new Sortie.Data.SimulationKeyframe { time = 2, value = -1, inTangent = 4 });
        data.Deserialize();
        var engine = CurveCache.Of(data);
        // A second request for the same data must return the same object, so a curve is converted
        // once.
        Assert.Same(engine, CurveCache.Of(data));
        // The keys span 0 to 2, so sampling from -2.5 to 5 covers both wrap modes. Steps of 0.125
        // are exact in binary and land on the keys themselves.
        for (float t = -2.5f; t <= 5f; t += 0.125f)
            Assert.Equal(data.Curve.Evaluate(t), engine.Evaluate(t), 4);
    }
}

/// <summary>
/// Checks that dead bullets leave the live list without help from a reader.
/// </summary>
public class LiveListTests
{
    [Fact]
    public void TheLiveListStaysTheSizeOfTheLiveBulletsWhenNobodyReadsIt()
    {
        using var f = new CombatFixture();
        var row = CombatFixture.Bullet(38001, life: 0.05f);
        f.Add(row);
        // Two bullets a frame make 1200 in all, but each lasts about three frames, so fewer than
        // ten are alive at once. GetBulletList is not called here, so clean-up that relied on it
        // would let the slots grow past the limit of 100.
        for (int i = 0; i < 600; i++)
        {
            BulletFactory.Instance.GetBullet(null, row, GroupType.ENEMY, 1, null, Vector3.Zero, 0, 0, Vector3.Zero, 2);
            BulletFactory.Instance.GetBullet(null, row, GroupType.ENEMY, 1, null, Vector3.Zero, 0, 0, Vector3.Zero, 2);
            f.Step();
        }
        Assert.InRange(BulletFactory.Instance.LiveSlots, 1, 100);
    }
}
