/*
 * Lists the achievements of the chosen tab and keeps two progress bars in step with the player's
 * totals. Awake binds the template, and OpenView draws the list and then listens to
 * SectorController, whose replies lead back to RefreshTask or RefreshGold. RefreshTask filters the
 * tab's records, fills the rows in _itemList and redraws the points; ShowItemAnimator wraps it
 * with the staggered entry. Claims from the rows come back through Claim, so all of them share one
 * lock. CloseView cancels the waiting entries and stops listening.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>
/// The achievements in three tabs, one row each with its progress, points, rewards and claim
/// button, under two bars: today's gold against the daily limit and the points against all points.
/// </summary>
public sealed class AchievePanel : PanelBase
{
    /// <summary>
    /// Holds the controller that was subscribed to, so that Unlisten removes the handlers from that
    /// same instance.
    /// </summary>
    private SectorController? _sector; // listened to while open
    public const string TabSound = "Music/Effect/ui/ui_biaoqian_anniu_1";
    public const int StaggeredRows = 5;
    public const float FirstEntry = 0.15f;
    public const float EntryInterval = 0.05f;
    public const float BarTime = 0.7f;

    /// <summary>
    /// Rows are handed to UpdateScrollView again on each refresh, so there can be more rows here
    /// than tasks in the tab.
    /// </summary>
    private readonly List<AchieveItem> _itemList = new();
    /// <summary>
    /// Ids of the entry timers not yet cancelled; CancelEntries removes them before a new entry
    /// starts or the panel closes.
    /// </summary>
    private readonly List<int> _entryTimers = new();
    private readonly UIToggle?[] _toogleList = new UIToggle?[3];
    private readonly RequestLock _claimLock = new(SectorGetAward_S2C_2_8.Key);
    private UIScrollView? _scroll;
    private GameObject? _itemGo;
    private UIProgressBar? _slider, _achieveSlider;
    private UILabel? _goldText, _achievePointText;
    private Tweener? _goldTween, _pointTween;

    /// <summary>The shown tab (0 to 2); the next opening shows it again.</summary>
    public uint _page;
    public List<PKv> taskDiamondList = new();

    public IReadOnlyList<AchieveItem> items => _itemList;
    public UIProgressBar? goldBar => _slider;
    public UIProgressBar? pointBar => _achieveSlider;
    public UILabel? goldText => _goldText;
    public UILabel? pointText => _achievePointText;
    public RequestLock claimLock => _claimLock;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _scroll = FindInChild<UIScrollView>("Scroll");
        _itemGo = FindChild("Scroll/taskItem");
        if (_itemGo is null) DebugLog.Error("AchievePanel: the template has no row \"Scroll/taskItem\"");
        for (int i = 0; i < 3; i++)
        {
            // The handler needs its own copy. The loop variable is shared by all passes, so each
            // handler would see 3 after the loop and ClickLevelButton would reject it.
            int tab = i;
            _toogleList[i] = MenuScreens.Bind(this, "tabs/tab" + i.ToString(CultureInfo.InvariantCulture), _ => ClickLevelButton(tab))?.GetComponent<UIToggle>();
        }
        // The fourth button does nothing.
        MenuScreens.Bind(this, "tabs/tab3", _ => { });
        _slider = FindInChild<UIProgressBar>("gold/slider");
        _goldText = FindInChild<UILabel>("gold/label");
        _achieveSlider = FindInChild<UIProgressBar>("point/slider");
        _achievePointText = FindInChild<UILabel>("point/label");
        MenuScreens.Bind(this, "bt_close", _ => UIManager.Instance.CloseView<AchievePanel>(true, null));
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        MenuScreens.SetText(this, "title", LanguageManager.GetWord("AchievementPanel.achieve"));
        // Four labels are written though only three tabs switch; tab0 takes the word "bt_page1"
        // and tab3 takes "bt_page4".
        for (int i = 0; i < 4; i++)
            MenuScreens.SetText(this, "tabs/tab" + i.ToString(CultureInfo.InvariantCulture) + "/label",
                LanguageManager.GetWord("AchievePanel.bt_page" + (i + 1).ToString(CultureInfo.InvariantCulture)));
        MenuScreens.SetText(this, "desc", LanguageManager.GetWord("AchievePanel.desc"));
        MenuScreens.SetText(this, "bt_close/label", LanguageManager.GetWord("ReplayKitPanel.close"));
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        // _page outlives a close, so the toggles are set to match it before the list of that tab
        // is drawn.
        for (int i = 0; i < 3; i++) _toogleList[i]?.Set(i == _page, false);
        ShowItemAnimator();
        // Dropping earlier subscriptions first keeps a second opening without a close from
        // handling each reply twice.
        Unlisten();
        _sector = SectorController.Instance;
        _sector.UpdateCareerReceived += OnCareer;
        _sector.GetAwardReceived += OnAward;
        _sector.TodayGoldReceived += OnTodayGold;
        RefreshGold();
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        // Must come before the closing animation, or a timer still waiting would play a row's
        // opening over it.
        CancelEntries();
        foreach (var item in _itemList) item.ShowCloseAnimat();
        Unlisten();
        base.CloseView(playAnimat, animatclose);
    }

    /// <summary>Leaves for the hub: the top bar's buttons slide away and the hub opens once the panel has closed.</summary>
    public void BackHandle()
    {
        if (UIManager.Instance.FindView<MenuPanel>() is { } bar)
        {
            bar.ShowReturn(false, null, true);
            bar.ShowLeftBtn(false, null, bar.GetLeftString(), true);
        }
        UIManager.Instance.CloseView<AchievePanel>(true, () => UIManager.Instance.OpenView<MainUIPanel>(true));
    }

    public void ClickLevelButton(int tab)
    {
        // The sound plays for each press, even when the tab is out of range or already shown.
        MenuScreens.Sound(TabSound);
        if (tab < 0 || tab > 2) return;
        uint previous = _page;
        _page = (uint)tab;
        // Pressing the shown tab again does not reload it, so the scroll position and the rows
        // stay.
        if (previous != _page) ShowItemAnimator();
    }

    private void Unlisten()
    {
        if (_sector is not null)
        {
            _sector.UpdateCareerReceived -= OnCareer;
            _sector.GetAwardReceived -= OnAward;
            _sector.TodayGoldReceived -= OnTodayGold;
        }
        _sector = null;
    }

    private void OnCareer(SectorUpdateCareer_S2C_2_9 reply) => RefreshTask();

    /// <summary>A granted award of an achievement the record holds moves it down the list.</summary>
    private void OnAward(SectorGetAward_S2C_2_8 reply)
    {
        // Code 0 marks a granted claim. Failed replies, and keys the record does not hold, leave
        // the list as it is.
        if (reply.code == 0 && _sector?.GetAchieve(reply.achieve.key) is not null) RefreshTask();
    }

    private void OnTodayGold(SectorTodayGold_S2C_2_11 reply) => RefreshGold();

    /// <summary>Redraws the list; the first five rows enter again one after another on the game clock.</summary>
    public void ShowItemAnimator()
    {
        // The rows must be filled first, since the entry below counts and hides them; old timers
        // go before new ones are added.
        RefreshTask();
        _scroll?.ResetPosition();
        CancelEntries();
        // The bound on taskDiamondList leaves out spare rows that have no task, and StaggeredRows
        // leaves later rows visible at once.
        for (int i = 0; i < _itemList.Count && i < taskDiamondList.Count && i < StaggeredRows; i++)
        {
            var item = _itemList[i];
            item.gameObject?.SetActive(false);
            // Delays run 0.15, 0.20, 0.25, 0.30 and 0.35 seconds for rows 0 to 4.
            _entryTimers.Add(TimerManager.Instance.AddOnce(FirstEntry + EntryInterval * i, () => item.ShowOpenAnimat()));
        }
    }

    public void RefreshTask()
    {
        var achieves = SectorController.Instance.achieves;
        // A tab with no records yet gives an empty list, which empties the view.
        var list = achieves.TryGetValue(_page, out var tab) ? tab : [];
        // Records whose table row is missing or not open are dropped, so each row shown here has a
        // table row to read.
        taskDiamondList = list.Where(kv => DataCenter.Instance.getSysVoByID<SysAchievementData>(kv.key, false) is { isOpen: true }).ToList();
        if (_itemGo is not null) UIScrollCreate.UpdateScrollView(taskDiamondList, _itemGo, _itemList);
        // Done after the update, because the update may have added rows that do not know the panel
        // yet.
        foreach (var item in _itemList) item.panel = this;
        RefreshAchievePoint();
    }

    public void RefreshGold()
    {
        uint limit = CommentController.Instance.GetGoldMax();
        // The old tween writes to the same bar and label, so it is stopped before a new one
        // starts.
        _goldTween?.Kill();
        _goldTween = Bar(_slider, _goldText, PlayerVo.Instance.today_gold, limit);
    }

    public void RefreshAchievePoint()
    {
        uint limit = CommentController.Instance.GetAllAchievePoint();
        _pointTween?.Kill();
        _pointTween = Bar(_achieveSlider, _achievePointText, PlayerVo.Instance.achievementPoint, limit);
    }

    /// <summary>Fills a bar from 0 to the amount in real time; a limit of 0 leaves the bar empty.</summary>
    private static Tweener Bar(UIProgressBar? bar, UILabel? label, uint amount, uint limit)
    {
        // For an amount of 50 and a limit of 200 the run ends with the bar at 0.25 and the label
        // "50/200". With a limit of 0 the division is skipped, but the label still counts up to
        // "50/0".
        string tail = "/" + limit.ToString(CultureInfo.InvariantCulture);
        void Show(float x)
        {
            if (bar is not null) bar.value = limit == 0 ? 0f : x / limit;
            if (label is not null) label.text = ((long)MathF.Round(x)).ToString(CultureInfo.InvariantCulture) + tail;
        }
        // Writes the start state at once, so the previous amount is not seen until the tween's
        // first step.
        Show(0f);
        return Tweens.Value(0f, amount, BarTime, Show).SetEase(Ease.OutExpo).SetUpdate(true);
    }

    /// <summary>Sends a claim unless one is waiting for its reply.</summary>
    internal void Claim(uint achieveId) => _claimLock.TrySend(() => Module_2.Send_C2S_2_8(NetContext.Current.Requests, achieveId));

    private void CancelEntries()
    {
        // Checking HasInstance first avoids asking for the timer manager when there is none; the
        // ids are forgotten either way.
        if (TimerManager.HasInstance) foreach (int id in _entryTimers) TimerManager.Instance.RemoveEvent(id);
        _entryTimers.Clear();
    }
}
