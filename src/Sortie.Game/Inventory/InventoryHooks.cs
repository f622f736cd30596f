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

/// <summary>This run's goods-icon lookup and top bar for the inventory screens; a test or a landing screen replaces either.</summary>
public sealed class InventoryHooks
{
    public static InventoryHooks Current => Run.Current.Service<InventoryHooks>();

    public IGoodsIcons GoodsIcons { get; set; } = new GoodsIconLookup();

    public IInventoryTopBar TopBar { get; set; } = new TopBarStandIn();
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
