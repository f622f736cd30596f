using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Inventory;

/// <summary>
/// One affix row with its entrance: the row unfolds from a flat line to full height in 0.3 s of real
/// time under a pooled sparkle it keeps. Serves the affix panel, the affix list and the pause screen.
/// </summary>
public sealed class AffixItem : UIScrollItem<SysAffixData>
{
    public const string SparklePath = "UI/shuaxin_ylcc";
    public const float RowSpacing = 40f;
    public const float UnfoldTime = 0.3f;

    public Transform? _item;
    public UILabel? _content;
    public EffectItem? effect;
    private Tween? _unfold;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        go.SetActive(true);
        _item = go.transform.Find("inner");
        if (_item is null) DebugLog.Error($"AffixItem: the row \"{go.name}\" has no \"inner\"");
        _content = go.transform.Find("inner/label")?.gameObject.GetComponent<UILabel>();
    }

    /// <summary>Row <paramref name="index"/> at (0, 90 − 40 × index): the word of the affix's text.</summary>
    public static Vector3 RowPosition(int index) => new(0f, 90f - RowSpacing * index, 0f);

    public override void SetInfo(SysAffixData info, int index)
    {
        if (gameObject is null) return;
        if (_content is not null) _content.text = LanguageManager.GetWord(info.desc);
        gameObject.transform.localPosition = RowPosition(index);
        gameObject.SetActive(true);
    }

    public override void Hide() => gameObject?.SetActive(false);

    public void ShowOpenAnimat()
    {
        if (gameObject is null) return;
        gameObject.SetActive(true);
        // A scene change takes pooled effects back: take a new one when the kept one is gone.
        if (effect?.go is null || !effect.go.Exists()) effect = EffectPool.Instance.GetEffect(SparklePath, false, false, 0);
        if (effect?.go is { } spark)
        {
            spark.SetActive(true);
            spark.transform.SetParent(gameObject.transform, false);
            MonsterDataExtend.Reset(spark.transform);
            spark.GetComponentInChildren<Animator>(true)?.Play("play", 0, 0f);
        }
        if (_item is not { } inner) return;
        _unfold?.Kill();
        inner.localScale = new Vector3(1f, 0f, 1f);
        _unfold = Tweens.Value(0f, 1f, UnfoldTime, y => inner.localScale = new Vector3(1f, y, 1f)).SetEase(Ease.Linear).SetUpdate(true);
    }

    public void ShowCloseAnimat() { }
}

/// <summary>
/// A list of affix rows that enter one by one: every row hidden, then the first at once and one
/// more every 0.12 s, by one timer that replaces the list's previous one.
/// </summary>
public sealed class AffixRows
{
    public const float Interval = 0.12f;

    public readonly List<AffixItem> items = new();
    public int _timer;
    public int _currentShowIndex;
    private readonly GameObject? _template;
    private readonly bool _realTime;

    public AffixRows(GameObject? template, bool realTime)
    {
        _template = template;
        _realTime = realTime;
    }

    /// <summary>The affix rows of a set's entries 1 onwards; an id the table lacks is logged and left out.</summary>
    public static List<SysAffixData> RowsOf(IReadOnlyList<uint> affixList, string who)
    {
        var rows = new List<SysAffixData>();
        for (int i = 1; i < affixList.Count; i++)
        {
            var row = DataCenter.Instance.getSysVoByID<SysAffixData>(affixList[i], false);
            if (row is null) DebugLog.Warning($"{who}: affix {affixList[i].ToString(CultureInfo.InvariantCulture)} has no row in the affix table; it is left out");
            else rows.Add(row);
        }
        return rows;
    }

    public void Fill(IReadOnlyList<SysAffixData> rows)
    {
        if (_template is null) return;
        UIScrollCreate.UpdateScrollView(rows, _template, items);
        foreach (var item in items) item.Hide();
        _currentShowIndex = 0;
        TimerManager.Instance.RemoveEvent(_timer);
        _timer = 0;
        if (rows.Count > 0) _timer = TimerManager.Instance.AddEvent(0f, Interval, rows.Count, ShowItem, _realTime);
    }

    public void ShowItem()
    {
        if (_currentShowIndex < items.Count) items[_currentShowIndex].ShowOpenAnimat();
        _currentShowIndex++;
    }
}

