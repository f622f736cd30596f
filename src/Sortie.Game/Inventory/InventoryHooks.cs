using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;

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

/// <summary>This run's <see cref="IInventoryMenu"/>, set by the composition root; a test puts its double in.</summary>
public sealed class InventoryHooks
{
    private IInventoryMenu? _menu;

    public static InventoryHooks Current => Run.Current.Service<InventoryHooks>();

    public IInventoryMenu Menu { get => _menu ??= Composition.InventoryMenu(); set => _menu = value; }
}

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

/// <summary>
/// Goods icons: the atlas by goods type, the sprite by <c>resourceID</c>. An atlas comes from the
/// menu's atlas registry, or is loaded by its path when the registry has none of that name (no menu
/// scene); an atlas that loads neither way leaves the icon's own.
/// </summary>
public static class GoodsIcons
{
    private sealed class Loaded
    {
        public readonly Dictionary<string, SpriteAtlas?> atlases = new(StringComparer.Ordinal);
    }

    /// <summary>The atlas of a goods type, or null for a type outside 1 to 7 (the icon keeps its atlas).</summary>
    public static string? AtlasName(uint type) => UIAtlasManager.AtlasOfGoodsType(type);

    /// <summary>The registered atlas of that name, else the one at <c>UI/Atlas/name</c> (loaded once per run), else null.</summary>
    public static SpriteAtlas? Atlas(string name)
    {
        if (UIAtlasManager.Instance.GetAtlas(name) is { } registered) return registered;
        var loaded = Run.Current.Service<Loaded>().atlases;
        if (!loaded.TryGetValue(name, out var atlas))
        {
            atlas = Resources.Load<SpriteAtlas>("UI/Atlas/" + name);
            if (atlas is null) DebugLog.Warning($"GoodsIcons: no atlas \"UI/Atlas/{name}\"");
            loaded[name] = atlas;
        }
        return atlas;
    }

    public static void Set(UISprite icon, SysGoodsData goods)
    {
        if (AtlasName(goods.type) is { } name && Atlas(name) is { } atlas) icon.atlas = atlas;
        icon.spriteName = goods.resourceID;
    }
}
