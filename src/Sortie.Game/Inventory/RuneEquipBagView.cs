/*
 * Lists the kinds that can go into the selected slot and lets a tap on one equip it. RunePanel
 * calls Show with the slot's type and number; Show filters the player's runes with GetFreeRune and
 * fills a pool of entries grown from one template. The entries share equipLock, so a pending equip
 * request from one of them holds for the whole list.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>The list of the player's free runes of one slot type, newest kinds first, two to a row.</summary>
public sealed class RuneEquipBagView : RuneSubView
{
    /// <summary>
    /// Starts at -1, so the first Show for a real slot type counts as a change and resets the
    /// scroll position.
    /// </summary>
    public int type = -1;
    public readonly List<RuneEquipBagItem> _itemList = new();
    public byte pos;
    public UIScrollView? scroll;
    private readonly GameObject? _template;

    /// <summary>The equip button's lock, shared by every entry: from the send until the reply 4_5.</summary>
    public readonly ReplyLock equipLock = new(RuneRuneEquip_S2C_4_5.Key);

    public RuneEquipBagView(GameObject go, RunePanel panel) : base(go, panel)
    {
        scroll = go.transform.Find("Scroll")?.gameObject.GetComponent<UIScrollView>();
        _template = go.transform.Find("Scroll/RuneItem")?.gameObject;
        if (_template is null) DebugLog.Error("RuneEquipBagView: the template has no \"Scroll/RuneItem\"");
        if (go.transform.Find("bt_close")?.gameObject is { } close) UIEventListener.Get(close).onClick = CloseHandle;
    }

    /// <summary>
    /// Index 5 is column 1 of row 2, which gives x = 293 and y = 200 - 280 = -80.
    /// </summary>
    public static Vector3 ItemPosition(int i) => new(i % 2 * 293f, 200f - 140f * (i / 2), 0f);

    public void Show(int type1, byte p)
    {
        PlayOpen();
        // Reopening for the same type, as RunePanel does after some actions, keeps the player's
        // scroll position. The comparison has to come before type is overwritten.
        if (type1 != type) scroll?.ResetPosition();
        type = type1;
        pos = p;
        // GetFreeRune filters by the type field, so the field must already hold the new value.
        var list = GetFreeRune();
        for (int i = 0; i < list.Count; i++)
        {
            if (i >= _itemList.Count)
            {
                if (_template is null) break;
                // The template becomes entry 0 and the later entries are copies of it, so the
                // template must stay alive as long as the list.
                var go = i == 0 ? _template : Objects.Instantiate(_template, _template.transform.parent);
                go.transform.localPosition = ItemPosition(i);
                _itemList.Add(new RuneEquipBagItem(go, equipLock));
            }
            _itemList[i].gameObject.SetActive(true);
            _itemList[i].SetVo(list[i], p);
        }
        for (int i = list.Count; i < _itemList.Count; i++) _itemList[i].gameObject.SetActive(false);
        // While no entry exists the template is outside _itemList and would otherwise stay visible
        // as an empty entry.
        if (_itemList.Count == 0) _template?.SetActive(false);
    }

    /// <summary>The rune kinds of the view's type with a free copy, from the last entry of the player's list to the first.</summary>
    public List<PRune> GetFreeRune()
    {
        var runes = PlayerVo.Instance.runes;
        var list = new List<PRune>();
        for (int i = runes.Count - 1; i >= 0; i--)
        {
            var rune = runes[i];
            var row = DataCenter.Instance.getSysVoByID<SysRuneData>(rune.id, false);
            // A kind whose copies are all in slots is left out, as is one without a data row,
            // since its type cannot be checked.
            if (row is null || row.type != type || RuneText.FreeCount(rune) == 0) continue;
            list.Add(rune);
        }
        return list;
    }

    public void RefreshLanguage()
    {
        RuneText.SetText(gameObject, "title", LanguageManager.GetWord("RuneEquipBagView.title"));
        RuneText.SetText(gameObject, "bt_close/Label_UPGRADE", LanguageManager.GetWord("SupplyBuyPanel.close"));
    }
}
