namespace Sortie.Framework.UI;

public enum UISpriteType
{
    /// <summary>The sprite stretched over the widget.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only <see cref="UISprite.fillAmount"/> of the sprite shows, in <see cref="UISprite.fillDirection"/>.</summary>
    Filled,
}
