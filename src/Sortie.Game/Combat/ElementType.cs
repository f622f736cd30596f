namespace Sortie.Game.Combat;

/// <summary>The kind of owner of a hit shape.</summary>
public enum ElementType
{
    BULLET = 0,
    MACHINE = 1,
}
