/*
 * Carries the numbers of a kind 9 talent row from TalentItem to TalentHurtSkillBase.
 */
namespace Sortie.Game.Player;

public sealed class BattleHurtVo : BattleVoBase
{
    public const int HURT_TYPE_BULLET = 1;
    public int type;
    public int value1;
    public int value2;
}
