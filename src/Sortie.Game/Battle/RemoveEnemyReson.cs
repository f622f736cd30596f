/*
 * Tells why an enemy is taken away, with fixed numbers.
 */
namespace Sortie.Game.Battle;

public enum RemoveEnemyReson
{
    DEAD = 0,
    OUT_OF_VIEW = 1,
    MOMENT = 2,
}
