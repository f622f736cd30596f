namespace Sortie.Framework.UI;

/// <summary>The point of the container an anchor holds to. The numbers are stored in content.</summary>
public enum UIAnchorSide
{
    BottomLeft = 0,
    Left = 1,
    TopLeft = 2,
    Top = 3,
    TopRight = 4,
    Right = 5,
    BottomRight = 6,
    Bottom = 7,
    Center = 8,
}
