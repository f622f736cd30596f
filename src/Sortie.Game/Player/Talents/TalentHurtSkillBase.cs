using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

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
