/*
 * Fills a map from atlas name to atlas when the singleton is constructed, by walking the sprites
 * below the template, and then uses it to dress goods icons. SetGoodsIcon turns the record's type
 * into an atlas name through AtlasOfGoodsType and looks that name up with GetAtlas. With no
 * current run or no template the map starts empty, and lookups give null until AddAtlas supplies
 * an atlas.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Menus;

/// <summary>The UI atlases by name, collected once from the sprites of "UI/Atlas", and the icon of a goods record.</summary>
public sealed class UIAtlasManager : Singleton<UIAtlasManager>, IMenuSeam.IUIAtlasManager
{
    public const string MECHA = "mecha1";
    public const string UI_SKILL_ICON = "ui_skill_cion";
    public const string RUNE = "ui_fuwen";
    public const string GONGYONG = "ui_gongyong";
    public const string SUIPIAN = "ui_bujian_suipian";
    public const string WUQI = "ui_wuqi_icon";
    public const string AtlasTemplate = "UI/Atlas";

    private readonly Dictionary<string, SpriteAtlas> _atlases = new(StringComparer.Ordinal);

    public UIAtlasManager()
    {
        if (Run.CurrentOrNull is null) return;
        if (ResourcesManager.GetRes(AtlasTemplate) is not GameObject template)
        {
            DebugLog.Error($"UIAtlasManager: \"{AtlasTemplate}\" is missing; goods icons show nothing");
            return;
        }
        // Passing true takes in inactive children, so an atlas used only by a hidden sprite is
        // registered too.
        foreach (var sprite in template.GetComponentsInChildren<UISprite>(true))
            if (sprite.atlas is { } atlas) AddAtlas(atlas);
    }

    public SpriteAtlas? GetAtlas(string name) => _atlases.TryGetValue(name, out var atlas) ? atlas : null;

    /// <summary>Registers an atlas under its name; the first one of a name stays.</summary>
    public void AddAtlas(SpriteAtlas atlas) => _atlases.TryAdd(atlas.name, atlas);

    public static string? AtlasOfGoodsType(uint type) => type switch
    {
        1 or 2 or 6 => GONGYONG,
        3 => SUIPIAN,
        4 => RUNE,
        5 => MECHA,
        7 => WUQI,
        _ => null,
    };

    public void SetGoodsIcon(SysGoodsData? goodsData, UISprite? icon)
    {
        if (goodsData is null || icon is null) return;
        // A type outside 1 to 7 leaves the icon's atlas as it is and changes only the sprite name;
        // a known type whose atlas was not collected sets it to null.
        if (AtlasOfGoodsType(goodsData.type) is { } name) icon.atlas = GetAtlas(name);
        icon.spriteName = goodsData.resourceID;
    }

    /// <summary>
    /// Empty because reaching an instance has already run the constructor, which fills the map.
    /// </summary>
    void IMenuSeam.IUIAtlasManager.Ensure() { }
}
