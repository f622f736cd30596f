/*
 * Shows the rune in a tapped slot and sends the request that takes it off. RunePanel calls Show
 * with the player's rune record and the slot number, and both are kept for the button. Left turns
 * the slot number into the index of the copy sitting there, sends request 4_6 and closes without
 * touching the record. GetBgNameByType is also used by the other rune cells for their frames.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>The details of the rune in a filled slot, with the button that takes it off.</summary>
public sealed class RuneEquipChangeView : RuneSubView
{
    public UISprite? _uiSprite;
    public UISprite? _iconBg;
    public UISprite? _lv;
    public UILabel? content;
    public UILabel? name;
    /// <summary>
    /// The slot being looked at; together with runeVo it identifies one copy, as copies of the same
    /// kind can sit in several slots.
    /// </summary>
    public byte pos;
    public PRune? runeVo;

    public RuneEquipChangeView(GameObject go, RunePanel panel) : base(go, panel)
    {
        _uiSprite = RuneText.Sprite(go, "icon");
        _iconBg = RuneText.Sprite(go, "ditu");
        _lv = RuneText.Sprite(go, "lv");
        content = RuneText.Label(go, "content");
        name = RuneText.Label(go, "name");
        if (go.transform.Find("bt_close")?.gameObject is { } close) UIEventListener.Get(close).onClick = CloseHandle;
        if (go.transform.Find("bt_left")?.gameObject is { } left) UIEventListener.Get(left).onClick = Left;
    }

    /// <summary>The frame of a rune type: 1 orange, 2 blue, 3 green, else none.</summary>
    public static string GetBgNameByType(int type) => type switch
    {
        1 => "fuwen_chengdi",
        2 => "fuwen_landi",
        3 => "fuwen_lvdi",
        _ => "",
    };

    public void Show(PRune vo, byte p)
    {
        PlayOpen();
        pos = p;
        runeVo = vo;
        RreshInfo();
    }

    public void RreshInfo()
    {
        // Without a data row the labels and sprites keep their previous content.
        if (runeVo is null || RuneText.Row(runeVo.id, "RuneEquipChangeView") is not { } row) return;
        if (name is not null) name.text = LanguageManager.GetWord(row.name);
        if (content is not null) content.text = RuneBagItem.GetContent(row.property);
        RuneText.SetSprite(_uiSprite, row.resourceID);
        RuneText.SetSprite(_iconBg, GetBgNameByType(row.type));
        RuneText.SetSprite(_lv, RuneText.Level(row.level));
    }

    public void Left(GameObject? go)
    {
        if (runeVo is null) return;
        // ownList has one entry per copy, holding the copy's slot number or 0 while it is free.
        // With entries 0, 5, 12 and pos 12 the index is 2, and that index is what the request
        // carries.
        int index = runeVo.ownList.IndexOf(pos);
        // Index 0 is a valid copy; -1 means the record no longer names this slot, for instance
        // after it changed while the details were open.
        if (index >= 0)
        {
            uint id = runeVo.id;
            Module_4.Send_C2S_4_6(NetContext.Current.Requests, id, (byte)index);
        }
        else DebugLog.Warning($"RuneEquipChangeView: rune {runeVo.id.ToString(CultureInfo.InvariantCulture)} has no copy in slot {pos.ToString(CultureInfo.InvariantCulture)}; nothing is sent");
        // Closes in both cases and does not wait for the reply.
        Close(false);
    }

    public void RefreshLanguage()
    {
        RuneText.SetText(gameObject, "title", LanguageManager.GetWord("RuneEquipChangeView.title"));
        RuneText.SetText(gameObject, "property", LanguageManager.GetWord("RuneEquipChangeView.property"));
        RuneText.SetText(gameObject, "bt_close/Label_UPGRADE", LanguageManager.GetWord("SupplyBuyPanel.close"));
        RuneText.SetText(gameObject, "bt_left/Label_UPGRADE", LanguageManager.GetWord("RuneEquipChangeView.left"));
    }
}
