using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Menus;

namespace Sortie.Game.Inventory;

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
