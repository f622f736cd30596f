namespace Sortie.Game.Foundation;

/// <summary>The axis of a <see cref="UIMove"/>.</summary>
public enum MoveType
{
    x = 0,
    y = 1,
    z = 2,
}
