/*
 * Sells all free copies of many rune kinds in one request. RuneBagSellAllView holds one
 * RuneBagSellAllItem per level, and clicking a row selects or deselects that level. A selected row
 * can open RuneBagSellAllInfoView, where unticked kinds are taken out of the row's sellSelectList
 * on OK. Every such change ends in CalculateAllPrice, which rebuilds the view's sellList and
 * total, so the sell button sends what was priced. A successful reply clears the selection and
 * reloads the rows and the panel.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>One level row of the bulk sale: selected, it puts every kind of its level with a free copy into the sale.</summary>
public sealed class RuneBagSellAllItem
{
    public RuneBagSellAllInfoView _bagSellAllInfoView;
    public GameObject gameObject;
    public UISprite? iconBg;
    public bool isSelect;
    public int level;
    public UISprite? lvLabel;
    public GameObject? select;
    public GameObject? sellBtn;
    /// <summary>
    /// All kinds of this level that can be sold, as of the last Refresh; the detail view lists
    /// these, ticked or not.
    /// </summary>
    public List<PRune> sellList = new();
    /// <summary>
    /// The part of sellList that is to be sold. It must be a list of its own: the detail view adds
    /// and removes entries in place, and sharing one list would make an unticked kind vanish from
    /// the details.
    /// </summary>
    public List<PRune> sellSelectList = new();

    public RuneBagSellAllItem(GameObject go, int lv, RuneBagSellAllInfoView view)
    {
        gameObject = go;
        level = lv;
        _bagSellAllInfoView = view;
        iconBg = RuneText.Sprite(go, "icon/ditu");
        lvLabel = RuneText.Sprite(go, "lv");
        RuneText.SetSprite(lvLabel, RuneText.Level(lv));
        select = go.transform.Find("select")?.gameObject;
        // The detail button lies inside "select", so only a selected row offers it.
        sellBtn = go.transform.Find("select/bt_sellinfo")?.gameObject;
        if (sellBtn is not null) UIEventListener.Get(sellBtn).onClick = ShowSellInfo;
        else DebugLog.Error($"RuneBagSellAllItem: \"{go.name}\" has no \"select/bt_sellinfo\"");
        select?.SetActive(false);
    }

    public void Refresh()
    {
        sellList = GetSellList();
        sellSelectList = new List<PRune>(sellList);
    }

    /// <summary>The player's kinds of this level with at least one free copy, in list order.</summary>
    public List<PRune> GetSellList()
    {
        var list = new List<PRune>();
        foreach (var rune in PlayerVo.Instance.runes)
        {
            var row = DataCenter.Instance.getSysVoByID<SysRuneData>(rune.id, false);
            if (row is not null && row.level == level && RuneText.FreeCount(rune) > 0) list.Add(rune);
        }
        return list;
    }

    public void SelectHandler()
    {
        isSelect = !isSelect;
        select?.SetActive(isSelect);
        // Selecting a row starts from the full list again, so kinds unticked earlier come back
        // when the row is switched off and on.
        if (isSelect) sellSelectList = new List<PRune>(sellList);
    }

    /// <summary>
    /// Hands over the lists themselves, not copies; that is how the ticks confirmed in the detail
    /// view reach this row.
    /// </summary>
    public void ShowSellInfo(GameObject? go) => _bagSellAllInfoView.Show(sellList, sellSelectList);
}

/// <summary>
/// The bulk sale inside the rune bag: four level rows, the total the chosen kinds bring (every free
/// copy at its selling price) and the sell button, which sends the chosen kinds with request 4_7.
/// </summary>
public sealed class RuneBagSellAllView : ViewBase
{
    public readonly List<RuneBagSellAllItem> _list = new();
    public GameObject? sellBtn;
    /// <summary>
    /// What the sell button sends and what the total is made of. CalculateAllPrice refills it, so
    /// it is out of date until that has run after a change to a row.
    /// </summary>
    public List<PRune> sellList = new();
    public UILabel? sellPrice;
    private readonly RuneBagPanel _panel;
    /// <summary>
    /// Keeps the instance subscribed to, so that Unlisten detaches from that same object.
    /// </summary>
    private RuneController? _rune; // listened to while shown

    public RuneBagSellAllView(GameObject go, RuneBagSellAllInfoView view, RuneBagPanel panel)
    {
        gameObject = go;
        _panel = panel;
        sellBtn = go.transform.Find("bt_sell")?.gameObject;
        RuneBagBuySellView.Bind(go, "bt_sell", SellAllHandle);
        sellPrice = RuneText.Label(go, "sellInfo/price");
        if (sellPrice is not null) sellPrice.text = "0";
        RuneBagBuySellView.Bind(go, "bt_close", Close);
        // The detail view knows nothing of the total; it calls this action after OK has edited a
        // row's list.
        view.SetOKAction(CalculateAllPrice);
        for (int lv = 1; lv <= 4; lv++)
        {
            var row = go.transform.Find("sellLevel" + lv.ToString(CultureInfo.InvariantCulture))?.gameObject;
            if (row is null)
            {
                DebugLog.Error($"RuneBagSellAllView: the template has no \"sellLevel{lv}\"");
                continue;
            }
            UIEventListener.Get(row).onClick = ClickItem;
            _list.Add(new RuneBagSellAllItem(row, lv, view));
        }
    }

    public override void Show()
    {
        gameObject?.SetActive(true);
        base.Show();
        RefreshSellInfo();
        // Drops an earlier subscription, so calling Show twice in a row does not handle one reply
        // twice.
        Unlisten();
        _rune = RuneController.Instance;
        _rune.SellListReceived += OnSellList;
        // A reopened sale shows what Sell would send: every kind of the selected levels again.
        CalculateAllPrice();
    }

    public void Close(GameObject? go)
    {
        Hide();
        Unlisten();
    }

    private void Unlisten()
    {
        if (_rune is not null) _rune.SellListReceived -= OnSellList;
        _rune = null;
    }

    private void OnSellList(RuneRuneSellList_S2C_4_7 reply)
    {
        // Any other code leaves the selection and total standing.
        if (reply.code == 0) SellSuccess(null);
    }

    public void ClickItem(GameObject? go)
    {
        var row = _list.Find(r => r.gameObject == go);
        if (row is null) return;
        row.SelectHandler();
        CalculateAllPrice();
    }

    public void ClearSelect()
    {
        // SelectHandler flips the state, so it may be called only for rows that are selected; on
        // the others it would select them.
        foreach (var row in _list)
            if (row.isSelect) row.SelectHandler();
        CalculateAllPrice();
    }

    /// <summary>The chosen kinds of every selected row, in level order, and their total: free copies × selling price.</summary>
    public void CalculateAllPrice()
    {
        sellList.Clear();
        foreach (var row in _list)
            if (row.isSelect) sellList.AddRange(row.sellSelectList);
        long total = 0;
        foreach (var rune in sellList)
        {
            var data = DataCenter.Instance.getSysVoByID<SysRuneData>(rune.id, false);
            // Example: a kind with 3 free copies at 50 and one with 1 free copy at 200 give 350;
            // unticking the second leaves 150. The cast comes before the multiplication, so the
            // product is computed in 64 bits.
            if (data is not null) total += (long)RuneText.FreeCount(rune) * data.sell;
        }
        if (sellPrice is not null) sellPrice.text = total.ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshSellInfo()
    {
        foreach (var row in _list) row.Refresh();
    }

    /// <summary>
    /// Unlike the single sale, the request carries only rune ids, with no index of a copy.
    /// </summary>
    public void SellAllHandle(GameObject? go) =>
        Module_4.Send_C2S_4_7(NetContext.Current.Requests, sellList.Select(r => r.id).ToList());

    public void SellSuccess(MyEvent? value)
    {
        // Deselecting comes first and brings the total to 0; the rows then read their lists anew
        // from the player record, which drops kinds without a free copy. The panel's entries are
        // redrawn last.
        ClearSelect();
        RefreshSellInfo();
        _panel.RefreshInfo();
    }

    public void RefreshLanguage()
    {
        RuneText.SetText(gameObject, "title", LanguageManager.GetWord("RuneBagSellAllView.title"));
        RuneText.SetText(gameObject, "desc", LanguageManager.GetWord("RuneBagSellAllView.desc"));
        RuneText.SetText(gameObject, "sellInfo/desc", LanguageManager.GetWord("RuneBagSellAllView.sellInfo"));
        RuneText.SetText(gameObject, "bt_sell/Label_UPGRADE", LanguageManager.GetWord("RuneBagSellAllView.title"));
        RuneText.SetText(gameObject, "bt_close/Label_UPGRADE", LanguageManager.GetWord("RuneBagBuySellView.cancel"));
        for (int n = 1; n <= 4; n++)
        {
            string row = "sellLevel" + n.ToString(CultureInfo.InvariantCulture);
            RuneText.SetText(gameObject, row + "/desc", LanguageManager.GetWord("RuneBagBuySellView.selllevel", n.ToString(CultureInfo.InvariantCulture)));
            RuneText.SetText(gameObject, row + "/select/bt_sellinfo/Label_UPGRADE", LanguageManager.GetWord("RuneBagBuySellView.selllist"));
        }
    }
}

/// <summary>One kind in the bulk sale's detail list, with the tick that keeps it in the sale.</summary>
public sealed class RuneBagSellAllInfoItem : RuneKindCell
{
    public UIToggle? select;

    public RuneBagSellAllInfoItem(GameObject go) : base(go, "RuneBagSellAllInfoItem")
    {
        select = go.transform.Find("select")?.gameObject.GetComponent<UIToggle>();
        // A copy's tick shows its own mark, not the template's.
        if (select is not null && go.transform.Find("select/check")?.gameObject.GetComponent<UIWidget>() is { } check) select.activeSprite = check;
    }

    /// <summary>Like the rune bonus text, except the closing mark: "[-]" for ids 9 and 10, "%[-]" for every other id.</summary>
    public static string GetContent(IReadOnlyList<float> property) =>
        RuneText.Content(property, id => id is 9 or 10 ? "[-]" : "%[-]");

    protected override string Content(IReadOnlyList<float> property) => GetContent(property);

    public void SetVo(PRune value, bool status)
    {
        runeVo = value;
        // The tick is set from the row's chosen list, so reopening the details shows the last
        // confirmed choice.
        select?.Set(status, false);
        Refresh();
    }
}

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
    /// Two columns, filled row by row: cell 0 is at (18, 200), cell 1 at (308, 200) and cell 4, in
    /// the third row, at (18, -80).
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
            // One set of cells serves all levels. The template becomes cell 0, further cells are
            // cloned from it when a level has more kinds than any shown before, and the surplus is
            // hidden below but keeps its old rune.
            if (i >= _itemList.Count)
            {
                if (_template is null) break;
                var go = i == 0 ? _template : Objects.Instantiate(_template, _template.transform.parent);
                go.transform.localPosition = ItemPosition(i);
                _itemList.Add(new RuneBagSellAllInfoItem(go));
            }
            _itemList[i].gameObject.SetActive(true);
            _itemList[i].SetVo(value[i], select.Contains(value[i]));
        }
        for (int i = value.Count; i < _itemList.Count; i++) _itemList[i].gameObject.SetActive(false);
        if (_itemList.Count == 0) _template?.SetActive(false);
    }

    /// <summary>Edits the level row's chosen list in place from the ticks, then closes and recomputes the total.</summary>
    public void OkHandle(GameObject? go)
    {
        foreach (var item in _itemList)
        {
            // Hidden cells still carry a rune from a level shown earlier; without this test their
            // ticks would add foreign kinds to the current row.
            if (!item.gameObject.activeSelf || item.runeVo is not { } rune) continue;
            // A cell without a toggle counts as unticked. With A, B and C chosen, unticking B
            // leaves A, C; ticking it again later appends it, giving A, C, B. The Contains tests
            // keep a kind from being entered twice.
            bool on = item.select?.value ?? false;
            if (on && !selectList.Contains(rune)) selectList.Add(rune);
            else if (!on && selectList.Contains(rune)) selectList.Remove(rune);
        }
        Hide();
        okAction?.Invoke();
    }

    /// <summary>
    /// Cancelling leaves the row's list untouched, since ticks are read only in OkHandle; the next
    /// Show overwrites them.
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
