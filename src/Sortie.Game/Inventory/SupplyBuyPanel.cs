/*
 * Sells chests of whichever kind the supply controller has selected. A buy button leads to
 * BuySupply, which gives the price and a callback to MoneyUtil.CostMoney; that callback, ToBuy,
 * sends the request and closes the dialog. OpenView saves the top bar's buttons before taking them
 * over and CloseView hands them back, so an open should be paired with one close.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Inventory;

/// <summary>The purchase of 1, 5 or 10 chests of the shown kind for 1000 gold each; it takes the top bar's buttons while open.</summary>
public sealed class SupplyBuyPanel : PanelBase
{
    /// <summary>
    /// The position ties a count to its button and label: index 1 is "bt_buy2", which buys 5.
    /// </summary>
    public static readonly ushort[] Counts = [1, 5, 10];
    public const uint ChestPrice = 1000;

    private Action? _return;
    private Action? _left;
    private string _leftText = "";
    private bool _leftShown;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        for (int i = 0; i < Counts.Length; i++)
        {
            // A copy per pass, because the click handler captures the variable: capturing i would
            // leave each handler with its final value 3, past the end of Counts.
            ushort k = Counts[i];
            if (FindChild("bt_buy" + (i + 1).ToString(CultureInfo.InvariantCulture)) is { } button) UIEventListener.Get(button).onClick = _ => BuySupply(k);
        }
        if (FindChild("bt_close") is { } close) UIEventListener.Get(close).onClick = Close;
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (FindInChild<UILabel>("desc") is { } d) d.text = LanguageManager.GetWord("SupplyBuyPanel.desc");
        for (int i = 0; i < Counts.Length; i++)
            if (FindInChild<UILabel>("bt_buy" + (i + 1).ToString(CultureInfo.InvariantCulture) + "/label") is { } label)
                label.text = LanguageManager.GetWord("SupplyBuyPanel.bug", Counts[i].ToString(CultureInfo.InvariantCulture));
        if (FindInChild<UILabel>("bt_close/label") is { } c) c.text = LanguageManager.GetWord("ReplayKitPanel.close");
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(true);
        if (FindInChild<UILabel>("title") is { } title)
            title.text = SupplyController.Instance.currentType == SupplyController.MECHA ? LanguageManager.GetWord("SupplyPanel.mecha") : LanguageManager.GetWord("SupplyPanel.rune");
        // The bar's buttons belong to this dialog while it is open; the screen beneath gets them back on close.
        var menu = InventoryHooks.Current.Menu;
        // The callbacks and text must be read before the two Show calls below replace them, or
        // closing would restore this dialog's own BackHandle.
        _return = menu.GetReturnCallback();
        _left = menu.GetLeftCallback();
        _leftText = menu.GetLeftString();
        // Whether the left button was visible is inferred from it having a callback.
        _leftShown = _left is not null;
        menu.ShowReturn(true, BackHandle, false);
        menu.ShowLeftBtn(false, null, _leftText, false);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        var menu = InventoryHooks.Current.Menu;
        menu.ShowReturn(_return is not null, _return, false);
        menu.ShowLeftBtn(_leftShown, _left, _leftText, false);
        _return = null;
        _left = null;
    }

    public void BuySupply(ushort k)
    {
        bool mecha = SupplyController.Instance.currentType == SupplyController.MECHA;
        string word = mecha ? LanguageManager.GetWord("SupplyBuyPanel.mechabuy") : LanguageManager.GetWord("SupplyBuyPanel.runebuy");
        // The product is computed as uint, so 10 chests give 10 * 1000 = 10000 gold. The request
        // is sent only from the callback.
        MoneyUtil.CostMoney(word, 1, k * ChestPrice, () => ToBuy(k));
    }

    public void ToBuy(ushort k)
    {
        // The kind is read when the callback runs, not when the buy button was pressed.
        Module_12.Send_C2S_12_3(NetContext.Current.Requests, SupplyController.Instance.currentType, k);
        UIManager.Instance.CloseView<SupplyBuyPanel>(true, null);
    }

    public void Close(GameObject? go) => UIManager.Instance.CloseView<SupplyBuyPanel>(true, null);

    public void BackHandle() => Close(null);
}