/// <summary>Shared looks of the two affix panels: the mode word, the extra gold and the force-field effect.</summary>
public static class AffixLook
{
    public const string FieldPath = "UI/yuanlicichang_gao";

    /// <summary>The word of a difficulty, "SectorInfoPanel.diff" + the difficulty; 0 is worded by "SectorInfoPanel.diff10" in the affix panel.</summary>
    public static string ModeWord(uint mode, bool zeroAsTen) => mode switch
    {
        0 => zeroAsTen ? LanguageManager.GetWord("SectorInfoPanel.diff10") : LanguageManager.GetWord("SectorInfoPanel.diff0"),
        1 => LanguageManager.GetWord("SectorInfoPanel.diff1"),
        2 => LanguageManager.GetWord("SectorInfoPanel.diff2"),
        3 => LanguageManager.GetWord("SectorInfoPanel.diff3"),
        4 => LanguageManager.GetWord("SectorInfoPanel.diff4"),
        5 => LanguageManager.GetWord("SectorInfoPanel.diff5"),
        6 => LanguageManager.GetWord("SectorInfoPanel.diff6"),
        _ => LanguageManager.GetWord("SectorInfoPanel.diff" + mode.ToString(CultureInfo.InvariantCulture)),
    };

    /// <summary>"AffixPanel.reward" with d and "%", in the blue label colour above 200.</summary>
    public static string Reward(uint d)
    {
        string value = d.ToString(CultureInfo.InvariantCulture) + "%";
        return LanguageManager.GetWord("AffixPanel.reward", d > 200 ? ColorUtil.GetBlueStr(value) : value);
    }

    /// <summary>Takes the field effect on the first true (timed return on; its row has no play time, so it stays) and shows or hides it.</summary>
    public static EffectItem? ShowEffect(EffectItem? effect, Transform parent, bool value, Vector3 place)
    {
        if (value && (effect?.go is null || !effect.go.Exists()))
        {
            effect = EffectPool.Instance.GetEffect(FieldPath, true, false, 0);
            if (effect?.go is { } go)
            {
                go.transform.SetParent(parent, false);
                MonsterDataExtend.Reset(go.transform);
                go.transform.localPosition = place;
            }
        }
        if (effect?.go is { } field && field.Exists()) field.SetActive(value);
        return effect;
    }
}

/// <summary>
/// The affix screen over the menu's affix backdrop: the dealt set for its difficulty, its extra gold,
/// and the buttons that create a set or deal a new one, free while free counts remain, else for gold.
/// </summary>
public sealed class AffixPanel : PanelBase
{
    public const uint CreatePrice = 100;
    public const uint RefreshPrice = 50;
    public static readonly Color GreyColor = Color.FromBytes(0x5A, 0x64, 0x78);

    public UILabel? _mode;
    public GameObject? _modeBg;
    /// <summary>The hint in the empty list: how to get a set.</summary>
    private UILabel? _empty;
    public UILabel? _reward;
    public UIButton? _create;
    public UIButton? _refresh;
    public UILabel? _createLabel;
    public UILabel? _refreshLabel;
    public GameObject? _createPrice;
    public GameObject? _refreshPrice;
    public GameObject? _createActive;
    public GameObject? _refreshActive;
    public EffectItem? _effect;
    public AffixRows? _rows;
    private Color _createColor = Color.white;
    private Color _refreshColor = Color.white;

    /// <summary>The re-deal button's lock: from the request 14_3 until its reply.</summary>
    public readonly ReplyLock refreshLock = new(AffixRefreshAffix_S2C_14_3.Key);

    public int _timer => _rows?._timer ?? 0;

