namespace Sortie.Framework.UI;

/// <summary>The point of a widget's rectangle that sits at its object's position.</summary>
public enum UIPivot
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
