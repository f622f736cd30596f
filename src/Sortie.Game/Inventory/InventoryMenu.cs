using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;

namespace Sortie.Game.Inventory;

/// <summary>
/// The menu as the inventory screens reach it: the run's top bar, capsule, hub, close-up and affix
/// backdrop. With no menu scene loaded the bar and capsule operations do nothing.
/// </summary>
public sealed class InventoryMenu : IInventoryMenu
{
    private static MenuPanel? Bar => UIManager.Instance.FindView<MenuPanel>();

    public void ShowReturn(bool show, Action? callback, bool tween) => Bar?.ShowReturn(show, callback, tween);

    public void ShowLeftBtn(bool show, Action? callback, string text, bool tween) => Bar?.ShowLeftBtn(show, callback, text, tween);

    public Action? GetReturnCallback() => Bar?.GetRetrunCallback();

    public Action? GetLeftCallback() => Bar?.GetLeftCallback();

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

    public SpriteAtlas? GetAtlas(string name) => GoodsIcons.Atlas(name);
}
