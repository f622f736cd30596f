using Sortie.Game.Net;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Platform;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Inventory;

/// <summary>
/// The store: two pages of store rows (type 1 and type 2) behind two toggles; rows enter one after
/// another (0.15 s + 0.05 s per row, real time) whenever the list is rebuilt while the store is open.
/// </summary>
public sealed class StorePanel : PanelBase, IInventorySeam.IStorePanel
{
    public const int GOLD = 0;
    public const int DIAMOND = 1;
    public const float FirstRowDelay = 0.15f;
    public const float RowDelay = 0.05f;

    /// <summary>Developer setting: 1 shows the slider game group of the store (developer mode only).</summary>
    public const string SweepstakeSetting = "StoreSweepstake";

    private readonly List<StoreItem> _diamondList = new();
    private readonly List<UIToggle> _toogleList = new();
    private readonly List<int> _entranceTimers = new();
    private StoreController? _store; // listened to while open
    private UIScrollView? _scrollView;
    private GameObject? _itemGo;
    private int _preIndex = -1;
    private UILabel? _title;
    private UILabel? _closeLabel;
    private SweepstakeView? _sweepstake;

    internal readonly ReplyLock buyLock = new(StoreTaskInfo_S2C_7_1.Key);

    public IReadOnlyList<StoreItem> items => _diamondList;
    public IReadOnlyList<UIToggle> toggles => _toogleList;
    public int preIndex => _preIndex;
    public SweepstakeView? sweepstake => _sweepstake;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _scrollView = FindInChild<UIScrollView>("Scroll");
        _itemGo = FindChild("Scroll/Item");
        if (_itemGo is null) DebugLog.Error("StorePanel: the template has no row \"Scroll/Item\"");
        foreach (string name in new[] { "toggle1", "toggle2" })
        {
            if (FindInChild<UIToggle>(name) is not { } toggle)
            {
                DebugLog.Error($"StorePanel: the template has no page toggle \"{name}\"");
                continue;
            }
            toggle.onChange = value => ClickLevelButton(toggle.gameObject, value);
            _toogleList.Add(toggle);
        }
        // The third button group is not offered: hidden at once.
        if (FindChild("group3") is { } group3)
        {
            if (group3.transform.Find("label")?.gameObject.GetComponent<UILabel>() is { } label) label.text = LanguageManager.GetWord("StorePanel.gold");
            group3.SetActive(false);
        }
        if (FindChild("bt_close") is { } close) UIEventListener.Get(close).onClick = _ => UIManager.Instance.CloseView<StorePanel>(true, null);
        else DebugLog.Error("StorePanel: the template has no \"bt_close\"");
        _title = FindInChild<UILabel>("title");
        _closeLabel = FindInChild<UILabel>("bt_close/label");
        if (FindChild("sweepstake") is { } sweep)
        {
            bool show = DeveloperMode.IsOn && Settings.GetInt(SweepstakeSetting, 0) == 1;
            sweep.SetActive(show);
            if (show) _sweepstake = new SweepstakeView(sweep);
        }
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (_title is not null) _title.text = LanguageManager.GetWord("StorePanel.store");
        if (_toogleList.Count > 0 && _toogleList[0].transform.Find("label")?.gameObject.GetComponent<UILabel>() is { } first) first.text = LanguageManager.GetWord("MoneyType1");
        if (_toogleList.Count > 1 && _toogleList[1].transform.Find("label")?.gameObject.GetComponent<UILabel>() is { } second) second.text = LanguageManager.GetWord("StorePanel.other");
        if (_closeLabel is not null) _closeLabel.text = LanguageManager.GetWord("ReplayKitPanel.close");
        foreach (var item in _diamondList) item.RefreshLanguage();
    }

    /// <summary>Shows page <paramref name="index"/> (0 the first) and opens the store when it is closed.</summary>
    public void OpenAndShowByType(int index)
    {
        if (index != _preIndex) ShowInfo(index, false);
        if (!isOpen) UIManager.Instance.OpenView<StorePanel>(true);
    }

    /// <summary>
    /// Every page toggle off without notice, then the chosen one on with notice (its handler only
    /// plays the tab sound, the page being chosen already), and the page's rows.
    /// </summary>
    public void ShowInfo(int index, bool tween)
    {
        _preIndex = index;
        foreach (var toggle in _toogleList) toggle.Set(false, notify: false);
        if (index >= 0 && index < _toogleList.Count) _toogleList[index].Set(true, notify: true);
        Refresh(index + 1);
    }

    public void SetPage(int index, bool tween)
    {
        if (index != _preIndex) ShowInfo(index, false);
    }

    public void UpdateContentHandle() => Refresh(_preIndex + 1);

    /// <summary>
    /// A page toggle's change: the tab sound, then the page of the toggle turned on. A toggle
    /// turned off by its group is not a click and does nothing.
    /// </summary>
    public void ClickLevelButton(GameObject? go, bool value)
    {
        if (!value) return;
        SoundManager.Instance.PlayEffectAudio(CommonEnum.MUSIC_TAB);
        int index = Math.Max(0, _toogleList.FindIndex(t => t.gameObject == go));
        if (index != _preIndex) ShowInfo(index, false);
    }

    /// <summary>The listing rule: open rows, no advertisement rows while none can be shown, and a one-time row only while its goods are not owned.</summary>
    public static bool CanShow(SysStoreData row, int type)
    {
        if (!row.isOpen) return false;
        if (row.isNeedAds && !PlatformManager.Instance.CanShowAd()) return false;
        if (row.type != type) return false;
        if (row.can_repeat) return true;
        return row.value.Count == 0 || !GoodsController.Instance.HasGoods(row.value[0]);
    }

    public void Refresh(int type)
    {
        if (_itemGo is null) return;
        _itemGo.SetActive(false);
        var rows = new List<SysStoreData>();
        if (DataCenter.Instance.getDicByType<SysStoreData>() is { } table)
            foreach (var row in table.Values)
                if (CanShow(row, type)) rows.Add(row);
        UIScrollCreate.UpdateScrollView(rows, _itemGo, _diamondList);
        foreach (var item in _diamondList) item.panel = this;
        ShowItemAnimator(rows.Count);
    }

    /// <summary>Rows that are active in the hierarchy hide and enter after 0.15 + 0.05 × i s of real time.</summary>
    public void ShowItemAnimator(int length)
    {
        _scrollView?.ResetPosition();
        StopEntrance();
        for (int i = 0; i < length && i < _diamondList.Count; i++)
        {
            var item = _diamondList[i];
            if (item.gameObject is not { activeInHierarchy: true } go) continue;
            go.SetActive(false);
            _entranceTimers.Add(TimerManager.Instance.AddEvent(FirstRowDelay + RowDelay * i, 0f, 1, item.ShowOpenAnimat, true));
        }
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        Unlisten();
        _store = StoreController.Instance;
        _store.TaskInfoReceived += OnBought;
        Refresh(_preIndex + 1);
    }

    /// <summary>After a purchase: the second page is rebuilt (one-time rows bought drop out); the first stays as drawn.</summary>
    public void UpdateContent(MyEvent? value)
    {
        if (_preIndex != 0) Refresh(_preIndex + 1);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        StopEntrance();
        base.CloseView(playAnimat, animatclose);
        foreach (var item in _diamondList) item.ShowCloseAnimat();
        Unlisten();
    }

    private void Unlisten()
    {
        if (_store is not null) _store.TaskInfoReceived -= OnBought;
        _store = null;
    }

    private void OnBought(StoreTaskInfo_S2C_7_1 reply)
    {
        if (reply.code == 0) UpdateContent(null);
    }

    private void StopEntrance()
    {
        if (TimerManager.HasInstance)
            foreach (int id in _entranceTimers) TimerManager.Instance.RemoveEvent(id);
        _entranceTimers.Clear();
    }
}
