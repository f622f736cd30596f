using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// What the battle flow asks of the enemy side: the enemy factory with a wave, formation row, model
/// and formation data, its pool, and the few enemy operations the director, the actor lists and the
/// formations call.
/// </summary>
public interface IEnemySpawner
{
    /// <summary>An enemy of that monster row, set up (and renewed unless <paramref name="preLoad"/>), not placed and not registered; null when it cannot be made.</summary>
    FightActorBase? GetEnemy(uint monsterID, WaveInfo? data, SysArrayData? arrayData, GameObject? model, Vector3 bornPos, bool preLoad, List<int>? otherData);

    /// <summary>Forgets every idle pooled enemy (the objects are not destroyed).</summary>
    void ClearPool();

    /// <summary>Kills the enemy as if shot down: it leaves through <see cref="SceneManager.RemoveEnemy"/> with reason DEAD.</summary>
    void SetDead(FightActorBase enemy);

    /// <summary>Puts the enemy's hit-point bar anchor beside its model.</summary>
    void ResetBloodPointPos(FightActorBase enemy);

    /// <summary>Whether the actor is an enemy mecha (the black-hole episode's opponent).</summary>
    bool IsEnemyMecha(FightActorBase enemy);

    /// <summary>Removes an enemy mecha from the field.</summary>
    void DisposeMecha(FightActorBase enemy);
}

/// <summary>The enemy side the battle flow reaches, per run: the enemy factory.</summary>
public static class EnemySpawnSeams
{
    private sealed class Slot
    {
        public IEnemySpawner spawner = new EnemyFactorySpawner();
    }

    public static IEnemySpawner Spawner
    {
        get => Run.Current.Service<Slot>().spawner;
        set => Run.Current.Service<Slot>().spawner = value;
    }
}

/// <summary>The battle flow's spawner over the run's <see cref="EnemyFactory"/>.</summary>
public sealed class EnemyFactorySpawner : IEnemySpawner
{
    public FightActorBase? GetEnemy(uint monsterID, WaveInfo? data, SysArrayData? arrayData, GameObject? model, Vector3 bornPos, bool preLoad, List<int>? otherData) =>
        EnemyFactory.Instance.GetEnemy(monsterID, data, arrayData, model, bornPos, preLoad, otherData);

    public void ClearPool() => EnemyFactory.Instance.ClearPool();

    public void SetDead(FightActorBase enemy)
    {
        if (enemy is EnemyBase e)
        {
            // An enemy already dead in this life (lingering in its dead state) is not killed again.
            if (e.Exists() && !e.IsDeadInLife) e.SetDead();
            return;
        }
        // Anything else on the enemy list leaves as shot down.
        enemy.curHP = 0;
        SceneManager.Instance.RemoveEnemy(enemy, RemoveEnemyReson.DEAD);
        if (enemy.Exists()) Objects.Destroy(enemy.gameObject);
    }

    public void ResetBloodPointPos(FightActorBase enemy) => (enemy as EnemyBase)?.ResetBloodPointPos();

    public bool IsEnemyMecha(FightActorBase enemy) => enemy is EnemyMecha;

    public void DisposeMecha(FightActorBase enemy)
    {
        if (enemy is EnemyMecha mecha) mecha.Dispose();
        else if (enemy.Exists()) Objects.Destroy(enemy.gameObject);
    }
}
