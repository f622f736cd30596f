/*
 * Shows one rune kind with its prices and lets the player buy a copy or sell a free one.
 * RuneBagPanel calls Show with the clicked kind; RreshInfo then loads the catalogue row into
 * runeData, which Buy relies on for the price. Buying sends at once under buyLock, while selling
 * goes through ConfirmPanel to SellHandle. Between Show and Close the view listens for
 * SELL_SUCCESS, and Refresh then redraws both this view and the panel's list behind it.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>Buys one copy of a rune kind for rune shards or sells one free copy.</summary>
public sealed class RuneBagBuySellView : ViewBase
{
    public UISprite? _uiSprite;
    public UISprite? iconBg;
    public UISprite? lv;
    public UILabel? buyPrice;
    public UILabel? content;
    public UILabel? getInfo;
    public UILabel? name;
    /// <summary>
    /// Catalogue row of runeVo, looked up again by RreshInfo. It is null when the lookup finds no
    /// row; the widgets then keep their earlier content and Buy does nothing.
    /// </summary>
    public SysRuneData? runeData;
    public PRune? runeVo;
    public UIButton? sellBtn;
    public UILabel? sellPrice;
    private readonly RuneBagPanel _panel;

    /// <summary>The buy button's lock: from the send until the reply 4_4.</summary>
    public readonly ReplyLock buyLock = new(RuneRuneBuy_S2C_4_4.Key);

    public RuneBagBuySellView(GameObject go, RuneBagPanel panel)
    {
        gameObject = go;
        _panel = panel;
        _uiSprite = RuneText.Sprite(go, "icon");
        iconBg = RuneText.Sprite(go, "ditu");
        lv = RuneText.Sprite(go, "lv");
        buyPrice = RuneText.Label(go, "buyInfo/price");
        content = RuneText.Label(go, "content");
        getInfo = RuneText.Label(go, "getinfo");
        name = RuneText.Label(go, "name");
        sellBtn = go.transform.Find("bt_sell")?.gameObject.GetComponent<UIButton>();
        sellPrice = RuneText.Label(go, "sellInfo/price");
        Bind(go, "bt_buy", Buy);
        Bind(go, "bt_sell", Sell);
        Bind(go, "bt_close", Close);
    }

    internal static void Bind(GameObject go, string path, Action<GameObject> onClick)
    {
        // Also used by the bulk sale views. A missing child is logged instead of throwing, so the
        // rest of the view is still built and only that button has no handler.
        if (go.transform.Find(path)?.gameObject is { } child) UIEventListener.Get(child).onClick = onClick;
        else DebugLog.Error($"{go.name}: the template has no \"{path}\"");
    }

    public void Show(PRune vo)
    {
        gameObject?.SetActive(true);
        Show();
        runeVo = vo;
        RreshInfo();
        // Paired with the removal in Close. RuneController is shared, so a view hidden without
        // Close would go on reacting to sales.
        RuneController.Instance.addEventListener(RuneController.SELL_SUCCESS, Refresh);
    }

    public void RreshInfo()
    {
        if (runeVo is null) return;
        runeData = RuneText.Row(runeVo.id, "RuneBagBuySellView");
        if (runeData is null) return;
        if (name is not null) name.text = LanguageManager.GetWord(runeData.name);
        if (content is not null) content.text = RuneBagItem.GetContent(runeData.property);
        RuneText.SetSprite(_uiSprite, runeData.resourceID);
        RuneText.SetSprite(lv, RuneText.Level(runeData.level));
        RuneText.SetSprite(iconBg, RuneEquipChangeView.GetBgNameByType(runeData.type));
        if (sellPrice is not null) sellPrice.text = runeData.sell.ToString(CultureInfo.InvariantCulture);
        if (buyPrice is not null) buyPrice.text = runeData.price.ToString(CultureInfo.InvariantCulture);
        if (getInfo is not null) getInfo.text = RuneText.Owned(runeVo);
        // Counts equipped copies too, so the button is usable with one equipped copy and none
        // free; Sell then shows the explaining text instead of the question.
        if (sellBtn is not null) sellBtn.isEnabled = runeVo.ownList.Count > 0;
    }

    public void Buy(GameObject? go)
    {
        if (runeVo is null || runeData is null) return;
        if (PlayerVo.Instance.rune >= runeData.price)
        {
            // Copied to a local so that the request built in the lambda names the rune checked
            // here, even if runeVo is changed by another Show.
            uint id = runeVo.id;
            buyLock.TrySend(r => Module_4.Send_C2S_4_4(r, id));
        }
        else
        {
            UIManager.Instance.GetView<ConfirmPanel>()?.Show(LanguageManager.GetWord("RuneBagBuySellView.notenough"), false);
        }
    }

    public void Sell(GameObject? go)
    {
        if (runeVo is null) return;
        string text = RuneText.FreeCount(runeVo) > 0 ? LanguageManager.GetWord("RuneBagBuySellView.suretosell") : LanguageManager.GetWord("RuneBagBuySellView.desc");
        // SellHandle is passed with either text, so confirming the explanation also leads there.
        // That is why it looks for a free copy itself.
        UIManager.Instance.GetView<ConfirmPanel>()?.Show(text, true, SellHandle);
    }

    /// <summary>Sells the first free copy; with only equipped copies nothing is sent (the server would refuse an equipped copy).</summary>
    public void SellHandle()
    {
        if (runeVo is null) return;
        int index = RuneText.FirstFree(runeVo);
        if (index < 0)
        {
            DebugLog.Info($"RuneBagBuySellView: every copy of rune {runeVo.id.ToString(CultureInfo.InvariantCulture)} is equipped; nothing is sold");
            return;
        }
        // One copy is named by the rune id and the index from FirstFree, which is sent as a single
        // byte.
        Module_4.Send_C2S_4_3(NetContext.Current.Requests, runeVo.id, (byte)index);
    }

    public void Refresh(MyEvent? value)
    {
        RreshInfo();
        _panel.RefreshInfo();
    }

    public void Close(GameObject? go)
    {
        Hide();
        RuneController.Instance.removeEventListener(RuneController.SELL_SUCCESS, Refresh);
    }

    public void RefreshLanguage()
    {
        RuneText.SetText(gameObject, "title", LanguageManager.GetWord("RuneBagBuySellView.title"));
        RuneText.SetText(gameObject, "buyInfo/desc", LanguageManager.GetWord("RuneBagBuySellView.buyinfo"));
        RuneText.SetText(gameObject, "sellInfo/desc", LanguageManager.GetWord("RuneBagBuySellView.sellinfo"));
        RuneText.SetText(gameObject, "bt_buy/Label_UPGRADE", LanguageManager.GetWord("RuneBagBuySellView.buy"));
        RuneText.SetText(gameObject, "bt_sell/Label_UPGRADE", LanguageManager.GetWord("RuneBagBuySellView.sell"));
        RuneText.SetText(gameObject, "bt_close/Label_UPGRADE", LanguageManager.GetWord("RuneBagBuySellView.cancel"));
        RuneText.SetText(gameObject, "property", LanguageManager.GetWord("RuneEquipChangeView.property"));
    }
}
