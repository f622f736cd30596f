/*
 * Carries a kind 1 row's property number, start value and per-level step.
 */
namespace Sortie.Game.Player;

public sealed class BattleLevelVo : BattleVoBase
{
    public int paramAddValue;
    public int paramInitValue;
    public int paramInitValueType;
    public int paramProperty;
}
