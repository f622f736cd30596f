/*
 * Runs the bulk sale: it gathers the chosen kinds from the selected level rows, shows what they
 * bring and asks the server to sell them. A tap on a row, an OK in the detail list, a reopening
 * and a finished sale all end in CalculateAllPrice, which rebuilds sellList and the price from the
 * rows. SellAllHandle sends the ids in that list and changes nothing locally. The reply arrives
 * through the RuneController event, subscribed in Show and dropped in Close, and a reply with code
 * 0 leads to SellSuccess, which resets the rows and redraws the bag panel.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>
/// The bulk sale inside the rune bag: four level rows, the total the chosen kinds bring (every free
/// copy at its selling price) and the sell button, which sends the chosen kinds with request 4_7.
/// </summary>
public sealed class RuneBagSellAllView : ViewBase
{
    public readonly List<RuneBagSellAllItem> _list = new();
    public GameObject? sellBtn;
    /// <summary>
    /// Rebuilt by CalculateAllPrice and read by SellAllHandle, so any change to a row's selection
    /// has to be followed by a recalculation before the sale is sent.
    /// </summary>
    public List<PRune> sellList = new();
    public UILabel? sellPrice;
    private readonly RuneBagPanel _panel;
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
        // The detail view is shared by the rows, so one callback covers them: it runs after OK has
        // edited a row's list and brings the total up to date.
        view.SetOKAction(CalculateAllPrice);
        for (int lv = 1; lv <= 4; lv++)
        {
            var row = go.transform.Find("sellLevel" + lv.ToString(CultureInfo.InvariantCulture))?.gameObject;
            if (row is null)
            {
                DebugLog.Error($"RuneBagSellAllView: the template has no \"sellLevel{lv}\"");
                // A missing row is left out, so an index in _list need not equal the level minus
                // one; use the row's own level.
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
        // Dropping any earlier subscription first keeps a second Show without a Close from
        // handling one reply twice.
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
        // Any other code leaves the selection and the price as they are.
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
        // SelectHandler is a toggle, so calling it on an unselected row would select it.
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
            // The cast makes the product 64-bit before it is added: 3 free copies at a price of
            // 200 add 600. A kind without a data row adds nothing to the total but stays in
            // sellList.
            if (data is not null) total += (long)RuneText.FreeCount(rune) * data.sell;
        }
        if (sellPrice is not null) sellPrice.text = total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Each row rereads the player's runes and starts again with its whole list chosen, so earlier
    /// unticks in the detail list are dropped.
    /// </summary>
    public void RefreshSellInfo()
    {
        foreach (var row in _list) row.Refresh();
    }

    public void SellAllHandle(GameObject? go) =>
        Module_4.Send_C2S_4_7(NetContext.Current.Requests, sellList.Select(r => r.id).ToList());

    public void SellSuccess(MyEvent? value)
    {
        // Clearing first empties sellList and sets the price to 0; the rows then rebuild their
        // lists from the player's runes as they stand at this moment.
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
