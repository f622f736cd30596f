/*
 * Fires one bullet through a shoot point at a muzzle of the actor and finishes within Start. The
 * skill's data gives the bullet id, the damage and an optional muzzle name. The shoot point is
 * created with the bullet's own id, and the start is refused when that yields none.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>3: one bullet at a muzzle of the actor's model, through an unstepped shoot point of the bullet's id.</summary>
public sealed class SkillBulletOwnerFollowPos : SkillLogicBase
{
    public ShootPoint? _shootPoint;

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        var row = BulletRow(0);
        if (row is null) return Refuse("no bullet row");
        float damage = Number(1);
        if (ActorIsMecha) damage *= BattleContext.Current.Model.GetPowerUpValue();
        // A named muzzle that is not found falls back to the model's transform, not to shoot point
        // 1.
        var muzzle = HasData(2) ? actor.Model?.transform.FindDeep(Data(2)) : actor.GetShootPoint(1);
        muzzle ??= ModelTransform;
        _shootPoint = ShootPoint.Create(muzzle, row.id, actor.GetGroupType(), actor, damage, 0, false, 0);
        if (_shootPoint is null) return Refuse($"needs a shoot point row {row.id}");
        BulletFactory.Instance.GetBullet(actor, row, Side, damage, _shootPoint, Vector3.Zero, 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT);
        return false;
    }
}