    public int _currentShowIndex => _rows?._currentShowIndex ?? 0;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _mode = FindInChild<UILabel>("mode");
        _modeBg = FindChild("modeBg");
        _empty = FindInChild<UILabel>("list/empty");
        _reward = FindInChild<UILabel>("reward");
        _create = FindInChild<UIButton>("bt_create");
        _refresh = FindInChild<UIButton>("bt_refresh");
        if (_create is not null) { UIEventListener.Get(_create.gameObject).onClick = CreateHandle; _createColor = _create.defaultColor; }
        if (_refresh is not null) { UIEventListener.Get(_refresh.gameObject).onClick = RefreahHandle; _refreshColor = _refresh.defaultColor; }
        _createLabel = FindInChild<UILabel>("bt_create/label");
        _refreshLabel = FindInChild<UILabel>("bt_refresh/label");
        _createPrice = FindChild("bt_create/price");
        _refreshPrice = FindChild("bt_refresh/price");
        _createActive = FindChild("bt_create/active");
        _refreshActive = FindChild("bt_refresh/active");
        if (FindInChild<UILabel>("bt_create/price/num") is { } cp) cp.text = CreatePrice.ToString(CultureInfo.InvariantCulture);
        if (FindInChild<UILabel>("bt_refresh/price/num") is { } rp) rp.text = RefreshPrice.ToString(CultureInfo.InvariantCulture);
        var template = FindChild("list/item");
        if (template is null) DebugLog.Error("AffixPanel: the template has no row \"list/item\"");
        _rows = new AffixRows(template, false);
        template?.SetActive(false);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (FindInChild<UILabel>("desc") is { } desc) desc.text = LanguageManager.GetWord("AffixPanel.lan8");
        if (FindInChild<UILabel>("title") is { } title) title.text = LanguageManager.GetWord("MainUIPanel.affix");
        if (_empty is not null) _empty.text = LanguageManager.GetWord("AffixPanel.empty");
    }

    private AffixController? _affix; // listened to while open

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        InventoryHooks.Current.Menu.ShowReturn(true, BackHandle, true);
        Unlisten();
        _affix = AffixController.Instance;
        _affix.InfoReceived += OnInfo;
        RefreshInfo(null);
    }

    private void Unlisten()
    {
        if (_affix is not null) _affix.InfoReceived -= OnInfo;
        _affix = null;
    }

    private void OnInfo(AffixInfo_S2C_14_1 reply) => RefreshInfo(null);

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        Unlisten();
    }

    public void RefreshInfo(MyEvent? e)
    {
        var player = PlayerVo.Instance;
        var list = player.affixList;
        var rows = new List<SysAffixData>();
        if (list.Count >= 2)
        {
            rows = AffixRows.RowsOf(list, "AffixPanel");
            uint mode = list[0];
            if (_mode is not null) _mode.text = AffixLook.ModeWord(mode, zeroAsTen: true);
            uint d = AffixController.Instance.GetExtraGold(mode);
            if (_reward is not null) _reward.text = AffixLook.Reward(d);
            Grey(_create, true, _createColor);
            Grey(_refresh, false, _refreshColor);
            ShowEffect(d > 200);
            _modeBg?.SetActive(true);
        }
        else
        {
            if (_mode is not null) _mode.text = "";
            if (_reward is not null) _reward.text = "";
            Grey(_create, false, _createColor);
            Grey(_refresh, true, _refreshColor);
            ShowEffect(false);
            _modeBg?.SetActive(false);
        }
        if (_refreshLabel is not null)
            _refreshLabel.text = player.affixRefreshNum > 0
                ? LanguageManager.GetWord("AffixPanel.update", player.affixRefreshNum.ToString(CultureInfo.InvariantCulture))
                : LanguageManager.GetWord("AffixPanel.update2");
        _refreshPrice?.SetActive(player.affixRefreshNum == 0);
        _refreshActive?.SetActive(list.Count > 0);
        if (_createLabel is not null)
            _createLabel.text = player.affixCreateNum > 0
                ? LanguageManager.GetWord("AffixPanel.create", player.affixCreateNum.ToString(CultureInfo.InvariantCulture))
                : LanguageManager.GetWord("AffixPanel.create2");
        _createPrice?.SetActive(player.affixCreateNum == 0);
        _createActive?.SetActive(list.Count == 0);
        _empty?.gameObject.SetActive(rows.Count == 0);
        _rows?.Fill(rows);
    }

    /// <summary>Greys a button by its colour only: it stays enabled, so the tap reaches its handler, which decides.</summary>
    private static void Grey(UIButton? button, bool grey, Color normal)
    {
        if (button is null) return;
        button.defaultColor = grey ? GreyColor : normal;
        button.UpdateLook();
    }

    public static bool IsGreyed(UIButton? button) => button is not null && button.defaultColor == GreyColor;

    public void CreateHandle(GameObject? go)
    {
        var player = PlayerVo.Instance;
        if (player.affixList.Count > 0)
        {
            NetContext.Current.Ecode.ShowMsg(LanguageManager.GetWord("AffixPanel.has"));
            return;
        }
        if (player.affixCreateNum > 0) SendCreate();
        else MoneyUtil.OkFunc(1, CreatePrice, SendCreate);
    }

    public void RefreahHandle(GameObject? go)
    {
        var player = PlayerVo.Instance;
        if (player.affixList.Count == 0)
        {
            NetContext.Current.Ecode.ShowMsg(LanguageManager.GetWord("AffixPanel.cannotupdate"));
            return;
        }
        if (player.affixRefreshNum > 0) SendRefresh();
        else MoneyUtil.OkFunc(1, RefreshPrice, SendRefresh);
    }

    private static void SendCreate() => Module_14.Send_C2S_14_2(NetContext.Current.Requests);

    private void SendRefresh() => refreshLock.TrySend(r => Module_14.Send_C2S_14_3(r));

    public void BackHandle()
    {
        var menu = InventoryHooks.Current.Menu;
        menu.HideAffix(menu.SetIdle);
        UIManager.Instance.CloseView<AffixPanel>(true, null);
        menu.ShowReturn(false, BackHandle, true);
        menu.ShowLeftBtn(false, null, "", true);
    }

    public void CloseHandle(GameObject? go) => UIManager.Instance.CloseView<AffixPanel>(true, null);

    public void ShowEffect(bool value) => _effect = AffixLook.ShowEffect(_effect, transform, value, new Vector3(0f, 185f, 0f));

    public void ShowItem() => _rows?.ShowItem();
}

