namespace Sortie.Framework.UI;

public enum UIFillDirection
{
    /// <summary>From the left (from the right when inverted).</summary>
    Horizontal,

    /// <summary>From the bottom (from the top when inverted).</summary>
    Vertical,

    /// <summary>Clockwise from the top around the centre (anticlockwise when inverted).</summary>
    Radial360,
}
