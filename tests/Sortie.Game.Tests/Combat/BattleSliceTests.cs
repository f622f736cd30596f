/*
 * Runs a whole duel between a sandbox enemy that fires barrages and a sandbox mecha that shoots
 * back, with bullets, effects, timers and skill players all working together. Arena registers the
 * rows, builds both actors with their shoot points and returns them; after that the tests only
 * step the fixture. One test follows a long fight and checks that hits and deaths happen while the
 * pools stay bounded, the other that a warmed-up fight allocates nothing.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Combat.Sandbox;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Testing;

namespace Sortie.Game.Tests.Combat;

public class BattleSliceTests
{
    /// <summary>
    /// Sets up the battle context and the rows before the shoot points that use them. The enemy
    /// stands at z 12 and the mecha at z -12, so a needle at speed 40 needs about 0.6 s of its 2 s
    /// life to cross.
    /// </summary>
    private static (SandboxEnemy enemy, SandboxMecha mecha, SandboxActors actors) Arena(CombatFixture f)
    {
        var actors = new SandboxActors();
        BattleContext.Current.Actors = actors;
        f.Add(new SysEffectData { unikey = 1, url = "Effect/spark", play_time = 0.2f });
        f.Add(new SysEffectData { unikey = 2, url = "Effect/flash", play_time = 0.1f });
        f.Add(new SysEffectData { unikey = 3, url = "Effect/Combat/dead_burst", play_time = 0.5f });
        var enemyShot = CombatFixture.Bullet(41001, "Bullet/round", speed: 12, life: 6);
        enemyShot.hit_effect = "Effect/spark";
        enemyShot.dead_effect = "Effect/spark";
        f.Add(enemyShot);
        var aimed = CombatFixture.Bullet(41002, "Bullet/round", speed: 9, life: 6);
        aimed.ai_type = new() { AIBulletControl.TARGET };
        aimed.ai_data = new() { new() { 0, 0 } };
        f.Add(aimed);
        // Twelve shots 30 degrees apart close a full circle. The ids alternate, so six bullets fly
        // straight and six are aimed.
        var ring = new SysBarrageData
        {
            unikey = 51001, bullet_id = new() { 9, 41001, 41002 }, init_a = new() { 0, 0 }, change_a = new() { 0, 30 },
            length = 12, interval = 0, fire = "Effect/flash",
        };
        f.Add(ring);
        // Ten shots 0.05 s apart, each 23 degrees on from the last, take 0.45 s from first to
        // last.
        var spiral = new SysBarrageData
        {
            unikey = 51002, bullet_id = new() { 0, 41001 }, init_a = new() { 2, 0, 17 }, change_a = new() { 0, 23 },
            length = 10, interval = 0.05f,
        };
        f.Add(spiral);
        var barrage = CombatFixture.Point(21001, cd: 0.6f);
        barrage.barrage_list = new() { 0, 51001, 0.2f, 51002 };
        barrage.fire = "Effect/flash";
        f.Add(barrage);
        var needle = CombatFixture.Bullet(41003, "Bullet/needle", speed: 40, life: 2);
        needle.hit_effect = "Effect/spark";
        f.Add(needle);
        var weapon = CombatFixture.Point(21002, 41003, cd: 0.08f);
        weapon.damage = 12;
        weapon.fire = "Effect/flash";
        f.Add(weapon);

        var ego = new GameObject("enemy");
        ego.transform.position = new Vector3(0, 0, 12);
        var enemy = ego.AddComponent<SandboxEnemy>();
        enemy.SetInfo(new MonsterVo { resourcesID = "Enemy/box", groupType = GroupType.ENEMY });
        // At 12 damage a hit, 600 points last for 50 hits, about 4 s of steady fire at a cooldown
        // of 0.08 s, so the enemy can die many times in a long run.
        enemy.curHP = enemy.maxHP = 600;
        enemy.ShootPoints.Add(new ShootPoint(ego.transform, barrage, GroupType.ENEMY, enemy, 5, 0.3f, false, 0));
        actors.AddActor(enemy);

        var mgo = new GameObject("mecha");
        mgo.transform.position = new Vector3(0, 0, -12);
        var mecha = mgo.AddComponent<SandboxMecha>();
        mecha.SetInfo(new MechaVo { resourcesID = "Enemy/ball", groupType = GroupType.ME });
        // Enough to outlive the test: 10000 frames hold about 278 volleys of 22 shots, and at 5
        // damage each even a hit from every one would cost only some 30600.
        mecha.curHP = mecha.maxHP = 100000;
        mecha.ShootPoints.Add(new ShootPoint(mgo.transform, weapon, GroupType.ME, mecha, weapon.damage, 0, true, 0));
        API.CurrentMecha = mecha;
        return (enemy, mecha, actors);
    }

    [Fact]
    public void TenThousandFramesOfABarrageDuelStayBoundedAndKillAndHurt()
    {
        using var f = new CombatFixture();
        var (enemy, mecha, _) = Arena(f);
        // Starts at -1 so that a run without a death fails the check for 0 below.
        int ownedAfterDeath = -1;
        int deaths = 0;
        int createdAt2000 = 0, skillPoolAt2000 = 0, timersAt2000 = 0;
        for (int frame = 1; frame <= 10000; frame++)
        {
            f.Step();
            if (enemy.deaths != deaths)
            {
                deaths = enemy.deaths;
                // Counted right after the step in which the enemy died, before it can fire again:
                // its death has to take its bullets along. Each later death overwrites the count,
                // so the check below sees the last one.
                ownedAfterDeath = BulletFactory.Instance.GetBulletList().Count(b => b is not null && !b.IsDead && ReferenceEquals(b.Owner, enemy));
            }
            // By now, 33 s in, the pools should have met the duel's usual peaks. The counts taken
            // here are the base for the limits below, where steady growth over the other 8000
            // frames would show as a leak.
            if (frame == 2000)
            {
                createdAt2000 = BulletFactory.Instance.createdCount;
                skillPoolAt2000 = SkillPlayer.PooledCount;
                timersAt2000 = TimerManager.Instance.scheduleEvents.Count;
            }
        }
        Assert.True(enemy.deaths >= 2, $"the enemy died {enemy.deaths} times");
        Assert.Equal(0, ownedAfterDeath);
        Assert.True(mecha.hits > 10, $"the mecha was hit {mecha.hits} times");
        Assert.True(mecha.damageTaken > 0);
        // This count never falls, so the base is the lower limit, and the 20 above it leave room
        // for a rare higher peak.
        Assert.InRange(BulletFactory.Instance.createdCount, createdAt2000, createdAt2000 + 20);
        Assert.InRange(SkillPlayer.PooledCount, 0, skillPoolAt2000 + 2);
        Assert.InRange(TimerManager.Instance.scheduleEvents.Count, 0, timersAt2000 + 5);
        Assert.InRange(EffectPool.Instance.PendingCount, 0, 400);
        Assert.InRange(BulletFactory.Instance.LiveCount, 1, 600);
    }

    [Fact]
    public void TheDuelAllocatesNothingOnceWarm()
    {
        using var f = new CombatFixture();
        Arena(f);
        f.Frames(4000); // pools reach the duel's peaks: a death puts many bullets' effects out at once
        // A round of 120 frames is 2 s and spans at least three barrage cooldowns, so patterns,
        // hits and effects all fall inside what is measured.
        long bytes = Allocation.LeastPerRound(() => f.Frames(120), rounds: 5, warmRounds: 2);
        Assert.Equal(0, bytes);
    }
}
