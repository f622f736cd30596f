namespace Sortie.Game.Foundation;

/// <summary>An element (1 to 5) or a neutral colour.</summary>
public enum ColorType
{
    WHITE = 0,
    YELLOW = 1,
    GREEN = 2,
    BLUE = 3,
    RED = 4,
    PURPLE = 5,
    BLACK = 6,
    NONE = 7,
}
