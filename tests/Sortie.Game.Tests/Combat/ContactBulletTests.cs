/*
 * Drives contact bullets, straight shots, boomerangs and lightning through a simulated battle and
 * checks who was damaged, where the bullet went and what remained afterwards. Each test opens its
 * own CombatFixture on Templates(), places mechas or enemies, shapes a bullet row with Touch,
 * Lightning or CombatFixture.Bullet, fires it, steps frames and then reads the damages lists. The
 * speeds and times work out at 60 frames a second, so the frame counts are chosen to fall clearly
 * before or after an event. Current mecha, bullet factory, effect pool and dispatcher are reached
 * through statics, so a test's set-up has to come before the shot that depends on it.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Combat;

public class ContactBulletTests
{
    /// <summary>
    /// Rows refer to these by path, not by the inner name: the effect called "contact" is looked up
    /// as "Bullet/spark". Only touch gets a trigger sphere here; arc has no collider, so a bullet
    /// made from it cannot hit by contact.
    /// </summary>
    internal static MemoryResourceSource Templates() => BeamTests.Templates()
        .Add("Bullet/touch.template.json", """{ "name": "touch", "components": [ { "type": "SphereCollider", "radius": 0.5, "isTrigger": true } ] }""")
        .Add("Bullet/arc.template.json", """{ "name": "arc" }""")
        .Add("Bullet/mecha_bullet/Bullet_dcq_1.template.json", """{ "name": "beam" }""")
        .Add("Bullet/spark.template.json", """{ "name": "contact" }""");

    /// <summary>
    /// The row sets no speed, so the bullet stays put unless a test adds one. Life 20 outlasts the
    /// frames the tests run, and the dead effect gives them something to look for in the effect
    /// pool.
    /// </summary>
    private static SysBulletData Touch(uint id, int kind, int hurt)
    {
        var row = CombatFixture.Bullet(id, "Bullet/touch", hurt, life: 20);
        row.type = kind;
        row.dead_effect = "Bullet/spark";
        return row;
    }

    /// <summary>
    /// Puts API.CurrentMecha back after the spawn, so the mecha made first stays the current one
    /// and the new one is a bystander until a test switches to it.
    /// </summary>
    private static TestMecha SecondMecha(CombatFixture f, Vector3 at)
    {
        var current = API.CurrentMecha;
        var m = f.Mecha(at);
        API.CurrentMecha = current;
        return m;
    }

    /// <summary>
    /// The hurt type decides the "leave and return" rows: ALWAYS counts the second contact as a new
    /// hit, giving 2, while CONTINUE still remembers the mecha and stays at 1.
    /// </summary>
    public static TheoryData<int, int, string, int> Contacts => new()
    {
        // kind, hurt type, what happens, hits of the mecha
        { BulletFactory.PIERCEBULLET, BulletControlBase.HURT_TYPE_ALWAYS, "rest", 1 },
        { BulletFactory.PIERCEBULLET, BulletControlBase.HURT_TYPE_ALWAYS, "leave and return", 2 },
        { BulletFactory.PIERCEBULLET, BulletControlBase.HURT_TYPE_CONTINUE, "leave and return", 1 },
        { BulletFactory.PIERCEBULLET, BulletControlBase.HURT_TYPE_ALWAYS, "switch inside", 1 },
        { BulletFactory.PIERCEBULLET, BulletControlBase.HURT_TYPE_ALWAYS, "no hit points", 0 },
        { BulletFactory.FOLLOWUNNORMALBULLET, BulletControlBase.HURT_TYPE_ALWAYS, "rest", 1 },
        { BulletFactory.FOLLOWUNNORMALBULLET, BulletControlBase.HURT_TYPE_ALWAYS, "leave and return", 2 },
        { BulletFactory.FOLLOWUNNORMALBULLET, BulletControlBase.HURT_TYPE_CONTINUE, "leave and return", 1 },
        { BulletFactory.LASER_PIERCE, BulletControlBase.HURT_TYPE_ALWAYS, "leave and return", 2 },
    };

    /// <summary>
    /// Bullet and both mechas start at the origin and the bullet does not move, so contact begins
    /// or ends only where the script moves the mecha. Ten frames at rest must still yield a single
    /// hit, not one per frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Contacts))]
    public void TriggerBulletsHitTheMechaOncePerContact(int kind, int hurt, string script, int hits)
    {
        using var f = new CombatFixture(Templates());
        var mecha = f.Mecha(new Vector3(0, 0, 0));
        var other = SecondMecha(f, new Vector3(0, 0, 0));
        // Set before the shot, so the very first contact already meets a mecha without hit points
        // and records no damage.
        if (script == "no hit points") mecha.curHP = 0;
        var row = Touch(42001, kind, hurt);
        row.ignore_scale = kind != BulletFactory.LASER_PIERCE;
        var sp = f.ShootPointAt(CombatFixture.Point(42901, 42001, cd: 100), new Vector3(0, 0, 0));
        // the contact begins in the next frame's physics step
        var b = f.Fire(row, Vector3.Zero, point: sp);
        // The laser kind runs with ignore_scale off, so its scale is forced to one here to give
        // the trigger sphere its template radius of 0.5.
        if (kind == BulletFactory.LASER_PIERCE) b.transform.localScale = Vector3.One;
        f.Frames(10);
        // the other mecha has lain inside all along: switching to it is no new contact
        if (script == "switch inside")
        {
            API.CurrentMecha = other;
            f.Frames(10);
        }
        if (script == "leave and return")
        {
            // Ten units is far outside the 0.5 radius, and the three frames let a physics step see
            // the exit. Moving out and back with no frame between would leave the contact
            // unbroken.
            mecha.transform.position = new Vector3(10, 0, 0);
            f.Frames(3);
            mecha.transform.position = Vector3.Zero;
            f.Frames(10);
        }
        Assert.Equal(hits, mecha.damages.Count);
        Assert.Empty(other.damages);
    }

    /// <summary>
    /// The enemy sits exactly on the bullet while the mecha stands 10 units off, so a true
    /// InContact could only come from something that is not the mecha.
    /// </summary>
    [Fact]
    public void ThePlayPlaneAndOtherCollidersAreNoContact()
    {
        using var f = new CombatFixture(Templates());
        var mecha = f.Mecha(new Vector3(10, 0, 0));
        f.Enemy<TestEnemy>(Vector3.Zero);
        var sp = f.ShootPointAt(CombatFixture.Point(42902, 42002, cd: 100), Vector3.Zero);
        var b = (PierceBullet)f.Fire(Touch(42002, BulletFactory.PIERCEBULLET, BulletControlBase.HURT_TYPE_ALWAYS), Vector3.Zero, point: sp);
        f.Frames(5);
        Assert.False(b.InContact);
        Assert.Empty(mecha.damages);
    }

    /// <summary>
    /// Destroys the shoot point in the middle of a contact, then reuses the pooled bullet to see
    /// that nothing of the first life leaks into the second.
    /// </summary>
    [Fact]
    public void AContactBulletWhoseShootPointIsGoneReturnsAtOnceCleanAndQuiet()
    {
        using var f = new CombatFixture(Templates());
        var mecha = f.Mecha(new Vector3(0, 0, 0));
        var sub = CombatFixture.Point(42903, 42004, cd: 100);
        f.Add(sub);
        f.Add(CombatFixture.Bullet(42004, "Bullet/arc", life: 5)); // no shape: it never hits
        var row = Touch(42003, BulletFactory.FOLLOWUNNORMALBULLET, BulletControlBase.HURT_TYPE_ALWAYS);
        row.ignore_scale = true;
        // The speed and the sub point give the bullet state to lose. Without them the later checks
        // for zero speed and an empty SubShootPoints would prove nothing.
        row.speed = new() { 0, 0.01f };
        row.shoot_point = new() { new() { 10, 2, 42903 } };
        var sp = f.ShootPointAt(CombatFixture.Point(42904, 42003, cd: 100), Vector3.Zero);
        var b = (FollowUnnormalBullet)f.Fire(row, Vector3.Zero, point: sp);
        f.Frames(3);
        Assert.Single(mecha.damages);
        Assert.NotNull(b.ContactEffect);
        // Taken just before the point is destroyed: a count exactly one lower after one step means
        // the bullet left and no new one took its place.
        int live = BulletFactory.Instance.LiveCount;
        Objects.DestroyImmediate(sp.transform!.gameObject);
        f.Step();
        Assert.False(b.gameObject.activeSelf);
        Assert.Equal(0f, b.Speed);
        Assert.Empty(b.SubShootPoints);
        Assert.False(b.ContactEffect!.activeSelf);
        Assert.Equal(live - 1, BulletFactory.Instance.LiveCount); // no sub point fired on the way out
        Assert.False(EffectPool.Instance._poo.ContainsKey("Bullet/spark")); // no dead effect
        // the next life starts clean
        var sp2 = f.ShootPointAt(CombatFixture.Point(42905, 42003, cd: 100), new Vector3(5, 0, 0));
        // Same template and kind, so the pool hands back the same object, but with no speed or sub
        // point in the row; anything left of those must come from the earlier life.
        var plain = Touch(42005, BulletFactory.FOLLOWUNNORMALBULLET, BulletControlBase.HURT_TYPE_ALWAYS);
        plain.ignore_scale = true;
        var again = (FollowUnnormalBullet)f.Fire(plain, Vector3.Zero, point: sp2);
        Assert.Same(b, again);
        Assert.Empty(again.SubShootPoints);
        Assert.Equal(0f, again.Speed);
        f.Frames(3);
        Assert.Single(mecha.damages);
        BulletFactory.Instance.ClearPool();
        f.Step();
        // Passes both when the reference is null and when it still points to an effect that has
        // been destroyed.
        Assert.False(again.ContactEffect is { } fx && fx.Exists());
    }

    /// <summary>
    /// At 0.25 units a frame the shot reaches the enemies at 5 and 10 after about 20 and 40 frames.
    /// After 60 it has flown about 15 units, so Z above 12 shows that neither hit stopped it.
    /// </summary>
    [Fact]
    public void APlayersPiercingShotHitsEachEnemyOnceAndFliesOn()
    {
        using var f = new CombatFixture(Templates());
        var a = f.Enemy<TestEnemy>(new Vector3(0, 0, 5));
        var b = f.Enemy<TestEnemy>(new Vector3(0, 0, 10));
        f.Step();
        var row = Touch(42010, BulletFactory.HERO_PIERCE, BulletControlBase.HURT_TYPE_ONCE);
        row.speed = new() { 0, 0.25f }; // 15 units a second
        var shot = f.Fire(row, Vector3.Zero, side: GroupType.ME);
        f.Frames(60);
        Assert.Single(a.damages);
        Assert.Single(b.damages);
        Assert.True(shot.gameObject.activeSelf);
        Assert.True(shot.transform.position.Z > 12);
    }

    /// <summary>
    /// Both enemies stand on one 45 degree line, about 4.2 and 8.5 units away. In 50 frames at 15
    /// units a second a shot could cover 12.5 units, enough to reach the second one, so its empty
    /// list shows that the first hit ended the matter.
    /// </summary>
    [Fact]
    public void AStraightShotHitsOnlyItsTarget()
    {
        using var f = new CombatFixture(Templates());
        var target = f.Enemy<TestEnemy>(new Vector3(3, 0, 3));
        var other = f.Enemy<TestEnemy>(new Vector3(6, 0, 6));
        f.Step();
        var row = CombatFixture.Bullet(42020, "Bullet/round", BulletControlBase.HURT_TYPE_CONTINUE, speed: 15, life: 3);
        row.type = BulletFactory.STRAIGHT_HIT;
        var shot = (StraightHitBullet)f.Fire(row, Vector3.Zero, side: GroupType.ME);
        Assert.Same(target, shot.target);
        Assert.Equal(45f, shot.transform.eulerAngles.Y, 1);
        f.Frames(50);
        Assert.Single(target.damages);
        Assert.Empty(other.damages);
    }

    /// <summary>
    /// The hurt type CONTINUE would damage the enemy once only, so the second hit on the way back
    /// depends on the hit list being cleared at the turn.
    /// </summary>
    [Fact]
    public void ABoomerangTurnsOnceComesBackToItsOwnerAndItsPointThrowsAgainSoon()
    {
        using var f = new CombatFixture(Templates());
        var mecha = f.Mecha(new Vector3(0, 0, -10));
        var enemy = f.Enemy<TestEnemy>(new Vector3(0, 0, -2));
        f.Step();
        var row = CombatFixture.Bullet(42030, "Bullet/round", BulletControlBase.HURT_TYPE_CONTINUE, speed: 12, life: 10);
        row.type = BulletFactory.HERO_BOOMERANG;
        row.follow_time = new() { 0.8f, 3 };
        row.ai_data = new() { new() { 1 } };
        var sp = f.ShootPointAt(CombatFixture.Point(42930, 42030, cd: 100), new Vector3(0, 0, -10), owner: mecha, side: GroupType.ME);
        var b = (HeroBoomerang)f.Fire(row, Vector3.Zero, side: GroupType.ME, owner: mecha, point: sp);
        // From Z -10 to the enemy at -2 is 8 units, about 40 frames at 12 units a second. The turn
        // at 0.8 s falls on frame 48, so frame 45 lies between the two.
        f.Frames(45);
        Assert.Single(enemy.damages); // on the way out
        Assert.False(b.Returning);
        f.Frames(20); // past 0.8 s: turned round, the list cleared once
        Assert.True(b.Returning);
        Assert.True(b.transform.position.Z < 2);
        // Stops on the frame the bullet goes inactive, so the cooldown below is read before it can
        // run down further. The cap of 120 ends the loop if the bullet never comes back.
        for (int i = 0; i < 120 && b.gameObject.activeSelf; i++) f.Step();
        Assert.False(b.gameObject.activeSelf);
        Assert.Equal(2, enemy.damages.Count); // once more on the way back
        // The point was built with a cooldown of 100; the catch cuts the wait to 0.3.
        Assert.Equal(0.3f, sp.cooldown, 3);
    }

    [Fact]
    public void ABoomerangWithoutOwnerHomesOnTheMechaAndWithNeitherHangs()
    {
        using var f = new CombatFixture(Templates());
        var row = CombatFixture.Bullet(42031, "Bullet/round", BulletControlBase.HURT_TYPE_CONTINUE, speed: 12, life: 10);
        row.type = BulletFactory.HERO_BOOMERANG;
        row.follow_time = new() { 0.2f, 3 };
        row.ai_data = new() { new() { 1 } };
        var hanging = f.Fire(row, Vector3.Zero, side: GroupType.ME);
        // The turn comes at 0.2 s, or 12 frames, so by frame 20 the bullet is already looking for
        // someone to return to and finds nobody.
        f.Frames(20);
        var at = hanging.transform.position;
        f.Frames(20);
        Assert.Equal(at, hanging.transform.position);
        // The mecha appears only after the turn, so the bullet has to look for it while hanging.
        // About 10 units at 12 a second takes under a second, and even 200 frames end well before
        // its life of 10 s, so going inactive means it arrived.
        var mecha = f.Mecha(new Vector3(6, 0, -6));
        for (int i = 0; i < 200 && hanging.gameObject.activeSelf; i++) f.Step();
        Assert.False(hanging.gameObject.activeSelf);
    }

    /// <summary>
    /// The five numbers go into ai_data[0] in this order. The range is compared with a squared
    /// distance, so 25 reaches 5 units; cd is in seconds. The type separates beams that hold (1),
    /// beams that flash (0) and links that chain (2).
    /// </summary>
    private static SysBulletData Lightning(uint id, float links, float range, float cd, float show, float type, int kind = BulletFactory.HERO_ELECT)
    {
        var row = CombatFixture.Bullet(id, "Bullet/arc", BulletControlBase.HURT_TYPE_ALWAYS, life: 20);
        row.type = kind;
        row.ai_data = new() { new() { links, range, cd, show, type } };
        row.dead_effect = "Bullet/spark";
        return row;
    }

    /// <summary>
    /// The first two links take one enemy each. The third finds none free and draws among those
    /// held: 0.9 falls in the upper half, so b is struck twice in the same step and a once.
    /// </summary>
    [Fact]
    public void ThreeLinksShareTwoEnemiesThirdByTheDraw()
    {
        using var f = new CombatFixture(Templates());
        var a = f.Enemy<TestEnemy>(new Vector3(2, 0, 0));
        var b = f.Enemy<TestEnemy>(new Vector3(0, 0, 3));
        f.Enemy<TestEnemy>(new Vector3(0, 0, 12)); // out of range (144 > 25)
        f.Step();
        f.random.Push(0.9f); // the third link draws the second held enemy
        var bullet = (HeroElectBullet)f.Fire(Lightning(910150, 3, 25, 1, 0, 1), Vector3.Zero, side: GroupType.ME);
        f.Step();
        Assert.Same(a, bullet.Links[0].Target);
        Assert.Same(b, bullet.Links[1].Target);
        Assert.Same(b, bullet.Links[2].Target);
        Assert.Equal(new[] { a, b }, bullet.Held);
        Assert.Single(a.damages);
        Assert.Equal(2, b.damages.Count);
        // locked links show their beam (a unit arc stretched to the target) while they hold
        var beam = bullet.Links[1].Beam!;
        Assert.True(beam.activeSelf);
        // The arc is one unit long, so its Z scale equals the distance to b at (0, 0, 3).
        Assert.Equal(3f, beam.transform.localScale.Z, 3);
        f.Frames(30);
        Assert.Single(a.damages); // cooldown 1 s
        // Brings the total to 62 frames since the shot, just past the 60 of the cooldown, so
        // exactly one more hit is due.
        f.Frames(31);
        Assert.Equal(2, a.damages.Count);
        // a dead enemy leaves the shared list
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.ENEMY_DEAD, a);
        Assert.Equal(new[] { b }, bullet.Held);
    }

    [Fact]
    public void AFlashLinkShowsItsBeamForCdLessShowTimeAfterEachHit()
    {
        using var f = new CombatFixture(Templates());
        var a = f.Enemy<TestEnemy>(new Vector3(2, 0, 0));
        f.Step();
        var bullet = (HeroElectBullet)f.Fire(Lightning(910150, 1, 25, 1, 0.8f, 0), Vector3.Zero, side: GroupType.ME);
        var shown = new List<bool>();
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            shown.Add(bullet.Links[0].Showing);
        }
        Assert.Single(a.damages);
        // hit on the first frame, then shown while the cooldown is above 0.8: 0.2 s
        int frames = shown.Count(s => s);
        // 0.2 s is 12 frames; one either way allows for rounding where the cooldown crosses 0.8.
        Assert.InRange(frames, 11, 13);
        Assert.True(shown[1]);
        Assert.False(shown[20]);
    }

    /// <summary>
    /// Range 16 reaches 4 units and the enemies stand 3 apart. Seen from the bullet only a
    /// qualifies (9), while b is at 36, so each later link must measure from the target before it,
    /// which is also where its beam starts.
    /// </summary>
    [Fact]
    public void ChainedLinksRunFromTheBulletThroughEachTarget()
    {
        using var f = new CombatFixture(Templates());
        var a = f.Enemy<TestEnemy>(new Vector3(0, 0, 3));
        var b = f.Enemy<TestEnemy>(new Vector3(0, 0, 6));
        var c = f.Enemy<TestEnemy>(new Vector3(0, 0, 9));
        f.Step();
        var bullet = (HeroElectBullet)f.Fire(Lightning(910150, 3, 16, 1, 0, 2, BulletFactory.HERO_ELECT3), Vector3.Zero, side: GroupType.ME);
        f.Step();
        Assert.Same(a, bullet.Links[0].Target);
        Assert.Same(b, bullet.Links[1].Target);
        Assert.Same(c, bullet.Links[2].Target);
        Assert.Equal(3f, bullet.Links[1].Beam!.transform.position.Z, 3);
        Assert.Equal(6f, bullet.Links[2].Beam!.transform.position.Z, 3);
        Assert.Equal(3f, bullet.Links[2].Beam!.transform.localScale.Z, 3);
    }

    /// <summary>
    /// Ends the bullet either by its own death, which only switches beam and flare off for reuse,
    /// or by ClearPool, which destroys them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeathAndTheSweepLeaveNoListenerAndNoStrayBeam(bool sweep)
    {
        using var f = new CombatFixture(Templates());
        f.Enemy<TestEnemy>(new Vector3(2, 0, 0));
        f.Step();
        var bullet = (HeroElectBullet)f.Fire(Lightning(910150, 2, 25, 1, 0, 1), Vector3.Zero, side: GroupType.ME);
        f.Step();
        // Beam and flare are fetched while the link is alive, so they can still be examined once
        // the bullet has gone.
        var beam = bullet.Links[0].Beam!;
        var flare = bullet.Links[0].Flare!;
        // Shows that the listener was there at first; otherwise its absence later would mean
        // nothing.
        Assert.True(CommonDispatcher.Instance.hasEventListener(CommonEnum.ENEMY_DEAD));
        if (sweep) BulletFactory.Instance.ClearPool();
        else bullet.Dead(true, true);
        f.Step();
        Assert.False(CommonDispatcher.Instance.hasEventListener(CommonEnum.ENEMY_DEAD));
        if (sweep)
        {
            Assert.False(beam.Exists());
            Assert.False(flare.Exists());
        }
        else
        {
            Assert.False(beam.activeSelf);
            Assert.False(flare.activeSelf);
            Assert.False(EffectPool.Instance._poo.ContainsKey("Bullet/spark")); // lightning dies without its dead effect
        }
    }

    /// <summary>
    /// The missing beam must not cost the link its damage: targeting and hitting work without
    /// anything to draw.
    /// </summary>
    [Fact]
    public void ALinkOfARowWithoutABeamWorksWithoutOne()
    {
        using var f = new CombatFixture(Templates());
        var a = f.Enemy<TestEnemy>(new Vector3(2, 0, 0));
        f.Step();
        var bullet = (HeroElectBullet)f.Fire(Lightning(42040, 1, 25, 1, 0, 1, BulletFactory.HERO_ELECT2), Vector3.Zero, side: GroupType.ME);
        f.Step();
        Assert.Null(bullet.Links[0].Beam);
        Assert.Single(a.damages);
        // This row never sets ai_data. The bullet is still created, but it logs the problem and
        // ends up with no links instead of throwing.
        var bad = CombatFixture.Bullet(42041, "Bullet/touch", BulletControlBase.HURT_TYPE_ALWAYS);
        bad.type = BulletFactory.HERO_ELECT;
        var none = (HeroElectBullet)f.Fire(bad, new Vector3(5, 0, 0), side: GroupType.ME);
        f.Step();
        Assert.Empty(none.Links);
        Assert.True(f.Logged("lightning needs ai_data[0]"));
    }
}
