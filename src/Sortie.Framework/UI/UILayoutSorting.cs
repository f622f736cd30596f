namespace Sortie.Framework.UI;

/// <summary>The order in which a grid or table takes its children.</summary>
public enum UILayoutSorting
{
    /// <summary>The children's order in the hierarchy.</summary>
    None,

    /// <summary>By name, ordinal.</summary>
    Alphabetic,
}
