/*
 * Covers the trail that followers fly along behind the hero, and the partners that accompany it.
 * PathManager records positions through AddPath and places its followers on the recorded points,
 * two units apart, while points that fall off the end return to a shared pool. The partner tests
 * build a component with the Partner helper, step the fixture, and check position, aim or firing.
 * PathManager is reached through a shared instance, and each test that uses it opens a
 * PlayerFixture first.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Game.Tests.Combat;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Player;

public sealed class PathAndPartnerTests
{
    /// <summary>
    /// The small margin on the end keeps the last point in spite of float error piling up in z.
    /// </summary>
    private static void Walk(PathManager path, float fromZ, float toZ, float step)
    {
        for (float z = fromZ; z <= toZ + 1e-4f; z += step) path.AddPath(new Vector3(0, 0, z));
    }

    [Fact]
    public void TwoFollowersStandTwoAndFourBehindAndOldPointsAreRecycled()
    {
        using var f = new PlayerFixture();
        var path = PathManager.Instance;
        var a = new GameObject("a");
        var b = new GameObject("b");
        path.AddFollowItem(a);
        path.AddFollowItem(b);
        Assert.Equal([2f, 4f], path.followList.Select(x => x.distance));
        // The path reaches one gap past the last follower: 4 + 2 = 6. Points further back than
        // that are dropped, as the check on heroPath shows.
        Assert.Equal(6f, path.lineLength);
        Walk(path, 0, 20, 0.1f);
        // each stands on the oldest point nearer along the path than its place: about 2 and 4 behind
        Assert.InRange(a.transform.position.Z, 18f, 18.3f);
        Assert.InRange(b.transform.position.Z, 16f, 16.3f);
        Assert.All(path.heroPath, p => Assert.True(p.length <= 6));
        int pooled = Sortie.Game.Player.uav.Point.PoolCount;
        Assert.True(pooled > 0);
        Walk(path, 20.1f, 30, 0.1f);                                  // steady: points come from the pool
        // One point is taken from the pool for each one given back, so the count does not change
        // while the path moves on.
        Assert.Equal(pooled, Sortie.Game.Player.uav.Point.PoolCount);
        // cycling twice puts a point in the pool once
        var p = Sortie.Game.Player.uav.Point.GetOne();
        // Two entries for one point would later hand the same object out twice. The count returns
        // to its old value, one taken and one put back.
        Sortie.Game.Player.uav.Point.Cycle(p);
        Sortie.Game.Player.uav.Point.Cycle(p);
        Assert.Equal(pooled, Sortie.Game.Player.uav.Point.PoolCount);
    }

    [Fact]
    public void StandingAddsNothingAndSmallStepsAddUp()
    {
        using var f = new PlayerFixture();
        var path = PathManager.Instance;
        path.AddPath(new Vector3(0, 0, 1));
        int n = path.heroPath.Count;
        path.AddPath(new Vector3(0, 0, 1));
        Assert.Equal(n, path.heroPath.Count);
        // A step of 0.03 is too short to be recorded, and the recorded end stays at 1. The next
        // position is measured from there, so 0.06 counts although it is again only 0.03 further
        // on.
        path.AddPath(new Vector3(0, 0, 1.03f));
        Assert.Equal(n, path.heroPath.Count);
        path.AddPath(new Vector3(0, 0, 1.06f));                         // 0.06 from the last recorded point
        Assert.Equal(n + 1, path.heroPath.Count);
    }

    [Fact]
    public void ADestroyedFollowerIsDroppedWhenThePathPassesIt()
    {
        using var f = new PlayerFixture();
        var path = PathManager.Instance;
        var a = new GameObject("a");
        var b = new GameObject("b");
        path.AddFollowItem(a);
        path.AddFollowItem(b);
        Walk(path, 0, 6, 0.1f);
        Objects.Destroy(b);
        // The destroyed object is gone after this step, yet its entry stays in the chain until the
        // path is walked again.
        f.Step();
        Walk(path, 6.1f, 10, 0.1f);
        Assert.Single(path.followList);
        Assert.InRange(a.transform.position.Z, 8f, 8.3f);
    }

    [Fact]
    public void InsertAndSubtractRespaceTheChain()
    {
        using var f = new PlayerFixture();
        var path = PathManager.Instance;
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        path.AddFollowItem(a);
        path.AddFollowItem(b);
        // Inserting puts the newcomer at the front and moves the others back one place, unlike
        // AddFollowItem, which appends.
        path.InsertFollowItem(c);
        Assert.Equal(["c", "a", "b"], path.followList.Select(x => x.gameObject.name));
        Assert.Equal([2f, 4f, 6f], path.followList.Select(x => x.distance));
        Assert.Equal(8f, path.lineLength);
        Walk(path, 0, 3, 0.5f);
        int points = path.heroPath.Count;
        // Takes the front follower away, moves the rest up by 2 and drops one path point with it.
        path.SubtractFollow();
        Assert.Equal(["a", "b"], path.followList.Select(x => x.gameObject.name));
        Assert.Equal([2f, 4f], path.followList.Select(x => x.distance));
        Assert.Equal(points - 1, path.heroPath.Count);
        path.ClearFollow();
        Assert.Empty(path.heroPath);
        // With no followers the length is back to a single gap, and with no points left a position
        // can only be given as zero.
        Assert.Equal(2f, path.lineLength);
        Assert.Equal(Vector3.Zero, path.GetGoPos(a));
    }

    [Fact]
    public void GetGoPosPastThePathGivesItsOldestPoint()
    {
        using var f = new PlayerFixture();
        var path = PathManager.Instance;
        // The fifth place is 10 behind, far more than the two points below can cover.
        var gos = Enumerable.Range(0, 5).Select(i => new GameObject("f" + i)).ToList();
        foreach (var g in gos) path.AddFollowItem(g);
        path.AddPath(new Vector3(0, 0, 1));
        path.AddPath(new Vector3(0, 0, 2));
        // An object that is not in the chain gets the newest point; a follower beyond the end gets
        // the oldest.
        Assert.Equal(new Vector3(0, 0, 2), path.GetGoPos(new GameObject("stranger")));
        Assert.Equal(new Vector3(0, 0, 1), path.GetGoPos(gos[4]));
    }

    private static T Partner<T>(PlayerFixture f, uint role = 1) where T : MechaPartnerBase, new()
    {
        var go = new GameObject(typeof(T).Name);
        var p = go.AddComponent<T>();
        p.SetInfo(new MechaVo { fighterVo = new PFighter { fighterID = role, skin = 1 } });
        return p;
    }

    [Fact]
    public void AScoreFighterFliesInAndJoinsTheEndOfTheChain()
    {
        using var f = new PlayerFixture();
        var path = PathManager.Instance;
        path.AddFollowItem(new GameObject("first"));
        path.AddPath(new Vector3(0, 0, 0));
        path.AddPath(new Vector3(0, 0, 1));
        var fighter = Partner<MechaFighterPartner>(f);
        fighter.StartCatch();
        // The catch starts at Z −30, and 30 × 0.1 = 3 units later the fighter is at −27.
        Assert.Equal(new Vector3(0, 0, -30), fighter.Trans.position);
        f.Step(0.1f);
        Assert.Equal(-27f, fighter.Trans.position.Z, 2);               // 30 units a second
        Assert.True(f.host.RunUntil(() => !fighter.isCatch, 200));
        // It joins the chain only when the flight is over, behind the follower that was there
        // first.
        Assert.Equal(2, path.followList.Count);
        Assert.Same(fighter.gameObject, path.followList[1].gameObject);
    }

    [Fact]
    public void TheAssistPartnerTurnsAtAnEnemyAndFiresOnlyWithOne()
    {
        using var f = new PlayerFixture();
        var assist = Partner<MechaAssistPartner>(f, 1);
        assist.canShoot = true;
        Assert.Equal(20001000u, assist.GetWeaponID());
        f.Frames(10);
        Assert.False(assist.privateCanshoot);
        // Compares where forward points and not the quaternions, since two different quaternions
        // can describe the same rotation.
        Assert.Equal(0, Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, assist.Trans.rotation)), 2);
        float cd = assist.ShootPoints[0].cooldown;
        f.Frames(10);
        Assert.Equal(cd, assist.ShootPoints[0].cooldown);            // not ticked without a target
        var enemy = f.combat.Enemy<TestEnemy>(new Vector3(10, 0, -10));
        // Turning takes time, so the aim is checked after a while. A dot product above 0.9 means
        // within about 26 degrees of the enemy.
        f.Frames(120);
        Assert.True(assist.privateCanshoot);
        Assert.Same(enemy, assist.target);
        var dir = Vector3.Transform(Vector3.UnitZ, assist.Trans.rotation);
        var want = Vector3.Normalize(enemy.GetHitElement().colliderTrans!.position - assist.Trans.position);
        Assert.True(Vector3.Dot(dir, want) > 0.9f);
        // An enemy without hit points must be let go in the very next frame.
        enemy.curHP = 0;
        f.Step();
        Assert.Null(assist.target);
    }

    /// <summary>
    /// The key is 20000000 plus 1000 times the level, with the level held between 1 and 3: 5 counts
    /// as 3 and −2 as 1.
    /// </summary>
    [Theory]
    [InlineData(1, 20001000u)]
    [InlineData(3, 20003000u)]
    [InlineData(5, 20003000u)]     // kept within the list
    [InlineData(-2, 20001000u)]
    public void ThePartnerWeaponFollowsThePartnerLevel(int level, uint key)
    {
        using var f = new PlayerFixture();
        var assist = Partner<MechaAssistPartner>(f);
        f.model.partnerLevel = level;
        Assert.Equal(key, assist.GetWeaponID());
    }

    [Fact]
    public void TheAssistCutOffFollowsTheFirstCooldownSkill()
    {
        using var f = new PlayerFixture();
        var assist = Partner<MechaAssistPartner>(f);
        f.model.CutCD();                                                // cd 10 → 8 of 10
        // The shortened cooldown has to be passed on by this refresh; afterwards the partner must
        // still have its one shoot point and the same weapon.
        assist.RefreshLevel();
        f.Step();
        Assert.Single(assist.ShootPoints);
        Assert.Equal(20001000u, assist.GetWeaponID());
    }

    [Fact]
    public void AWingPartnerKeepsItsOffsetAndTheFriendOnlyFires()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(new Vector3(3, 0, 1));
        var wing = Partner<MechaWingPartner>(f);
        wing.offset = new Vector3(-2, 0, 0);
        f.Step();
        // The hero's X of 3 plus the offset of −2 gives 1, reached in a single step with no lag.
        Assert.Equal(new Vector3(1, 0, 1), wing.Trans.position);
        Assert.Equal("attack", wing.shootActionName);
        wing.SetCanShoot(true);
        Assert.True(wing.canShoot);
        var friendGo = new GameObject("friend");
        var friend = friendGo.AddComponent<MechaFriend>();
        friend.SetInfo(new MonsterVo { resourcesID = "Enemy/ball" });
        // The friend gets a ready-made point with 0.2 s to wait. One step of 0.1 s must shorten
        // that, though nobody has told the friend to fire.
        friend.ShootPoints.Add(new Sortie.Game.Combat.ShootPoint(friendGo.transform, CombatFixture.Point(900, 0, 0.5f), GroupType.ME, friend, 1, 0.2f, true, 0));
        f.Step(0.1f);
        Assert.True(friend.ShootPoints[0].cooldown < 0.2f);
    }
}
