namespace Sortie.Framework.UI;

/// <summary>Whether an anchor also sizes its widget to the container.</summary>
public enum UIAnchorStretch
{
    None,
    Horizontal,
    Vertical,
    Both,
}
