/*
 * Draws one kind of free rune and equips a copy of it when tapped. RuneEquipBagView creates the
 * entries, reuses them through SetVo with a new rune and target slot, and hands them the same
 * ReplyLock. A tap sends request 4_5 through that lock, and nothing is changed locally.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Net;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>One entry of the list of free runes: its bonuses, icon, frame, level and "x" + free copies; a tap equips the first free copy.</summary>
public sealed class RuneEquipBagItem
{
    public GameObject gameObject;
    public PRune? runeVo;
    public UILabel? getInfo;
    public UILabel? content;
    public UISprite? icon;
    public UISprite? iconBg;
    public UISprite? lv;
    public SysRuneData? _runeData;
    /// <summary>
    /// The slot that a tap fills, passed down from the slot selected in RunePanel.
    /// </summary>
    public byte pos;
    private readonly ReplyLock _lock;

    public RuneEquipBagItem(GameObject go, ReplyLock equipLock)
    {
        gameObject = go;
        _lock = equipLock;
        getInfo = RuneText.Label(go, "getinfo");
        content = RuneText.Label(go, "property");
        icon = RuneText.Sprite(go, "icon");
        iconBg = RuneText.Sprite(go, "icon/ditu");
        lv = RuneText.Sprite(go, "lv");
        UIEventListener.Get(go).onClick = EquipItem;
    }

    public void SetVo(PRune value, byte p)
    {
        runeVo = value;
        pos = p;
        Refresh();
    }

    public void Refresh()
    {
        if (runeVo is null) return;
        _runeData = RuneText.Row(runeVo.id, "RuneEquipBagItem");
        // Without a data row the entry keeps whatever it showed before.
        if (_runeData is null) return;
        if (content is not null) content.text = RuneBagItem.GetContent(_runeData.property);
        RuneText.SetSprite(icon, _runeData.resourceID);
        RuneText.SetSprite(lv, RuneText.Level(_runeData.level));
        RuneText.SetSprite(iconBg, RuneEquipChangeView.GetBgNameByType(_runeData.type));
        if (getInfo is not null) getInfo.text = "x" + RuneText.FreeCount(runeVo).ToString(CultureInfo.InvariantCulture);
    }

    public void EquipItem(GameObject? go)
    {
        if (runeVo is null) return;
        // The request names a copy by its index among the rune's copies; a negative index means
        // none is free, and nothing is sent.
        int index = RuneText.FirstFree(runeVo);
        if (index < 0) return;
        // The lambda captures these local copies, so giving the reused entry another rune or slot
        // later cannot change what this tap asks for.
        uint id = runeVo.id;
        byte slot = pos;
        _lock.TrySend(r => Module_4.Send_C2S_4_5(r, id, (byte)index, slot));
    }
}
