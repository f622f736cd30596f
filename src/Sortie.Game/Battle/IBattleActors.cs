using Sortie.Framework;
using Sortie.Game.Enemies;

namespace Sortie.Game.Battle;

/// <summary>What the combat code asks of the scene's actor registry.</summary>
public interface IBattleActors
{
    /// <summary>The live list of enemies in spawn order (not a copy).</summary>
    List<FightActorBase> GetEnemyList();

    FightActorBase? GetNearestEnemy(Transform center);
    FightActorBase? GetShieldEnemy(Transform bullet, float maxdis);
    FightActorBase? GetRandomEnemy();
    void AddActor(ActorBase actor);

    /// <summary>Unregisters the enemy; with reason DEAD also makes its drops and counts the kill. Nothing when not registered.</summary>
    void RemoveEnemy(EnemyBase enemy, RemoveEnemyReson reson);

    /// <summary>Kills every registered enemy, walking the list from its end.</summary>
    void ClearEnemy();
}
