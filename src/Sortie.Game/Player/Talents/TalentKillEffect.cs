/*
 * Keeps the talent's parameters as a BattleLevelVo, or null when they are of another class.
 */
namespace Sortie.Game.Player;

public sealed class TalentKillEffect : TalentEffectBase
{
    public const int ADD_HP = 10, ADD_HP_SKILL_KILL = 11;
    public BattleLevelVo? vo;

    public override void SetVo(TalentItem item)
    {
        base.SetVo(item);
        vo = item.battleVo as BattleLevelVo;
    }
}
