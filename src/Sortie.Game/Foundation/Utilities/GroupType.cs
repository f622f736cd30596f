namespace Sortie.Game.Foundation;

/// <summary>The side of an actor or bullet.</summary>
public enum GroupType
{
    ME = 0,
    ENEMY = 1,
    ALL = 2,
}
