namespace Sortie.Framework.UI;

/// <summary>Horizontal placement of each line; automatic follows the widget's pivot.</summary>
public enum UILabelAlignment
{
    Automatic,
    Left,
    Center,
    Right,
}