/// <summary>
/// The read-only list of the affix set for the chosen difficulty, opened from the sector detail; its
/// rows enter on real time. It borrows the top bar's return button and gives it back on close.
/// </summary>
public sealed class AffixInfoPanel : PanelBase
{
    public UILabel? _mode;
    public UILabel? _reward;
    public GameObject? _group;
    public EffectItem? _effect;
    public AffixRows? _rows;
    private Action? _returnBefore;
    private bool _borrowed;

    public int _timer => _rows?._timer ?? 0;

    public int _currentShowIndex => _rows?._currentShowIndex ?? 0;

    protected override void Awake()
    {
        base.Awake();
        _mode = FindInChild<UILabel>("mode");
        _reward = FindInChild<UILabel>("reward");
        _group = FindChild("group");
        var template = FindChild("group/item");
        if (template is null) DebugLog.Error("AffixInfoPanel: the template has no row \"group/item\"");
        _rows = new AffixRows(template, true);
        template?.SetActive(false);
        if (FindChild("bt_close") is { } close) UIEventListener.Get(close).onClick = _ => BackHandle();
        base.RefreshLanguage();
        if (FindInChild<UILabel>("bt_close/label") is { } label) label.text = LanguageManager.GetWord("SupplyBuyPanel.close");
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        var menu = InventoryHooks.Current.Menu;
        if (!_borrowed)
        {
            _returnBefore = menu.GetReturnCallback();
            _borrowed = true;
        }
        menu.ShowReturn(true, BackHandle, false);
        RefreshAffix();
        if (_mode is not null) _mode.text = AffixLook.ModeWord(GameInfoModel.Instance.SelectDiff, zeroAsTen: false);
    }

    public void RefreshAffix()
    {
        var list = PlayerVo.Instance.affixList;
        uint diff = GameInfoModel.Instance.SelectDiff;
        var rows = new List<SysAffixData>();
        if (list.Count >= 2 && list[0] == diff)
        {
            rows = AffixRows.RowsOf(list, "AffixInfoPanel");
            uint d = AffixController.Instance.GetExtraGold(diff);
            if (_reward is not null)
            {
                _reward.text = AffixLook.Reward(d);
                _reward.gameObject.SetActive(d > 0);
            }
            ShowEffect(d > 200);
        }
        else
        {
            _reward?.gameObject.SetActive(false);
            if (list.Count < 2) ShowEffect(false);
        }
        _rows?.Fill(rows);
        _group?.SetActive(rows.Count > 0);
    }

    /// <summary>Closes the list and gives the top bar's return button back to the screen beneath.</summary>
    public void BackHandle()
    {
        CloseView(true, null);
        if (!_borrowed) return;
        _borrowed = false;
        InventoryHooks.Current.Menu.ShowReturn(_returnBefore is not null, _returnBefore, false);
        _returnBefore = null;
    }

    public void ShowEffect(bool value) => _effect = AffixLook.ShowEffect(_effect, transform, value, new Vector3(0f, 295f, 0f));

    public void ShowItem() => _rows?.ShowItem();
}
