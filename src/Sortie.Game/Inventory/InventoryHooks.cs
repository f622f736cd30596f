using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Inventory;

/// <summary>
/// The goods-icon lookup of the atlas registry as the goods cell sees it. The menu road's
/// <c>UIAtlasManager.SetGoodsIcon</c> answers it once it lands; until then <see cref="GoodsIconLookup"/> does the plain lookup.
/// </summary>
public interface IGoodsIcons
{
    /// <summary>Gives <paramref name="icon"/> the atlas of the goods type and the sprite <c>resourceID</c>.</summary>
    void SetGoodsIcon(UISprite icon, SysGoodsData goods);
}

/// <summary>
/// The shared top bar as these screens use it (return and left buttons, and the roster's own bar
/// that the bag hands back). The menu road's <c>MenuPanel</c> and the roster answer it once they land.
/// </summary>
public interface IInventoryTopBar
{
    void ShowReturn(Action callback, bool tween);

    void HideReturn(bool tween);

    void HideLeftBtn(bool tween);

    /// <summary>The roster's bar: return to <c>MechaPanel.BackHandle</c> (no tween), left button "BagPanel.bag" to <c>MechaPanel.BagPanel</c> (tween).</summary>
    void ShowRosterBar();
}

/// <summary>
/// The main menu as the rune, supply and affix screens use it: the top bar's return and left buttons
/// with the getters by which a screen gives them back, the capsule's mecha and resting view, the hub,
/// the sector close-up behind the menu views, the affix backdrop and the atlas registry.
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

/// <summary>This run's goods-icon lookup, top bar and menu for the inventory screens; a test or a landing screen replaces any.</summary>
public sealed class InventoryHooks
{
    public static InventoryHooks Current => Run.Current.Service<InventoryHooks>();

    public IGoodsIcons GoodsIcons { get; set; } = new GoodsIconLookup();

    public IInventoryTopBar TopBar { get; set; } = new TopBarStandIn();

    public IInventoryMenu Menu { get; set; } = new MenuStandInForInventory();
}

/// <summary>
/// The menu until the menu road is wired in (tests without a menu scene): the bar's callbacks are
/// kept so that a screen can give them back, the rest is logged once; atlases load by name.
/// </summary>
public sealed class MenuStandInForInventory : IInventoryMenu
{
    private readonly NotBuiltYet _log = new();
    private readonly Dictionary<string, SpriteAtlas?> _atlases = new(StringComparer.Ordinal);
    private Action? _return;
    private Action? _left;
    private string _leftText = "";

    public void ShowReturn(bool show, Action? callback, bool tween) => _return = show ? callback : null;

    public void ShowLeftBtn(bool show, Action? callback, string text, bool tween)
    {
        _left = show ? callback : null;
        _leftText = text;
    }

    public Action? GetReturnCallback() => _return;

    public Action? GetLeftCallback() => _left;

    public string GetLeftString() => _leftText;

    public void ShowMecha(bool value, int layer) => _log.Say("Capsule.ShowMecha");

    public void SetIdle() => _log.Say("Capsule.SetIdle");

    public void OpenHub() => _log.Say("MainUIPanel.OpenView");

    public void ShowSectorInfo(bool show) => _log.Say("SectorInfo.SetActive");

    public void HideAffix(Action? then)
    {
        _log.Say("Affix.Hide");
        then?.Invoke();
    }

    public SpriteAtlas? GetAtlas(string name)
    {
        if (!_atlases.TryGetValue(name, out var atlas))
        {
            atlas = Resources.Load<SpriteAtlas>("UI/Atlas/" + name);
            _atlases[name] = atlas;
        }
        return atlas;
    }
}

/// <summary>Atlas by goods type, sprite by <c>resourceID</c>; an atlas that does not load leaves the icon's own.</summary>
public sealed class GoodsIconLookup : IGoodsIcons
{
    private readonly Dictionary<string, SpriteAtlas?> _atlases = new(StringComparer.Ordinal);

    /// <summary>The atlas of a goods type, or null for a type outside 1 to 7 (the icon keeps its atlas).</summary>
    public static string? AtlasName(uint type) => type switch
    {
        1 or 2 or 6 => "ui_gongyong",
        3 => "ui_bujian_suipian",
        4 => "ui_fuwen",
        5 => "mecha1",
        7 => "ui_wuqi_icon",
        _ => null,
    };

    public void SetGoodsIcon(UISprite icon, SysGoodsData goods)
    {
        if (AtlasName(goods.type) is { } name)
        {
            if (!_atlases.TryGetValue(name, out var atlas))
            {
                atlas = Resources.Load<SpriteAtlas>("UI/Atlas/" + name);
                if (atlas is null) DebugLog.Warning($"GoodsIconLookup: no atlas \"UI/Atlas/{name}\"; goods of type {goods.type} keep the icon's atlas");
                _atlases[name] = atlas;
            }
            if (atlas is not null) icon.atlas = atlas;
        }
        icon.spriteName = goods.resourceID;
    }
}

/// <summary>The top bar until the menu road and the roster land: each operation logs once.</summary>
public sealed class TopBarStandIn : IInventoryTopBar
{
    private readonly NotBuiltYet _log = new();

    public void ShowReturn(Action callback, bool tween) => _log.Say("MenuPanel.ShowReturn");

    public void HideReturn(bool tween) => _log.Say("MenuPanel.HideReturn");

    public void HideLeftBtn(bool tween) => _log.Say("MenuPanel.HideLeftBtn");

    public void ShowRosterBar() => _log.Say("MechaPanel.BackHandle/BagPanel (top bar)");
}
