using Sortie.Data.Records;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>A talent that, when a bullet hurts the mecha, makes the mecha use the skill its row names.</summary>
public abstract class TalentHurtSkillBase : TalentEffectBase
{
    public BattleHurtVo? vo;

    public override void SetVo(TalentItem item)
    {
        base.SetVo(item);
        vo = item.battleVo as BattleHurtVo;
    }

    public override void Excute(object? param)
    {
        if (vo?.type != BattleHurtVo.HURT_TYPE_BULLET || Hero is not { } hero) return;
        var row = DataCenter.Instance.getSysVoByID<SysSkillData>((uint)vo.value1);
        if (row is not null) hero.UseSkill(row, 0);
    }
}
