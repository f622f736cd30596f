using System.Numerics;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>What deals a hit. The target asks it once per hit for its damage (which may start a cooldown).</summary>
public interface IHitAble
{
    void TestHit();
    float GetDamage();
    int GetDamageType();
    string GetHitEffect();

    /// <summary>[chance in 1/10000, buff id] pairs; null or empty for none.</summary>
    List<uint>? GetBuffInfo();

    /// <summary>Where the hit effect shows; zero stands for the target's model.</summary>
    Vector3 HitPostion();

    FightActorBase? GetOwner();
    int GetProperty();
}
