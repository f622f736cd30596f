/*
 * Keeps the list of living and respawning enemies and searches it afresh for each target request,
 * without caching a result. Candidates must pass Hittable and, depending on the query, be in view
 * or inside the border. A null answer means that no enemy qualifies.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat.Sandbox;

/// <summary>The sandbox's actor registry: enemies in spawn order and the target choices bullets ask for.</summary>
public sealed class SandboxActors : IBattleActors
{
    public readonly List<FightActorBase> enemies = new();

    public List<FightActorBase> GetEnemyList() => enemies;

    /// <summary>
    /// Existence is tested first, so the other members are not asked of a destroyed actor.
    /// </summary>
    private static bool Hittable(FightActorBase e) => e.Exists() && e.CanBeHit() && e.curHP > 0;

    public FightActorBase? GetNearestEnemy(Transform center)
    {
        FightActorBase? best = null;
        float bestD = float.MaxValue;
        var c = center.position;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.isInView || !Hittable(e)) continue;
            float d = Vector3.DistanceSquared((e.Model ?? e.gameObject).transform.position, c);
            // The strict comparison lets the earlier spawned enemy win a tie.
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    public FightActorBase? GetShieldEnemy(Transform bullet, float maxdis)
    {
        FightActorBase? best = null;
        // Compared with a squared distance, so a maxdis of 25 reaches 5 units; an enemy exactly at
        // the limit still counts.
        float bestD = maxdis;
        var c = bullet.position;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.isInBorder || !Hittable(e) || e.shield <= 0) continue;
            float d = Vector3.DistanceSquared(e.transform.position, c);
            if (d <= bestD) { bestD = d; best = e; }
        }
        return best;
    }

    public FightActorBase? GetRandomEnemy()
    {
        int n = 0;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].isInBorder && Hittable(enemies[i])) n++;
        if (n == 0) return null;
        int pick = CombatRandom.Source.Range(0, n);
        // The second pass repeats the filter of the count, and pick drops only on enemies that
        // pass it: with pick 1, the first match lowers it to 0 and the second is returned.
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].isInBorder && Hittable(enemies[i]) && pick-- == 0) return enemies[i];
        return null;
    }

    public void AddActor(ActorBase actor)
    {
        // Actors without a MonsterVo are ignored, and adding one twice has no effect.
        if (actor is FightActorBase f && actor.GetVo() is MonsterVo && !enemies.Contains(f)) enemies.Add(f);
    }

    public void RemoveEnemy(EnemyBase enemy, RemoveEnemyReson reson) => enemies.Remove(enemy);

    public void ClearEnemy() => EnemyClear.KillAll(enemies);
}
