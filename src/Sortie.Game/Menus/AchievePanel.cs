using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>
/// The achievements in three tabs, one row each with its progress, points, rewards and claim
/// button, under two bars: today's gold against the daily limit and the points against all points.
/// </summary>
public sealed class AchievePanel : PanelBase
{
    public const string TabSound = "Music/Effect/ui/ui_biaoqian_anniu_1";
    public const int StaggeredRows = 5;
    public const float FirstEntry = 0.15f;
    public const float EntryInterval = 0.05f;
    public const float BarTime = 0.7f;

    private readonly List<AchieveItem> _itemList = new();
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
        for (int i = 0; i < 4; i++)
            MenuScreens.SetText(this, "tabs/tab" + i.ToString(CultureInfo.InvariantCulture) + "/label",
                LanguageManager.GetWord("AchievePanel.bt_page" + (i + 1).ToString(CultureInfo.InvariantCulture)));
        MenuScreens.SetText(this, "desc", LanguageManager.GetWord("AchievePanel.desc"));
        MenuScreens.SetText(this, "bt_close/label", LanguageManager.GetWord("ReplayKitPanel.close"));
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        for (int i = 0; i < 3; i++) _toogleList[i]?.Set(i == _page, false);
        ShowItemAnimator();
        var sector = SectorController.Instance;
        sector.removeEventListener(SectorController.ACHIEVE_UPDATE, OnAchieveUpdate);
        sector.addEventListener(SectorController.ACHIEVE_UPDATE, OnAchieveUpdate);
        sector.removeEventListener(SectorController.UPDATE_TODAY_GOLD, OnTodayGold);
        sector.addEventListener(SectorController.UPDATE_TODAY_GOLD, OnTodayGold);
        RefreshGold();
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        CancelEntries();
        foreach (var item in _itemList) item.ShowCloseAnimat();
        var sector = SectorController.Instance;
        sector.removeEventListener(SectorController.ACHIEVE_UPDATE, OnAchieveUpdate);
        sector.removeEventListener(SectorController.UPDATE_TODAY_GOLD, OnTodayGold);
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
        MenuScreens.Sound(TabSound);
        if (tab < 0 || tab > 2) return;
        uint previous = _page;
        _page = (uint)tab;
        if (previous != _page) ShowItemAnimator();
    }

    private void OnAchieveUpdate(MyEvent? e) => RefreshTask();

    private void OnTodayGold(MyEvent? e) => RefreshGold();

    /// <summary>Redraws the list; the first five rows enter again one after another on the game clock.</summary>
    public void ShowItemAnimator()
    {
        RefreshTask();
        _scroll?.ResetPosition();
        CancelEntries();
        for (int i = 0; i < _itemList.Count && i < taskDiamondList.Count && i < StaggeredRows; i++)
        {
            var item = _itemList[i];
            item.gameObject?.SetActive(false);
            _entryTimers.Add(TimerManager.Instance.AddOnce(FirstEntry + EntryInterval * i, () => item.ShowOpenAnimat()));
        }
    }

    public void RefreshTask()
    {
        var achieves = SectorController.Instance.achieves;
        var list = achieves.TryGetValue(_page, out var tab) ? tab : [];
        taskDiamondList = list.Where(kv => DataCenter.Instance.getSysVoByID<SysAchievementData>(kv.key, false) is { isOpen: true }).ToList();
        if (_itemGo is not null) UIScrollCreate.UpdateScrollView(taskDiamondList, _itemGo, _itemList);
        foreach (var item in _itemList) item.panel = this;
        RefreshAchievePoint();
    }

    public void RefreshGold()
    {
        uint limit = CommentController.Instance.GetGoldMax();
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
        string tail = "/" + limit.ToString(CultureInfo.InvariantCulture);
        void Show(float x)
        {
            if (bar is not null) bar.value = limit == 0 ? 0f : x / limit;
            if (label is not null) label.text = ((long)MathF.Round(x)).ToString(CultureInfo.InvariantCulture) + tail;
        }
        Show(0f);
        return Tweens.Value(0f, amount, BarTime, Show).SetEase(Ease.OutExpo).SetUpdate(true);
    }

    /// <summary>Sends a claim unless one is waiting for its reply.</summary>
    internal void Claim(uint achieveId) => _claimLock.TrySend(() => Module_2.Send_C2S_2_8(NetContext.Current.Requests, achieveId));

    private void CancelEntries()
    {
        if (TimerManager.HasInstance) foreach (int id in _entryTimers) TimerManager.Instance.RemoveEvent(id);
        _entryTimers.Clear();
    }
}

/// <summary>One achievement: its progress text, points, up to two rewards and the claim button of its state.</summary>
public sealed class AchieveItem : UIScrollItem<PKv>
{
    public const string OpenState = "taskItem_open";
    public const string CloseState = "taskItem_close";
    public const float RowSpacing = 150f;
    public const uint WaveType = 2;

