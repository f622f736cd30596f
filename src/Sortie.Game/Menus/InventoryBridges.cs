/*
 * Lets the inventory screens reach the menu through interfaces instead of its concrete views. Each
 * call looks up the current view or instance and forwards to it, and nothing is cached, so a
 * rebuilt menu is picked up by the next call. When the target is absent, most calls do nothing or
 * return null or an empty text.
 */
using Sortie.Framework;
using Sortie.Data.Records;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;

namespace Sortie.Game.Menus;

/// <summary>The inventory screens' goods icons, answered by the atlas registry.</summary>
public sealed class MenuGoodsIcons : IGoodsIcons
{
    public void SetGoodsIcon(UISprite icon, SysGoodsData goods) => UIAtlasManager.Instance.SetGoodsIcon(goods, icon);
}

/// <summary>The inventory screens' view of the top bar, answered by the run's <see cref="MenuPanel"/>.</summary>
public sealed class MenuTopBarForInventory : IInventoryTopBar
{
    private static MenuPanel? Bar => UIManager.Instance.FindView<MenuPanel>();

    public void ShowReturn(Action callback, bool tween) => Bar?.ShowReturn(true, callback, tween);

    public void HideReturn(bool tween) => Bar?.ShowReturn(false, null, tween);

    /// <summary>
    /// The present caption is passed back in, so hiding the button does not change its text.
    /// </summary>
    public void HideLeftBtn(bool tween) => Bar?.ShowLeftBtn(false, null, Bar.GetLeftString(), tween);

    public void ShowRosterBar()
    {
        if (Bar is not { } bar) return;
        var roster = UIManager.Instance.FindView<Sortie.Game.MechaScreens.MechaPanel>();
        // Without a roster there is no handler to attach, so the bar keeps its present buttons.
        if (roster is null)
        {
            DebugLog.Warning("BagPanel: no roster to hand the top bar back to");
            return;
        }
        // Both buttons go back to the roster's own handlers, replacing the callbacks an inventory
        // screen had set.
        bar.ShowReturn(true, roster.BackHandle, false);
        bar.ShowLeftBtn(true, roster.BagPanel, LanguageManager.GetWord("BagPanel.bag"), true);
    }
}

/// <summary>The rune, supply and affix screens' view of the menu: the run's top bar, capsule, hub, close-up, affix backdrop and atlases.</summary>
public sealed class MenuForInventory : IInventoryMenu
{
    private static MenuPanel? Bar => UIManager.Instance.FindView<MenuPanel>();

    public void ShowReturn(bool show, Action? callback, bool tween) => Bar?.ShowReturn(show, callback, tween);

    public void ShowLeftBtn(bool show, Action? callback, string text, bool tween) => Bar?.ShowLeftBtn(show, callback, text, tween);

    public Action? GetReturnCallback() => Bar?.GetRetrunCallback();

    public Action? GetLeftCallback() => Bar?.GetLeftCallback();

    /// <summary>
    /// Gives an empty text, not null, when there is no bar, so callers can hand the result straight
    /// back to ShowLeftBtn.
    /// </summary>
    public string GetLeftString() => Bar?.GetLeftString() ?? "";

    public void ShowMecha(bool value, int layer) => Capsule.instance?.ShowMecha(value, layer);

    public void SetIdle() => Capsule.instance?.SetIdle();

    public void OpenHub() => UIManager.Instance.OpenView<MainUIPanel>(true);

    public void ShowSectorInfo(bool show)
    {
        if (SectorInfo.instance is { } info) info.gameObject.SetActive(show);
    }

    public void HideAffix(Action? then)
    {
        if (Affix.instance is { } affix) affix.Hide(then);
        else then?.Invoke();
    }

    public Sortie.Framework.SpriteAtlas? GetAtlas(string name) => UIAtlasManager.Instance.GetAtlas(name);
}
