namespace Sortie.Framework.UI;

public enum UIGridArrangement
{
    /// <summary>Cells go right, then wrap down.</summary>
    Horizontal,

    /// <summary>Cells go down, then wrap right.</summary>
    Vertical,
}
