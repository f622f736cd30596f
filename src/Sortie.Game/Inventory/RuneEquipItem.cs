/*
 * Keeps the state and visuals of one slot on the rune screen. RunePanel assigns gameObject, then
 * calls SetInfo once to fix the slot number and find the child objects, and afterwards redraws
 * with Clear and SetVo. A null vo means the slot is empty, which decides what a tap opens.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>One of the 30 rune slots: its socket, the rune's icon and level mark, and the glow while filled.</summary>
public sealed class RuneEquipItem
{
    public int type;
    public GameObject? gameObject;
    public byte pos;
    public PRune? vo;
    public UISprite? icon;
    public UISprite? lv;
    public string _defaultName = "";
    public GameObject? activeGo;

    public void SetInfo(int i, int type1)
    {
        pos = (byte)i;
        type = type1;
        // Number and type are set even when the template lacks the slot, so the panel's numbering
        // still holds; the drawing calls then do nothing.
        if (gameObject is null) return;
        icon = RuneText.Sprite(gameObject, "icon");
        lv = RuneText.Sprite(gameObject, "lv");
        activeGo = gameObject.transform.Find("fuwen_lujing_ani")?.gameObject;
        _defaultName = icon?.spriteName ?? "";
    }

    public void SetVo(PRune item)
    {
        // A different record first hides the old visuals, so they cannot linger if the new rune
        // has no data row.
        if (!ReferenceEquals(vo, item)) Clear();
        vo = item;
        Refresh();
    }

    public void Refresh()
    {
        if (vo is null) return;
        var row = RuneText.Row(vo.id, "RuneEquipItem");
        // vo stays set here, so a slot whose rune has no data row still counts as filled.
        if (row is null) return;
        icon?.gameObject.SetActive(true);
        lv?.gameObject.SetActive(true);
        activeGo?.SetActive(true);
        RuneText.SetSprite(icon, row.resourceID);
        RuneText.SetSprite(lv, RuneText.Level(row.level));
    }

    public void Clear()
    {
        vo = null;
        icon?.gameObject.SetActive(false);
        lv?.gameObject.SetActive(false);
        activeGo?.SetActive(false);
    }
}
