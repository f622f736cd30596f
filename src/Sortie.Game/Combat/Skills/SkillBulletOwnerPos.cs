/*
 * Fires one bullet with the position and rotation of the actor's model, and finishes within Start.
 * The bullet stays in _bullet so that a skill wrapping this one can reach it.
 */
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>1: one bullet at the actor's model.</summary>
public class SkillBulletOwnerPos : SkillLogicBase
{
    public BulletControlBase? _bullet;

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        var row = BulletRow(0);
        if (row is null) return Refuse("no bullet row");
        float damage = Integer(1);
        // Cut to a whole number after the power-up: 15 at 1.5 gives 22.
        if (ActorIsMecha) damage = (int)(damage * BattleContext.Current.Model.GetPowerUpValue());
        var m = ModelTransform;
        _bullet = BulletFactory.Instance.GetBullet(actor, row, Side, damage, null, m.position, 0, 0, m.eulerAngles, BulletFactory.EULER_TYPE_SHOOPOINT);
        return false;
    }
}
