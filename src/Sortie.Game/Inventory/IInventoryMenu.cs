using Sortie.Framework;

namespace Sortie.Game.Inventory;

/// <summary>
/// The main menu as the rune, supply and affix screens use it: the top bar's return and left buttons
/// with the getters by which a screen gives them back, the capsule's mecha and resting view, the hub,
/// the sector close-up behind the menu views, the affix backdrop and the atlas registry.
/// <see cref="InventoryMenu"/> answers it; the rune, supply and share tests put a recording double in its place.
/// </summary>
public interface IInventoryMenu
{
    void ShowReturn(bool show, Action? callback, bool tween);

    void ShowLeftBtn(bool show, Action? callback, string text, bool tween);

    Action? GetReturnCallback();

    Action? GetLeftCallback();

    string GetLeftString();

    /// <summary>Shows or hides the capsule's mecha holder, drawn on <paramref name="layer"/>.</summary>
    void ShowMecha(bool value, int layer);

    /// <summary>The capsule's resting view, which opens the hub: the callback by which menu views return.</summary>
    void SetIdle();

    /// <summary>Opens the main-menu hub with its animation.</summary>
    void OpenHub();

    /// <summary>Shows or hides the sector close-up object behind the menu's 3D views.</summary>
    void ShowSectorInfo(bool show);

    /// <summary>Hides the affix backdrop; <paramref name="then"/> runs once it has hidden.</summary>
    void HideAffix(Action? then);

    /// <summary>A registered UI atlas by name, or null.</summary>
    SpriteAtlas? GetAtlas(string name);
}
