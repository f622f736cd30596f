namespace Sortie.Game.Battle;

/// <summary>Why an enemy leaves play.</summary>
public enum RemoveEnemyReson
{
    DEAD = 0,
    OUT_OF_VIEW = 1,
    MOMENT = 2,
}
