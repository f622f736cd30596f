namespace Sortie.Framework.UI;

/// <summary>Whether a panel limits what its widgets draw (and where they can be hit) to its clip region.</summary>
public enum UIClipping
{
    None,
    Clip,
}
