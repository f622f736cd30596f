/*
 * Fills one reward cell from a key and value pair, taking the key as a goods id on the mecha tab
 * and as a rune id otherwise. The kind comes from the supply controller at the time of the call,
 * so it must still be the kind that was opened. When the row is missing, SetInfo returns false
 * before it touches the icon or name, which lets SupplyPanel use the same cell for the next
 * reward.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>One reward cell of an opened chest: the icon and the name (with the count for mecha parts).</summary>
public sealed class SupplyItem
{
    public const string PartsAtlas = "ui_bujian_suipian";

    public readonly GameObject gameObject;
    public readonly UISprite? icon;
    public readonly UILabel? name;

    public SupplyItem(GameObject go)
    {
        gameObject = go;
        icon = RuneText.Sprite(go, "icon");
        name = RuneText.Label(go, "name");
    }

    /// <summary>Fills the cell; false (with a log line) when the reward names a row the tables lack.</summary>
    public bool SetInfo(PKv kv)
    {
        var menu = InventoryHooks.Current.Menu;
        string count = "x" + kv.val.ToString(CultureInfo.InvariantCulture);
        if (SupplyController.Instance.currentType == SupplyController.MECHA)
        {
            var goods = DataCenter.Instance.getSysVoByID<SysGoodsData>(kv.key, false);
            if (goods is null)
            {
                DebugLog.Warning($"SupplyItem: reward goods {kv.key.ToString(CultureInfo.InvariantCulture)} has no goods row; the cell is left out");
                return false;
            }
            if (icon is not null)
            {
                // If the atlas is not available the icon keeps its present one, and only the
                // sprite name changes.
                if (menu.GetAtlas(PartsAtlas) is { } atlas) icon.atlas = atlas;
                icon.spriteName = goods.resourceID;
            }
            string word = LanguageManager.GetWord(goods.lan);
            if (goods.other.Count > 0)
            {
                // Only the first entry is used, as a mecha number whose last digit is split off to
                // form the role id: 23 gives 23 / 10 * 1000 + 23 % 10 = 2003. The division is an
                // integer one, so the order of the operations matters.
                uint a = goods.other[0];
                var role = DataCenter.Instance.getSysVoByID<SysRoleData>(a / 10 * 1000 + a % 10, false);
                // The role's name replaces the goods name set above, which remains the fallback
                // when the role row is missing.
                if (role is not null) word = LanguageManager.GetWord(role.name);
                else DebugLog.Warning($"SupplyItem: goods {kv.key.ToString(CultureInfo.InvariantCulture)} names mecha {a.ToString(CultureInfo.InvariantCulture)}, which has no role row; its goods name is shown");
            }
            if (name is not null) name.text = word + count;
            return true;
        }
        var rune = DataCenter.Instance.getSysVoByID<SysRuneData>(kv.key, false);
        if (rune is null)
        {
            DebugLog.Warning($"SupplyItem: reward rune {kv.key.ToString(CultureInfo.InvariantCulture)} has no rune row; the cell is left out");
            return false;
        }
        RuneText.SetSprite(icon, rune.resourceID);
        if (name is not null) name.text = LanguageManager.GetWord(rune.name);
        return true;
    }
}
