using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>A cell showing one rune kind: name, bonus text, icon, level, type frame and the owned count.</summary>
public abstract class RuneKindCell
{
    private readonly string _owner;
    public SysRuneData? _runeData;
    public UILabel? content;
    public GameObject gameObject;
    public UILabel? getInfo;
    public UISprite? icon;
    public UISprite? iconBg;
    public UISprite? lv;
    public UILabel? name;
    public PRune? runeVo;

    protected RuneKindCell(GameObject go, string owner)
    {
        _owner = owner;
        gameObject = go;
        content = RuneText.Label(go, "property");
        getInfo = RuneText.Label(go, "getinfo");
        icon = RuneText.Sprite(go, "icon");
        iconBg = RuneText.Sprite(go, "icon/ditu");
        lv = RuneText.Sprite(go, "lv");
        name = RuneText.Label(go, "name");
    }

    /// <summary>The cell's bonus text of the rune's property list.</summary>
    protected abstract string Content(IReadOnlyList<float> property);

    public void Refresh()
    {
        if (runeVo is null) return;
        _runeData = RuneText.Row(runeVo.id, _owner);
        if (_runeData is null) return;
        if (name is not null) name.text = LanguageManager.GetWord(_runeData.name);
        if (content is not null) content.text = Content(_runeData.property);
        RuneText.SetSprite(icon, _runeData.resourceID);
        RuneText.SetSprite(lv, RuneText.Level(_runeData.level));
        RuneText.SetSprite(iconBg, RuneEquipChangeView.GetBgNameByType(_runeData.type));
        if (getInfo is not null) getInfo.text = RuneText.Owned(runeVo);
    }
}

/// <summary>One entry of the rune catalogue: name, bonuses, icon, frame, level and the copies owned.</summary>
public sealed class RuneBagItem : RuneKindCell
{
    public RuneBagItem(GameObject go) : base(go, "RuneBagItem") { }

    protected override string Content(IReadOnlyList<float> property) => GetContent(property);

    /// <summary>The bonus text of a rune: one line per (id, value) pair, percentages for the percent ids.</summary>
    public static string GetContent(IReadOnlyList<float> property) =>
        RuneText.Content(property, id => RuneText.IsPercent(id) ? "%[-]" : "[-]");

