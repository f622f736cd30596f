namespace Sortie.Framework.UI;

public enum UITableDirection
{
    /// <summary>Rows go down from the table's position.</summary>
    Down,

    /// <summary>Rows go up from the table's position.</summary>
    Up,
}