    private static readonly Color Get = new(1f, 1f, 1f, 1f);
    private static readonly Color Grey = new(0x6D / 255f, 0x6D / 255f, 0x6D / 255f, 1f);
    private static readonly Color PointGrey = new(0x6A / 255f, 0x6A / 255f, 0x6A / 255f, 1f);
    private static readonly Color PointBlue = new(0x56 / 255f, 0xB2 / 255f, 0xB4 / 255f, 1f);

    internal AchievePanel? panel;
    public PKv? taskVo;
    public SysAchievementData? taskData;
    private UILabel? _desc, _point, _btLabel;
    private GameObject? _button, _highlight, _awardGroup;
    private readonly List<AwardsItem> _awards = new();
    private Animator? _animator;

    public UILabel? desc => _desc;
    public UILabel? point => _point;
    public UILabel? buttonLabel => _btLabel;
    public GameObject? highlight => _highlight;
    public GameObject? awardGroup => _awardGroup;
    public IReadOnlyList<AwardsItem> awards => _awards;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        _desc = go.transform.Find("desc")?.gameObject.GetComponent<UILabel>();
        _point = go.transform.Find("point")?.gameObject.GetComponent<UILabel>();
        _button = go.transform.Find("bt")?.gameObject;
        _btLabel = go.transform.Find("bt/label")?.gameObject.GetComponent<UILabel>();
        _highlight = go.transform.Find("highlight")?.gameObject;
        _awardGroup = go.transform.Find("awards")?.gameObject;
        foreach (var path in new[] { "awards/a0", "awards/a1" })
            if (go.transform.Find(path)?.gameObject is { } cell) _awards.Add(new AwardsItem(cell));
        if (_button is not null) UIEventListener.Get(_button).onClick = ClickGet;
        else DebugLog.Error("AchieveItem: the row has no \"bt\"");
        _animator = go.GetComponent<Animator>();
    }

    public override void SetInfo(PKv info, int index)
    {
        taskVo = info;
        if (gameObject is null) return;
        gameObject.transform.localPosition = new Vector3(0f, -RowSpacing * index, 0f);
        gameObject.SetActive(true);
        if (info.val == 4)
        {
            _btLabel?.gameObject.SetActive(false);
            _awardGroup?.SetActive(false);
            return;
        }
        _highlight?.SetActive(info.val == 1);
        taskData = DataCenter.Instance.getSysVoByID<SysAchievementData>(info.key, false);
        if (taskData is null) return;
        var career = PlayerVo.Instance.careerData;
        // A career list shorter than the table's types counts the missing ones as 0.
        uint counter = taskData.type < career.Count ? career[(int)taskData.type] : 0;
        string first, second;
        if (taskData.type == WaveType)
        {
            first = ColorUtil.GetBlueStr(StringUtils.GetWaveString(unchecked((int)counter), "-"));
            second = StringUtils.GetWaveString(unchecked((int)taskData.value), "-");
        }
        else
        {
            first = ColorUtil.GetBlueStr(counter.ToString(CultureInfo.InvariantCulture));
            second = taskData.value.ToString(CultureInfo.InvariantCulture);
        }
        if (_desc is not null) _desc.text = LanguageManager.GetWord(taskData.content, first, second);
        if (_point is not null)
        {
            _point.text = LanguageManager.GetWord("AchievePanel.achievePoint", taskData.point.ToString(CultureInfo.InvariantCulture));
            _point.color = info.val == 3 ? PointGrey : PointBlue;
        }
        _btLabel?.gameObject.SetActive(true);
        _awardGroup?.SetActive(true);
        for (int j = 0; j < _awards.Count; j++)
        {
            if (2 * j + 1 < taskData.award.Count)
            {
                _awards[j].SetInfo(taskData.award[2 * j], taskData.award[2 * j + 1], true, true);
                _awards[j].gameObject.SetActive(true);
            }
            else _awards[j].gameObject.SetActive(false);
        }
        if (_btLabel is null) return;
        (_btLabel.text, _btLabel.color) = info.val switch
        {
            1 => (LanguageManager.GetWord("RewardPanel.get"), Get),
            2 => (LanguageManager.GetWord("AchievePanel.noachieve"), Grey),
            3 => (LanguageManager.GetWord("RewardPanel.hasget"), Grey),
            _ => ("", Grey),
        };
    }

    public override void Hide()
    {
        taskVo = null;
        taskData = null;
        gameObject?.SetActive(false);
    }

    public void ShowOpenAnimat()
    {
        if (gameObject is null || taskVo is null) return;
        gameObject.SetActive(true);
        _animator?.Play(OpenState, 0, 0f);
    }

    public void ShowCloseAnimat()
    {
        if (gameObject is { activeInHierarchy: true }) _animator?.Play(CloseState, 0, 0f);
    }

    public void ClickGet(GameObject? go)
    {
        if (taskVo is null) return;
        switch (taskVo.val)
        {
            case 1:
                if (panel is not null) panel.Claim(taskVo.key);
                else Module_2.Send_C2S_2_8(NetContext.Current.Requests, taskVo.key);
                break;
            case 2:
                NetContext.Current.Ecode.ShowErrorMsg(LanguageManager.GetWord("AchievePanel.noachieveyet"));
                break;
        }
    }
}