    public void SetVo(PRune value)
    {
        runeVo = value;
        Refresh();
    }

}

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
        if (go.transform.Find(path)?.gameObject is { } child) UIEventListener.Get(child).onClick = onClick;
        else DebugLog.Error($"{go.name}: the template has no \"{path}\"");
    }

    public void Show(PRune vo)
    {
        gameObject?.SetActive(true);
        Show();
        runeVo = vo;
        RreshInfo();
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
        if (sellBtn is not null) sellBtn.isEnabled = runeVo.ownList.Count > 0;
    }

    public void Buy(GameObject? go)
    {
        if (runeVo is null || runeData is null) return;
        if (PlayerVo.Instance.rune >= runeData.price)
        {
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

/// <summary>
/// The rune catalogue: every rune kind of the player record, owned or not, by level and property
/// group, two to a row; an entry opens the buy-and-sell view, a button the bulk sale.
/// </summary>
public sealed class RuneBagPanel : PanelBase
{
    public static readonly int[] FUNC2 = [1, 2, 3, 7, 14, 15];
    public static readonly int[] FUNC3 = [9, 10];
    public static readonly int[] FUNC4 = [4, 5, 6];
    public static readonly int[] FUNC5 = [8, 11, 12, 13];
    /// <summary>The labels of the property groups 1 to 5.</summary>
    public static string[] GroupWords() =>
    [
        LanguageManager.GetWord("RuneBagPanel.all"), LanguageManager.GetWord("RuneBagPanel.power"), LanguageManager.GetWord("RuneBagPanel.hp"),
        LanguageManager.GetWord("RuneBagPanel.cooldown"), LanguageManager.GetWord("RuneBagPanel.function"),
    ];

    public int _func = 1;
    public readonly List<UIToggle> _funcToggle = new();
    public readonly List<RuneBagItem> _itemList = new();
    public readonly List<UIToggle> _levelToggle = new();
    public int _showLevel = 1;
    public UIScrollView? scroll;
    public RuneBagBuySellView? _bagBuySellView;
    public RuneBagSellAllView? _sellAllView;
    public RuneBagSellAllInfoView? _bagSellAllInfoView;
    private GameObject? _template;
    private Tween? _slide;

    public static Vector3 ItemPosition(int i) => new(i % 2 * 288f + 17f, 200f - 140f * (i / 2), 0f);

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        scroll = FindInChild<UIScrollView>("RuneBag/Scroll");
        _template = FindChild("RuneBag/Scroll/RuneItem");
        if (_template is null) DebugLog.Error("RuneBagPanel: the template has no \"RuneBag/Scroll/RuneItem\"");
        if (FindChild("RuneBag/buy") is { } buy)
        {
            _bagBuySellView = new RuneBagBuySellView(buy, this);
            buy.SetActive(false);
        }
        if (FindChild("RuneBag/sellAllBtn") is { } sellAll) UIEventListener.Get(sellAll).onClick = ShowSellAll;
        if (FindChild("RuneBag/sellAllInfo") is { } infoGo)
        {
            _bagSellAllInfoView = new RuneBagSellAllInfoView(infoGo);
            infoGo.SetActive(false);
        }
        if (FindChild("RuneBag/sellAll") is { } sellGo && _bagSellAllInfoView is not null)
        {
            _sellAllView = new RuneBagSellAllView(sellGo, _bagSellAllInfoView, this);
            sellGo.SetActive(false);
        }
        InitToggle();
        _func = 1;
        _showLevel = 1;
        RefreshInfo();
        RefreshLanguage();
    }

    public void InitToggle()
    {
        for (int i = 1; i <= 5; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            if (FindInChild<UIToggle>("RuneBag/levelBtn" + n) is { } level)
            {
                level.onChange = state => ToggleChange(level.gameObject, state);
                _levelToggle.Add(level);
            }
            else DebugLog.Error("RuneBagPanel: the template has no toggle \"RuneBag/levelBtn" + n + "\"");
            if (FindInChild<UIToggle>("RuneBag/property" + n) is { } func)
            {
                func.onChange = state => FuncToggleChange(func.gameObject, state);
                _funcToggle.Add(func);
            }
            else DebugLog.Error("RuneBagPanel: the template has no toggle \"RuneBag/property" + n + "\"");
        }
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        _bagBuySellView?.RefreshLanguage();
        _sellAllView?.RefreshLanguage();
        _bagSellAllInfoView?.RefreshLanguage();
        var groups = GroupWords();
        for (int i = 0; i < groups.Length; i++)
            if (FindInChild<UILabel>("RuneBag/property" + (i + 1).ToString(CultureInfo.InvariantCulture) + "/Label_UPGRADE") is { } label)
                label.text = groups[i];
        if (FindInChild<UILabel>("RuneBag/sellAllBtn/Label_UPGRADE") is { } sell) sell.text = LanguageManager.GetWord("RuneBagPanel.sellall");
        _itemList.ForEach(i => i.Refresh());
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        // Copies may have come meanwhile (a chest, the rune screen): the entries show the record as it stands.
        RefreshInfo();
        SlideScroll(-700f, 0f);
        var menu = InventoryHooks.Current.Menu;
        menu.ShowReturn(true, BackHandle, false);
        menu.ShowLeftBtn(true, ShowEquip, LanguageManager.GetWord("RuneBagPanel.equip"), true);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        SlideScroll(0f, -700f);
        if (_bagBuySellView is { isShow: true } buy) buy.Close(null);
        if (_sellAllView is { isShow: true } sell) sell.Close(null);
        base.CloseView(playAnimat, animatclose);
    }

    /// <summary>Moves the list from x <paramref name="from"/> to <paramref name="to"/> in 0.5 s, easing out, on unscaled time.</summary>
    private void SlideScroll(float from, float to)
    {
        if (scroll is null) return;
        var t = scroll.transform;
        _slide?.Kill();
        t.localPosition = new Vector3(from, 273f, 0f);
        _slide = Tweens.Value(from, to, 0.5f, x => t.localPosition = new Vector3(x, 273f, 0f)).SetEase(Ease.OutQuart).SetUpdate(true);
    }

    public void BackHandle()
    {
        var menu = InventoryHooks.Current.Menu;
        menu.ShowReturn(false, null, true);
        menu.ShowLeftBtn(false, null, "", true);
        UIManager.Instance.CloseView<RuneBagPanel>(true, menu.OpenHub);
    }

    public void ShowEquip()
    {
        InventoryHooks.Current.Menu.ShowLeftBtn(false, null, "", true);
        UIManager.Instance.CloseView<RuneBagPanel>(true, () => UIManager.Instance.OpenView<RunePanel>(true));
    }

    public void ShowSellAll(GameObject? go) => _sellAllView?.Show();

    public void ToggleChange(GameObject? go, bool state)
    {
        int k = _levelToggle.FindIndex(t => t.gameObject == go);
        _showLevel = k < 0 ? 1 : k + 1;
        RefreshInfo();
    }

    public void FuncToggleChange(GameObject? go, bool state)
    {
        int k = _funcToggle.FindIndex(t => t.gameObject == go);
        _func = k < 0 ? 1 : k + 1;
        RefreshInfo();
    }

    /// <summary>Group 1 takes every rune; groups 2 to 5 a rune with at least one property id in the group.</summary>
    public bool IsFitType(IReadOnlyList<float> proper) => IsFitType(_func, proper);

    public static bool IsFitType(int func, IReadOnlyList<float> proper)
    {
        int[]? ids = func switch { 2 => FUNC2, 3 => FUNC3, 4 => FUNC4, 5 => FUNC5, _ => null };
        if (ids is null) return true;
        for (int i = 0; i < proper.Count; i += 2)
            if (Array.IndexOf(ids, (int)proper[i]) >= 0) return true;
        return false;
    }

    /// <summary>The player's rune kinds of the shown level that fit the group, owned or not, in list order.</summary>
    public List<PRune> GetShowListVo()
    {
        var list = new List<PRune>();
        foreach (var rune in PlayerVo.Instance.runes)
        {
            var row = DataCenter.Instance.getSysVoByID<SysRuneData>(rune.id, false);
            if (row is null || row.level != _showLevel || !IsFitType(row.property)) continue;
            list.Add(rune);
        }
        return list;
    }

    public void RefreshInfo()
    {
        scroll?.ResetPosition();
        var list = GetShowListVo();
        for (int i = 0; i < list.Count; i++)
        {
            if (i >= _itemList.Count)
            {
                if (_template is null) break;
                var go = i == 0 ? _template : Objects.Instantiate(_template, _template.transform.parent);
                go.transform.localPosition = ItemPosition(i);
                UIEventListener.Get(go).onClick = ClickItem;
                _itemList.Add(new RuneBagItem(go));
            }
            _itemList[i].gameObject.SetActive(true);
            _itemList[i].SetVo(list[i]);
        }
        for (int i = list.Count; i < _itemList.Count; i++) _itemList[i].gameObject.SetActive(false);
        if (_itemList.Count == 0) _template?.SetActive(false);
    }

    public void ClickItem(GameObject? go)
    {
        var item = _itemList.Find(i => i.gameObject == go);
        if (item?.runeVo is { } vo) _bagBuySellView?.Show(vo);
    }
}
