using Sortie.Framework;
using Sortie.Game.Combat.Hits;

namespace Sortie.Game.Combat;

/// <summary>Kind 10: a projectile hitting what a 30-unit ray ahead of it meets, each target once per life.</summary>
public class RayBullet : BulletControlBase
{
    public const float Reach = 30f;

    public override HurtPolicy GetHurtPolicy() => HurtPolicy.EachTargetOnce;

    public override void TestHit()
    {
        var t = transform;
        var hits = BeamParts.Hits;
        int n = Physics.RaycastNonAlloc(new Ray(t.position, t.forward), hits, Reach);
        GetTargetList();
        var policy = GetHurtPolicy();
        int life = orid;
        for (int i = 0; i < n && orid == life; i++)
        {
            var target = GetBeHit(hits[i]);
            if (target is null || !HitRules.Allow(this, target, HitGathering.Ray)) continue;
            policy.Remember(target, _hasHitList);
            target.BeHit(this);
        }
    }

    /// <summary>The candidate whose own collider the ray met, when it was not hit before; collider lists never match.</summary>
    public IBeHitAble? GetBeHit(RaycastHit hit) => BeamParts.SingleColliderTarget(_enemyList, _hasHitList, hit.collider);
}
