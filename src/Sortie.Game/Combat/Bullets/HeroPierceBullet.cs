using Sortie.Framework;
using Sortie.Game.Combat.Hits;

namespace Sortie.Game.Combat;

/// <summary>Kind 11: the player's piercing shot, hitting each enemy it touches once per life and flying on.</summary>
public class HeroPierceBullet : BulletControlBase
{
    public override HurtPolicy GetHurtPolicy() => HurtPolicy.EachTargetOnce;

    public override void TestHit() => GetTargetList();

    public IBeHitAble? GetHitEnemey(Collider other) => BeamParts.SingleColliderTarget(_enemyList, _hasHitList, other);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isDead || _bulletData is null || GetHitEnemey(other) is not { } target) return;
        if (!HitRules.Allow(this, target, HitGathering.Trigger)) return;
        GetHurtPolicy().Remember(target, _hasHitList);
        target.BeHit(this);
    }
}
