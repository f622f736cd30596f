using System.Globalization;
using System.Numerics;
using Sortie.Game.Net;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Inventory;

/// <summary>One row of the store: goods cell, text with any bonus, bonus badge and a buy button with the price.</summary>
public sealed class StoreItem : UIScrollItem<SysStoreData>
{
    public const string OpenState = "GoldContent_open";
    public const string CloseState = "GoldContent_close";
    public const float RowSpacing = 105f;

    private ReplyLock? _ownLock;

    private Animator? _animator;
    private GameObject? _buyBtn;
    private UILabel? _text;
    private AwardsItem? _award;
    private UILabel? _priceLabel;
    private GameObject? _goldIcon;
    private GameObject? _bonus;
    private UILabel? _bonusLabel;
    public int price;
    public int pricetype;
    private SysStoreData? _storeData;
    private float _ratio = 1f;

    /// <summary>The panel whose first page the money prompt's OK shows.</summary>
    public StorePanel? panel;

    public SysStoreData? storeData => _storeData;
    public UILabel? text => _text;
    public UILabel? priceLabel => _priceLabel;
    public GameObject? goldIcon => _goldIcon;
    public GameObject? bonus => _bonus;
    public UILabel? bonusLabel => _bonusLabel;
    public AwardsItem? award => _award;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        _animator = go.GetComponent<Animator>();
        // Rows animate in real time, so they enter and leave while the game is paused.
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        _buyBtn = go.transform.Find("bt_buy")?.gameObject;
        if (_buyBtn is not null) UIEventListener.Get(_buyBtn).onClick = BuyClick;
        else DebugLog.Error("StoreItem: the row has no \"bt_buy\"");
        _priceLabel = go.transform.Find("bt_buy/price")?.gameObject.GetComponent<UILabel>();
        _goldIcon = go.transform.Find("bt_buy/gold")?.gameObject;
        _text = go.transform.Find("text")?.gameObject.GetComponent<UILabel>();
        if (go.transform.Find("goods")?.gameObject is { } cell) _award = new AwardsItem(cell);
        else DebugLog.Error("StoreItem: the row has no \"goods\"");
        _bonus = go.transform.Find("bonus")?.gameObject;
        _bonusLabel = go.transform.Find("bonus/label")?.gameObject.GetComponent<UILabel>();
    }

    /// <summary>A single-precision number with up to seven significant digits, invariant.</summary>
    public static string G7(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public override void SetInfo(SysStoreData info, int index)
    {
        _storeData = info;
        if (gameObject is null) return;
        _ratio = StoreController.Instance.GetBenefitRatio(info.id);
        uint count = info.value.Count > 1 ? info.value[1] : 0;
        uint goods = info.type == 1 ? (uint)info.goods : info.value.Count > 0 ? info.value[0] : 0;
        _award?.SetInfo(goods, count, true, true);
        price = info.price.Count > 1 ? info.price[1] : 0;
        pricetype = info.price.Count > 0 ? info.price[0] : 0;
        RefreshLanguage();
        // Every price shows its currency's icon before the amount: the gold pack costs cubes, the second
        // page rune coins, and a bare number would not say which. A type without an icon shows the amount alone.
        string? icon = CurrencyIcon(pricetype);
        _goldIcon?.SetActive(icon is not null);
        if (icon is not null && _goldIcon?.GetComponent<UISprite>() is { } mark) mark.spriteName = icon;
        if (_priceLabel is not null) _priceLabel.transform.localPosition = icon is not null ? new Vector3(28f, -1f, 0f) : new Vector3(13f, -7f, 0f);
        gameObject.SetActive(true);
        gameObject.transform.localPosition = new Vector3(-25f, 192f - RowSpacing * index, 0f);
        bool badge = _ratio > 1f && info.type == 1;
        _bonus?.SetActive(badge);
        if (badge && _bonusLabel is not null) _bonusLabel.text = "+" + G7((_ratio - 1f) * 100f) + "%";
    }

    /// <summary>The shared atlas's icon of a price type; null for a type the store has no icon of.</summary>
    public static string? CurrencyIcon(int priceType) => priceType switch
    {
        GameInfoModel.MONEY_TYPE_GOLD => "icon_gold",
        GameInfoModel.MONEY_TYPE_DIAMOND => "icon_diamond",
        GameInfoModel.MONEY_TYPE_RUNE => "icon_rune",
        GameInfoModel.MONEY_TYPE_ACTIVE => "icon_cube",
        _ => null,
    };

    public void RefreshLanguage()
    {
        if (_storeData is not { } row) return;
        if (_text is not null)
        {
            if (row.type == 1)
            {
                uint count = row.value.Count > 1 ? row.value[1] : 0;
                string text = LanguageManager.GetWord(row.content, count.ToString(CultureInfo.InvariantCulture));
                if (_ratio > 1f) text += "\n+" + LanguageManager.GetWord(row.content, G7((_ratio - 1f) * count));
                _text.text = text;
            }
            else _text.text = LanguageManager.GetWord(row.content);
        }
        if (_priceLabel is not null) _priceLabel.text = price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Lets the row enter; a row that holds no store row stays hidden.</summary>
    public void ShowOpenAnimat()
    {
        if (_storeData is null || gameObject is null) return;
        gameObject.SetActive(true);
        _animator?.Play(OpenState, 0, 0f);
    }

    public void ShowCloseAnimat()
    {
        if (gameObject is { activeInHierarchy: true }) _animator?.Play(CloseState, 0, 0f);
    }

    public override void Hide()
    {
        _storeData = null;
        gameObject?.SetActive(false);
    }

    public void BuyClick(GameObject? go)
    {
        if (_storeData is null) return;
        if (GameInfoModel.Instance.IsEnough(price, pricetype))
        {
            BuyHandle();
        }
        else if (pricetype == GameInfoModel.MONEY_TYPE_GOLD)
        {
            var store = panel;
            UIManager.Instance.GetView<ConfirmPanel>()?.Show(LanguageManager.GetWord("MoneyUtil.tobuygold"), true, () => store?.ShowInfo(0, false));
        }
    }

    /// <summary>Request 7_1 for this row, once until its reply.</summary>
    public void BuyHandle()
    {
        if (_storeData is not { } row) return;
        // The panel's rows share one lock: a purchase waits for its reply before the next is sent.
        var buyLock = panel?.buyLock ?? (_ownLock ??= new ReplyLock(StoreTaskInfo_S2C_7_1.Key));
        buyLock.TrySend(r => Module_7.Send_C2S_7_1(r, row.id));
    }
}
