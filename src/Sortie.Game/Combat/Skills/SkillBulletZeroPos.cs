/*
 * Fires one bullet at a place taken from the skill's data, wherever the actor stands, and finishes
 * within Start.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>4: one bullet at a fixed place.</summary>
public class SkillBulletZeroPos : SkillLogicBase
{
    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        var row = BulletRow(0);
        if (row is null) return Refuse("no bullet row");
        float damage = Number(1);
        // The power-up needs both the current mecha as actor and the row's power_up flag.
        if (ActorIsMecha && data.power_up) damage *= BattleContext.Current.Model.GetPowerUpValue();
        // Without a third entry the bullet appears at the origin.
        var at = HasData(2) ? MonsterDataExtend.GetVector3(Data(2), 0, '_') : Vector3.Zero;
        BulletFactory.Instance.GetBullet(actor, row, Side, damage, null, at, 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT);
        return false;
    }
}
