/*
 * Shows one cell with a tick per rune kind of a level row and writes the ticks back into that
 * row's chosen list. A level row calls Show with its own two lists, which are held by reference;
 * OkHandle edits the second one in place and then runs okAction, which the bulk sale sets to its
 * total calculation. Cells are made on demand from one template, kept in _itemList and reused by
 * later calls, with the surplus hidden.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>The kinds of one selected level, each with a tick; OK takes the unticked ones out of the level's sale.</summary>
public sealed class RuneBagSellAllInfoView : ViewBase
{
    public readonly List<RuneBagSellAllInfoItem> _itemList = new();
    public GameObject? okBtn;
    public List<PRune> sellList = new();
    public List<PRune> selectList = new();
    public UIScrollView? scroll;
    public Action? okAction;
    private readonly GameObject? _template;

    public RuneBagSellAllInfoView(GameObject go)
    {
        gameObject = go;
        scroll = go.transform.Find("Scroll")?.gameObject.GetComponent<UIScrollView>();
        _template = go.transform.Find("Scroll/SellItem")?.gameObject;
        if (_template is null) DebugLog.Error("RuneBagSellAllInfoView: the template has no \"Scroll/SellItem\"");
        okBtn = go.transform.Find("bt_ok")?.gameObject;
        RuneBagBuySellView.Bind(go, "bt_ok", OkHandle);
        RuneBagBuySellView.Bind(go, "bt_close", Close);
    }

    /// <summary>
    /// Two columns, counted left to right and then down: index 3 is column 1 of row 1, so x = 290 +
    /// 18 = 308 and y = 200 - 140 = 60.
    /// </summary>
    public static Vector3 ItemPosition(int i) => new(i % 2 * 290f + 18f, 200f - 140f * (i / 2), 0f);

    public void Show(List<PRune> value, List<PRune> select)
    {
        gameObject?.SetActive(true);
        Show();
        sellList = value;
        selectList = select;
        scroll?.ResetPosition();
        for (int i = 0; i < value.Count; i++)
        {
            if (i >= _itemList.Count)
            {
                if (_template is null) break;
                // The template itself serves as the first cell; later cells are copies of it
                // placed under the same parent.
                var go = i == 0 ? _template : Objects.Instantiate(_template, _template.transform.parent);
                go.transform.localPosition = ItemPosition(i);
                _itemList.Add(new RuneBagSellAllInfoItem(go));
            }
            _itemList[i].gameObject.SetActive(true);
            _itemList[i].SetVo(value[i], select.Contains(value[i]));
        }
        for (int i = value.Count; i < _itemList.Count; i++) _itemList[i].gameObject.SetActive(false);
        // With no cell made yet the template is not in _itemList, so the loop above cannot hide
        // it.
        if (_itemList.Count == 0) _template?.SetActive(false);
    }

    /// <summary>Edits the level row's chosen list in place from the ticks, then closes and recomputes the total.</summary>
    public void OkHandle(GameObject? go)
    {
        foreach (var item in _itemList)
        {
            // Hidden cells still hold runes from an earlier, longer list, possibly of another
            // level, and must not reach this row's list.
            if (!item.gameObject.activeSelf || item.runeVo is not { } rune) continue;
            bool on = item.select?.value ?? false;
            if (on && !selectList.Contains(rune)) selectList.Add(rune);
            else if (!on && selectList.Contains(rune)) selectList.Remove(rune);
        }
        Hide();
        okAction?.Invoke();
    }

    /// <summary>
    /// Leaving without OK keeps the row's chosen list as it was, because ticks are read in OkHandle
    /// and nowhere else.
    /// </summary>
    public void Close(GameObject? go) => Hide();

    public void SetOKAction(Action value) => okAction = value;

    public void RefreshLanguage()
    {
        RuneText.SetText(gameObject, "title", LanguageManager.GetWord("RuneBagSellAllInfoView.title"));
        RuneText.SetText(gameObject, "desc", LanguageManager.GetWord("RuneBagSellAllInfoView.desc"));
        RuneText.SetText(gameObject, "bt_ok/Label_UPGRADE", LanguageManager.GetWord("ConfirmPanel.OK"));
        RuneText.SetText(gameObject, "bt_close/Label_UPGRADE", LanguageManager.GetWord("RuneBagBuySellView.cancel"));
    }
}
