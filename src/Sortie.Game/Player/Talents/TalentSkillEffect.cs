/*
 * Gives the hero 1 HP per Excute when the row's type is 1; other types do nothing.
 */
namespace Sortie.Game.Player;

public sealed class TalentSkillEffect : TalentEffectBase
{
    public BattleTypeVo? vo;

    public override void SetVo(TalentItem item)
    {
        base.SetVo(item);
        vo = item.battleVo as BattleTypeVo;
    }

    public override void Excute(object? param)
    {
        if (vo?.type == 1) AddHeroHp(1);
    }
}
