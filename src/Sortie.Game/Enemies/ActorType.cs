/*
 * Names the kinds of battle actor and fixes their numeric values.
 */
namespace Sortie.Game.Enemies;

public enum ActorType
{
    Fighter = 0,
    Drop = 1,
    Enemy = 2,
    Boss = 3,
    Resource = 4,
}
