/*
 * Carries the type and value of rows of kinds 4, 5 and 6.
 */
namespace Sortie.Game.Player;

public sealed class BattleTypeVo : BattleVoBase
{
    public int type;
    public int value;
}
