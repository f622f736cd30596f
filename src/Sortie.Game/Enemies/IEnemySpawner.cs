using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

/// <summary>
/// The enemy factory as the battle reaches it: enemies with a wave, formation row, model and
/// formation data, monsters launched like bullets, its pool, and the few enemy operations the
/// director, the actor lists and the formations call.
/// </summary>
public interface IEnemySpawner
{
    /// <summary>A monster of that id born at the position (no wave, formation row, model or extra data), launched like a bullet; null when it cannot be made.</summary>
    FightActorBase? GetEnemy(uint monsterId, Vector3 bornPos);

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
