using Sortie.Framework;
using Sortie.Game.Combat;

namespace Sortie.Game.Player;

/// <summary>What enemies touch of the player's mecha: contact tests, aiming, the flash colour and buff removal.</summary>
public interface IEnemyTarget
{
    Transform transform { get; }
    GameObject? Model { get; }
    float curHP { get; }
    int GetProperty();
    HitElement GetHitElement();

    /// <summary>The mecha takes a hit (a body contact from an enemy).</summary>
    void BeHit(IHitAble hitThing);

    bool RemoveBuff(uint id);
}
