/*
 * Pins down the rules of a single hit: when two shapes touch, when a collider is armed, whom a
 * bullet gathers and hits, how often it may hit, and that the bullet hunt's near search matches a
 * full scan. Shape tests build a HitElement by hand, with Init after the colliders exist and
 * Update after placing, then ask HitLogic. Bullet tests fire rows through a CombatFixture and read
 * the damages that the targets recorded. Some call Update and TestHit directly to examine one
 * round of hits, others let the fixture run frames.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Combat;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Combat;

public class HitTests
{
    // a shape: kind ("box", "sphere", "list", "none"), position, box size or radius, parent x scale, yaw
    public record Shape(string kind, Vector3 at, float size = 1, float parentScaleX = 1, float yaw = 0, GroupType side = GroupType.ME,
        ElementType element = ElementType.BULLET);

    /// <summary>
    /// Builds a refreshed shape under its own parent, so that inherited scale takes part. The
    /// position is set in world space after parenting and so is not multiplied by the parent's
    /// scale. Colliders must be in place before Init, which picks the shape from them. Kind "none"
    /// matches no case and yields an element without colliders.
    /// </summary>
    private static HitElement Build(Shape s)
    {
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(s.parentScaleX, 1, 1);
        var go = new GameObject(s.kind);
        go.transform.SetParent(parent.transform, false);
        go.transform.position = s.at;
        go.transform.eulerAngles = new Vector3(0, s.yaw, 0);
        switch (s.kind)
        {
            case "box":
                go.AddComponent<BoxCollider>().size = new Vector3(s.size);
                break;
            case "sphere":
                go.AddComponent<SphereCollider>().radius = s.size;
                break;
            // With size 1 and an unturned root the two boxes cover z -0.5 to 0.5 and 2.5 to 3.5,
            // leaving a gap between them.
            case "list":
                go.AddComponent<BoxCollider>().size = new Vector3(s.size);
                var second = new GameObject("second");
                second.transform.SetParent(go.transform, false);
                second.transform.localPosition = new Vector3(0, 0, 3);
                second.AddComponent<BoxCollider>().size = new Vector3(s.size);
                second.SetActive(false); // inactive children count
                break;
        }
        var e = new HitElement();
        e.Init(go, s.side, s.element);
        e.Update();
        return e;
    }

    /// <summary>
    /// Touching counts as a hit: boxes of size 2 at x 0 and 2 meet at x 1, and radii 1 and 2 meet
    /// at distance 3. A sphere takes the larger parent scale even across another axis: 1 * 2 + 1 =
    /// 3 reaches 2.9 along z. A box of size 2 turned by 45 degrees has an enclosing half width of
    /// about 1.414, past the other box's edge at 1.3. The sphere of radius 0.3 at z 1.2 starts at
    /// 0.9, inside the box that ends at 1.
    /// </summary>
    public static TheoryData<string, Shape, Shape, bool> Pairs => new()
    {
        { "boxes sharing one face", new("box", Vector3.Zero, 2), new("box", new Vector3(2, 0, 0), 2), true },
        { "boxes a hair apart", new("box", Vector3.Zero, 2), new("box", new Vector3(2.001f, 0, 0), 2), false },
        { "spheres at the radius sum", new("sphere", Vector3.Zero, 1), new("sphere", new Vector3(0, 0, 3), 2), true },
        { "spheres past the radius sum", new("sphere", Vector3.Zero, 1), new("sphere", new Vector3(0, 0, 3.01f), 2), false },
        { "sphere under a parent scaled 2 on x", new("sphere", Vector3.Zero, 1, parentScaleX: 2), new("sphere", new Vector3(0, 0, 2.9f), 1), true },
        { "rotated box by its enclosing box", new("box", Vector3.Zero, 2, yaw: 45), new("box", new Vector3(2.3f, 0, 0), 2), true },
        { "box against a list, list second", new("box", new Vector3(0, 0, 3.5f), 1), new("list", Vector3.Zero, 1), true },
        { "list against a box, list first", new("list", Vector3.Zero, 1), new("box", new Vector3(0, 0, 3.5f), 1), true },
        { "box missing a list", new("box", new Vector3(5, 0, 0), 1), new("list", Vector3.Zero, 1), false },
        { "two lists never hit", new("list", Vector3.Zero, 1), new("list", Vector3.Zero, 1), false },
        { "a shape without colliders", new("none", Vector3.Zero), new("box", Vector3.Zero, 2), false },
        // an enemy sphere bullet is not refreshed by its owner; a box test reads its bounds now
        { "enemy sphere bullet against a box", new("sphere", new Vector3(0, 0, 1.2f), 0.3f, side: GroupType.ENEMY), new("box", Vector3.Zero, 2, element: ElementType.MACHINE), true },
        { "side-ALL sphere against a box", new("sphere", new Vector3(0, 0, 1.2f), 0.3f, side: GroupType.ALL), new("box", Vector3.Zero, 2, element: ElementType.MACHINE), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void ShapePairs(string name, Shape a, Shape b, bool hit)
    {
        using var f = new CombatFixture();
        var ea = Build(a);
        var eb = Build(b);
        // Comparing inside Assert.True lets the failure show the row's name.
        Assert.True(hit == HitLogic.IsHit(ea, eb), name);
    }

    /// <summary>
    /// The shape code alone does not say which collider is there: a PlaneCollider gets the sphere
    /// code too, but leaves _sphereCollider null, so code that reads that field must allow for
    /// null. A list answers false to CanCollider though its first box is enabled and active, yet
    /// IsMyCollider recognises its inactive second box as well.
    /// </summary>
    [Fact]
    public void ShapeCodesFollowTheExactColliderClassAndListsAnswerForEveryMember()
    {
        using var f = new CombatFixture();
        var list = Build(new("list", Vector3.Zero));
        Assert.Equal(HitElement.COLLIDER_TYPE_BOX_LIST, list.colliderType);
        Assert.False(list.CanCollider());
        Assert.All(list.colliders!, c => Assert.True(list.IsMyCollider(c)));
        Assert.Equal(HitElement.COLLIDER_TYPE_BOX, Build(new("box", Vector3.Zero)).colliderType);
        var sphere = Build(new("sphere", Vector3.Zero, 0.5f));
        Assert.Equal(HitElement.COLLIDER_TYPE_SPHERE, sphere.colliderType);
        Assert.NotNull(sphere._sphereCollider);
        var plane = new GameObject("plane shape");
        plane.AddComponent<PlaneCollider>();
        var pe = new HitElement();
        pe.Init(plane, GroupType.ME, ElementType.BULLET);
        Assert.Equal(HitElement.COLLIDER_TYPE_SPHERE, pe.colliderType);
        Assert.Null(pe._sphereCollider);
        Assert.False(Build(new("none", Vector3.Zero)).canHit);
    }

    /// <summary>
    /// Arming depends on the collider's own enabled flag and on the whole parent chain being
    /// active. Taking a collider out of the physics service changes nothing, because hits are
    /// tested here and not by physics.
    /// </summary>
    public static TheoryData<string, Action<GameObject, Collider>, bool> Armings => new()
    {
        { "enabled and active", (_, _) => { }, true },
        { "collider disabled", (_, c) => c.enabled = false, false },
        { "parent inactive", (go, _) => go.transform.parent!.gameObject.SetActive(false), false },
        { "out of the physics service", (_, c) => c.simulated = false, true },
    };

    [Theory]
    [MemberData(nameof(Armings))]
    public void CanCollider(string name, Action<GameObject, Collider> change, bool can)
    {
        using var f = new CombatFixture();
        var parent = new GameObject("parent");
        var go = new GameObject("shot");
        go.transform.SetParent(parent.transform, false);
        var c = go.AddComponent<SphereCollider>();
        var e = new HitElement();
        e.Init(go, GroupType.ENEMY, ElementType.BULLET);
        // The change comes after Init, so CanCollider must read the live state; an answer stored
        // by Init would fail two of the rows.
        change(go, c);
        Assert.True(can == e.CanCollider(), name);
    }

    [Fact]
    public void AStateOfTheBulletsAnimatorArmsItsCollider()
    {
        using var f = new CombatFixture();
        var row = CombatFixture.Bullet(30001, "Bullet/grower", BulletControlBase.HURT_TYPE_ALWAYS);
        row.animat_info = new() { "0.5", "grow" };
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        var bullet = f.Fire(row, Vector3.Zero, side: GroupType.ME);
        // At 60 frames a second the two checks fall at about 0.17 and 0.67 seconds, one before the
        // animator has armed the collider and one after. The bullet rests on the enemy throughout,
        // so only the arming can explain why damage begins.
        f.Frames(10);
        Assert.False(bullet.hitElement!.CanCollider());
        Assert.Empty(enemy.damages);
        f.Frames(30);
        Assert.True(bullet.hitElement.CanCollider());
        Assert.NotEmpty(enemy.damages);
    }

    /// <summary>A plain bullet that shows the targets it gathered.</summary>
    private sealed class TargetProbe : BulletControlBase
    {
        /// <summary>
        /// Hands out the live list, which the next gather refills, so a caller must read it before
        /// gathering again.
        /// </summary>
        public IReadOnlyList<IBeHitAble> Targets => _enemyList;
    }

    [Theory]
    // side, damage type, the targets gathered: the enemies that can be hit in field order, after the
    // huntable bullets (type 6) and before the mecha (both sides)
    [InlineData(GroupType.ME, 0, "e0 e2 e4")]
    [InlineData(GroupType.ME, 6, "prey e0 e2 e4")]
    [InlineData(GroupType.ALL, 0, "e0 e2 e4 mecha")]
    public void AShotGathersTheEnemiesThatCanBeHitInFieldOrderAgainEveryFrame(GroupType side, int damageType, string expected)
    {
        using var f = new CombatFixture();
        var enemies = Enumerable.Range(0, 6).Select(i => f.Enemy<TestEnemy>(new Vector3(i, 0, 0))).ToList();
        for (int i = 0; i < enemies.Count; i++) enemies[i].gameObject.name = "e" + i;
        var mecha = f.Mecha(new Vector3(0, 0, 5));
        mecha.gameObject.name = "mecha";
        var prey = f.Fire(CombatFixture.Bullet(30020), new Vector3(0, 0, 1), side: GroupType.ENEMY);
        prey.gameObject.name = "prey";
        prey.enabled = false;
        // Type 99 makes the factory build a TargetProbe for the row below, as the cast on the
        // fired shot requires.
        BulletFactory.Instance.Register(99, go => go.AddComponent<TargetProbe>());
        var row = CombatFixture.Bullet(30021, "Bullet/needle", BulletControlBase.HURT_TYPE_ALWAYS);
        row.type = 99;
        row.damage_type = damageType;
        var shot = (TargetProbe)f.Fire(row, Vector3.Zero, side: side);
        string Gathered()
        {
            shot.GetTargetList();
            return string.Join(" ", shot.Targets.Select(t => ((Component)t).gameObject.name));
        }

        // Before anything changes, all six enemies qualify, so the expected text is widened to e0
        // through e5 while prey and mecha keep their places around them.
        Assert.Equal(expected.Replace("e0 e2 e4", "e0 e1 e2 e3 e4 e5"), Gathered());
        // Three enemies drop out for three different reasons: outside the border, refusing hits,
        // and destroyed. The gather must check for each of them.
        enemies[1].isInBorder = false;
        enemies[3].canBeHit = false;
        Objects.DestroyImmediate(enemies[5].gameObject);
        Assert.Equal(expected, Gathered());
        // A second gather with nothing changed must give the same text, which fails if targets
        // pile up from call to call.
        Assert.Equal(expected, Gathered());
        // e1 returns between e0 and e2, not at the end, because the list is rebuilt from the field
        // and not patched.
        enemies[1].isInBorder = true;
        Assert.Equal(expected.Replace("e0 e2", "e0 e1 e2"), Gathered());
    }

    [Theory]
    // side, hurt type, damage type: whom a bullet resting on two enemies, an enemy bullet and the mecha hits in one frame
    [InlineData(GroupType.ME, 1, 0, "enemies")]
    [InlineData(GroupType.ME, 3, 0, "enemies")]
    [InlineData(GroupType.ME, 7, 0, "")]
    [InlineData(GroupType.ME, 1, 5, "bullet")]
    [InlineData(GroupType.ME, 1, 6, "bullet enemies")]
    [InlineData(GroupType.ALL, 3, 0, "enemies mecha")]
    [InlineData(GroupType.ALL, 3, 5, "bullet")]
    [InlineData(GroupType.ENEMY, 3, 0, "mecha")]
    public void WhomABulletHits(GroupType side, int hurt, int damageType, string expected)
    {
        // Side picks the actors: ME hits enemies, ENEMY the mecha, ALL both. Damage type 5 turns
        // the shot on bullets alone, 6 on bullets and actors, and 0 on actors alone. Hurt type 7
        // hits nobody, whatever it overlaps.
        using var f = new CombatFixture();
        var a = f.Enemy<TestEnemy>(Vector3.Zero);
        var b = f.Enemy<TestEnemy>(new Vector3(0.5f, 0, 0));
        var mecha = f.Mecha(new Vector3(0, 0, 0.5f));
        var prey = f.Fire(CombatFixture.Bullet(30010), Vector3.Zero, side: GroupType.ENEMY);
        prey.enabled = false; // stands still and hits nothing itself
        var row = CombatFixture.Bullet(30011, "Bullet/needle", hurt);
        row.damage_type = damageType;
        var bullet = f.Fire(row, Vector3.Zero, side: side);
        // Update and TestHit are called by hand with no frame step, so exactly one round of hits
        // is judged and nothing moves away first.
        bullet.hitElement!.Update();
        bullet.TestHit();
        var hit = new List<string>();
        if (!prey.gameObject.activeSelf) hit.Add("bullet");
        // The word "enemies" needs both of them hit, so a bullet that stopped after its first
        // target would fail the rows that expect it.
        if (a.damages.Count > 0 && b.damages.Count > 0) hit.Add("enemies");
        if (mecha.damages.Count > 0) hit.Add("mecha");
        Assert.Equal(expected, string.Join(" ", hit));
    }

    [Fact]
    public void AOnceBulletHitsEveryOverlappingEnemyThenDiesWithItsEffect()
    {
        using var f = new CombatFixture();
        // The effect row's url must equal the bullet's dead_effect for the effect to be found.
        f.Add(new SysEffectData { unikey = 1, url = "Effect/spark", play_time = 1 });
        var enemies = new[] { f.Enemy<TestEnemy>(Vector3.Zero), f.Enemy<TestEnemy>(new Vector3(0.4f, 0, 0)), f.Enemy<TestEnemy>(new Vector3(-0.4f, 0, 0)) };
        var row = CombatFixture.Bullet(30020, "Bullet/needle");
        row.dead_effect = "Effect/spark";
        var bullet = f.Fire(row, Vector3.Zero, side: GroupType.ME, damage: 7);
        f.Step();
        // A once bullet finishes its whole round before it dies: three overlapping enemies each
        // record a single 7, and only then is the bullet inactive.
        Assert.All(enemies, e => Assert.Equal(new[] { 7f }, e.damages));
        Assert.False(bullet.gameObject.activeSelf);
        Assert.Single(Objects.FindObjectsOfType<Transform>(), t => t.name.StartsWith("spark", StringComparison.Ordinal));
    }

    [Fact]
    public void AContinueBulletHitsAnActorOncePerLifeButABulletEveryFrame()
    {
        using var f = new CombatFixture();
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        // The prey is disabled so that it stays under the shot and does no hitting of its own.
        var prey = f.Fire(CombatFixture.Bullet(30030, hurt: BulletControlBase.HURT_TYPE_CONTINUE), Vector3.Zero, side: GroupType.ENEMY);
        prey.enabled = false;
        var hits = 0;
        var row = CombatFixture.Bullet(30031, "Bullet/needle", BulletControlBase.HURT_TYPE_CONTINUE);
        row.damage_type = 6;
        var bullet = f.Fire(row, Vector3.Zero, side: GroupType.ME);
        // The hit list remembers actors already hit. The enemy enters it in the first round and is
        // then passed over, so its damages stay at one entry. A bullet is never entered, so
        // nothing holds back a repeated hit on it. Exactly one entry in all five rounds shows
        // both.
        for (int i = 0; i < 5; i++)
        {
            bullet.hitElement!.Update();
            bullet.TestHit();
            if (bullet.GetHitList().Count == 1) hits++;
        }
        Assert.Single(enemy.damages);
        Assert.DoesNotContain(prey, bullet.GetHitList());
        Assert.Equal(5, hits);
    }

    [Fact]
    public void TwoBulletsOfOnePointShareItsDamageCooldownAndEveryAskCounts()
    {
        using var f = new CombatFixture();
        f.Step(1f); // engine time past the first window
        var mecha = f.Mecha(Vector3.Zero);
        var point = f.ShootPointAt(new SysShootpointData { unikey = 20001, id = 20001, cd = 99, damage_cd = 0.5f }, new Vector3(0, 0, 10));
        var row = CombatFixture.Bullet(30040, hurt: BulletControlBase.HURT_TYPE_ALWAYS);
        var a = f.Fire(row, Vector3.Zero, point: null);
        // Both bullets get the same point object after firing, because the damage cooldown is kept
        // on the point and not on the bullet.
        a.shootPoint = point;
        var b = f.Fire(row, new Vector3(0.1f, 0, 0));
        b.shootPoint = point;
        f.Frames(60); // one second resting on the mecha, both bullets hitting every frame
        // Two bullets over 60 frames make 120 recorded hits, but most of them carry no damage.
        // With a cooldown of 0.5 seconds, one second leaves room for damage at about 0, 0.5 and
        // perhaps 1.0, hence two or three, depending on where the frames fall.
        Assert.Equal(120, mecha.damages.Count);
        int dealt = mecha.damages.Count(d => d > 0);
        Assert.InRange(dealt, 2, 3);
    }
}

/// <summary>
/// Compares the factory's near search for huntable bullets with a plain scan of its bullet list,
/// over random places inside and outside the grid.
/// </summary>
public class BulletHuntTests
{
    [Fact]
    public void TheNearSearchFindsWhatAScanOfEveryBulletFinds()
    {
        using var f = new CombatFixture();
        var rnd = new Random(3);
        var prey = CombatFixture.Bullet(39001, life: 99);
        var big = CombatFixture.Bullet(39002, life: 99);
        big.random_scale = new() { 0, 6 };
        f.Add(prey);
        f.Add(big);
        for (int i = 0; i < 400; i++)
        {
            var at = new Vector3(rnd.NextSingle() * 60 - 30, 0, rnd.NextSingle() * 80 - 40); // some off the grid
            // One bullet in 25, 16 of the 400, uses the row with the random scale, so the search
            // also has to find bullets larger than the rest.
            var b = BulletFactory.Instance.GetBullet(null, i % 25 == 0 ? big : prey, GroupType.ENEMY, 1, null, at, 0, 0, Vector3.Zero, 2)!;
            b.enabled = false;
            // A disabled bullet does not refresh its shape here, so it is placed by hand once and
            // stays valid, as the prey never moves.
            b.hitElement!.Update();
        }
        var hunterRow = CombatFixture.Bullet(39003, "Bullet/needle", BulletControlBase.HURT_TYPE_CONTINUE, life: 99);
        hunterRow.damage_type = 5;
        f.Add(hunterRow);
        var hunter = BulletFactory.Instance.GetBullet(null, hunterRow, GroupType.ME, 1, null, Vector3.Zero, 0, 0, Vector3.Zero, 2)!;
        hunter.enabled = false;
        // The wide scale lets the hunter overlap many bullets at a time, so the search must look
        // well beyond the hunter's centre.
        hunter.transform.localScale = new Vector3(8, 1, 8);
        var near = new List<IBeHitAble>();
        int hits = 0;
        for (int k = 0; k < 200; k++)
        {
            hunter.transform.position = new Vector3(rnd.NextSingle() * 70 - 35, 0, rnd.NextSingle() * 90 - 45);
            hunter.hitElement!.Update();
            // The same list serves all 200 rounds, so it is emptied first to keep out candidates
            // of the last round.
            near.Clear();
            BulletFactory.Instance.CollectHuntable(hunter, near);
            var found = near.Where(hunter.IsHit).ToList();
            // The scan skips empty slots in the bullet list and the hunter itself. The cast gives
            // both sides one element type, and Assert.Equal then compares them item by item, order
            // included.
            var all = BulletFactory.Instance.GetBulletList().Where(b => b is not null && b != hunter && hunter.IsHit(b!)).Cast<IBeHitAble>().ToList();
            Assert.Equal(all, found);
            hits += found.Count;
        }
        // Guards against a pass in which both searches simply found nothing.
        Assert.True(hits > 20, $"{hits} hits in all");
    }
}
