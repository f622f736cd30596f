namespace Sortie.Game.Player;

/// <summary>A talent's parameters; <see cref="paramType"/> is the first number of its value list.</summary>
public class BattleVoBase
{
    public const int ADD_PROPERTY = 1, GET_SKILL = 2, KILL_TRIGGER = 3, USE_SKILL_TRIGGER = 4, AT_ONCE = 5,
        COLLECT_FULL = 6, EACH_WAVE = 7, NO_HURT_PROTECT = 8, HURT_TRIGGER = 9, CHANGE_SKILL = 10;

    public int paramType;
}
