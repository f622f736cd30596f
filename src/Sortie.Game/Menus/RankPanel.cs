/*
 * Shows three ranking lists and switches between them by tab. Awake finds the areas, row templates
 * and toggles; OpenView subscribes to CommentController and asks for the remembered tab, and
 * tapping another tab sends a new request. A reply runs UpdateRankHandle, which has UpdateRank
 * fill the list of the reply's type and write the player's own rank, then hides the filled rows
 * and starts a timer for each to bring it in. CloseView cancels those timers and unsubscribes, or
 * a late timer or reply would act on a closed panel.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>
/// The ranking lists in three tabs (the ranked list of the player's tier, the weekly list, the tier
/// scores): a reply fills the list of its type, whose rows enter one after another in real time.
/// </summary>
public sealed class RankPanel : PanelBase
{
    public const string TabSound = "Music/Effect/ui/ui_biaoqian_anniu_1";
    public const float FirstEntry = 0.15f;
    public const float EntryInterval = 0.05f;

    private readonly List<RankItem> _list1 = new();
    private readonly List<RankItemMode3> _list2 = new();
    private readonly List<RankItemDiff5> _list3 = new();
    /// <summary>
    /// Ids of the pending row entries, kept so that a new reply or closing can cancel them.
    /// </summary>
    private readonly List<int> _entryTimers = new();
    private readonly GameObject?[] _areas = new GameObject?[3];
    private readonly GameObject?[] _templates = new GameObject?[3];
    private readonly UIToggle?[] _tabs = new UIToggle?[3];
    private UIScrollView? _scroll;
    private UILabel? _title;
    private UILabel? _myRank;
    private UILabel? _beat;
    private GameObject? _myGroup;
    /// <summary>
    /// Set by the first reply and not reset, so RefreshLanguage knows whether to write the tab's
    /// title or the general one.
    /// </summary>
    private bool _replied;

    /// <summary>The chosen tab (0 to 2); it survives closing.</summary>
    public uint page;
    public List<PRank> ranks = new();

    public IReadOnlyList<RankItem> list1 => _list1;
    public IReadOnlyList<RankItemMode3> list2 => _list2;
    public IReadOnlyList<RankItemDiff5> list3 => _list3;
    public UILabel? title => _title;
    public UILabel? myRankLabel => _myRank;
    public UILabel? beatLabel => _beat;
    public GameObject? myGroup => _myGroup;
    public GameObject? Area(int kind) => _areas[kind];

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _scroll = FindInChild<UIScrollView>("Scroll");
        for (int i = 0; i < 3; i++)
        {
            string area = "Scroll/list" + (i + 1).ToString(CultureInfo.InvariantCulture);
            _areas[i] = FindChild(area);
            _templates[i] = FindChild(area + "/Item");
            if (_templates[i] is null) DebugLog.Error($"RankPanel: the template has no row \"{area}/Item\"");
            // Rows show once they hold a record, so the list's start is where the first one lies.
            _templates[i]?.SetActive(false);
            // The handler captures this copy; capturing i would give every tab the loop's final
            // value, 3, which ClickLevelButton rejects.
            int tab = i;
            var go = MenuScreens.Bind(this, "tabs/tab" + i.ToString(CultureInfo.InvariantCulture), _ => ClickLevelButton(tab));
            _tabs[i] = go?.GetComponent<UIToggle>();
        }
        _title = FindInChild<UILabel>("title");
        _myGroup = FindChild("my");
        _myRank = FindInChild<UILabel>("my/rank");
        _beat = FindInChild<UILabel>("my/beat");
        MenuScreens.Bind(this, "bt_close", _ => UIManager.Instance.CloseView<RankPanel>(true, null));
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        MenuScreens.SetText(this, "bt_close/label", LanguageManager.GetWord("ReplayKitPanel.close"));
        MenuScreens.SetText(this, "tabs/tab0/label", LevelTitle(0));
        MenuScreens.SetText(this, "tabs/tab1/label", LanguageManager.GetWord("SectorInfoPanel.level6"));
        MenuScreens.SetText(this, "tabs/tab2/label", LanguageManager.GetWord("SectorInfoPanel.level7"));
        if (_title is not null) _title.text = _replied ? PageTitle(page) : LanguageManager.GetWord("SectorInfoPanel.rank");
    }

    private bool _coveredBackdrop;
    private CommentController? _comment; // listened to while open

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        _coveredBackdrop |= Capsule.CoverForDialog();
        Unlisten();
        // The subscribed instance is kept so that Unlisten removes the handler from the same
        // object. Unlisten runs first, so opening twice does not subscribe twice.
        _comment = CommentController.Instance;
        _comment.RankReceived += OnRank;
        for (int i = 0; i < 3; i++) _tabs[i]?.Set(i == page, false);
        // The remembered tab is asked for, so the rows match the tab that is lit.
        Module_9.Rank(NetContext.Current.Requests, page);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        Capsule.UncoverAfterDialog(ref _coveredBackdrop);
        CancelEntries();
        Unlisten();
        // Must follow CancelEntries: rows still waiting for their entry stay inactive, and
        // ShowCloseAnimat skips them. The last reply's type picks the rows, as it also chose the
        // visible area.
        foreach (var row in Rows(CommentController.Instance.rankMsg?.type ?? page)) row.ShowCloseAnimat();
    }

    public void ClickLevelButton(int tab)
    {
        MenuScreens.Sound(TabSound);
        // Tapping the tab already chosen sends nothing; the sound has played by then.
        if (tab < 0 || tab > 2 || (uint)tab == page) return;
        page = (uint)tab;
        Module_9.Send_C2S_9_10(NetContext.Current.Requests, page);
    }

    private void Unlisten()
    {
        if (_comment is not null) _comment.RankReceived -= OnRank;
        _comment = null;
    }

    private void OnRank(CommentRank_S2C_9_10 reply) => UpdateRankHandle(null);

    public void UpdateRankHandle(MyEvent? e)
    {
        _scroll?.ResetPosition();
        _replied = true;
        if (_title is not null) _title.text = PageTitle(page);
        var msg = CommentController.Instance.rankMsg;
        // With no stored reply the chosen tab and a total of 0 stand in, which makes the beaten
        // share 0.
        UpdateRank(msg?.type ?? page, msg?.total ?? 0, CommentController.Instance.ranks);
        _myGroup?.SetActive(page != 2);
        CancelEntries();
        var rows = Rows(msg?.type ?? page);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row.isShown) continue;
            // SetInfo has just activated the row, so it is hidden again until its timer fires. Row
            // 0 enters after 0.15 s and row 4 after 4 × 0.05 + 0.15 = 0.35 s. ShowOpenAnimat does
            // nothing if the row has lost its record by then.
            row.gameObject?.SetActive(false);
            _entryTimers.Add(TimerManager.Instance.AddOnce(i * EntryInterval + FirstEntry, () => row.ShowOpenAnimat(), true));
        }
    }

    /// <summary>The title of a tab: the player's tier (tier 1 without a rank record), the weekly list, or the tier scores.</summary>
    public static string PageTitle(uint page) => page switch
    {
        0 => LevelTitle(0),
        1 => LanguageManager.GetWord("SectorInfoPanel.level6"),
        _ => LanguageManager.GetWord("SectorInfoPanel.level7"),
    };

    private static string LevelTitle(int unused)
    {
        var rank = NetContext.Current.Player.rank;
        // A missing record and level 0 both read as tier 1, so the word key never becomes level0.
        uint level = rank is null || rank.rankLvl == 0 ? 1 : rank.rankLvl;
        return LanguageManager.GetWord("SectorInfoPanel.level" + level.ToString(CultureInfo.InvariantCulture)) + "-" + LanguageManager.GetWord("SectorInfoPanel.rank");
    }

    /// <summary>The share of ranked players beaten, in percent, computed in single precision and truncated.</summary>
    public static uint Beat(int total, int rank)
    {
        if (total == 0) return 0;
        // A lone player beats everyone; returning here also keeps total - 1 from being a zero
        // divisor.
        if (total == 1) return 100;
        // Rank 3 of 10 gives 7 / 9 × 100 = 77.8, cut to 77; the first place gives 100 and the last
        // 0.
        float share = (float)(total - rank) / (total - 1) * 100f;
        // A rank beyond the total makes the share negative, which must not reach the unsigned
        // cast.
        return share <= 0f ? 0u : (uint)share;
    }

    private void UpdateRank(uint type, int total, List<PRank> list)
    {
        ranks = list;
        int kind = type switch { 0 => 0, 1 => 1, _ => 2 };
        for (int i = 0; i < 3; i++) _areas[i]?.SetActive(i == kind);
        switch (kind)
        {
            // Without a template the list keeps its rows as they are; Awake has already logged the
            // missing one.
            case 0: if (_templates[0] is { } t0) UIScrollCreate.UpdateScrollView(list, t0, _list1); break;
            case 1: if (_templates[1] is { } t1) UIScrollCreate.UpdateScrollView(list, t1, _list2); break;
            default: if (_templates[2] is { } t2) UIScrollCreate.UpdateScrollView(list, t2, _list3); break;
        }
        var player = NetContext.Current.Player;
        // Types 1 and 2 both read rankdiff6, but on tab 2 UpdateRankHandle hides the group that
        // holds these labels.
        var mine = type == 0 ? player.rank : player.rankdiff6;
        string rankText = "-";
        uint beat = 0;
        if (mine is not null && mine.rank != 0)
        {
            rankText = mine.rank.ToString(CultureInfo.InvariantCulture);
            beat = Beat(total, mine.rank);
        }
        if (_myRank is not null) _myRank.text = LanguageManager.GetWord("RankPanel.myrank", rankText);
        if (_beat is not null) _beat.text = LanguageManager.GetWord("RankPanel.beat", beat.ToString(CultureInfo.InvariantCulture));
    }

    private IReadOnlyList<RankRow> Rows(uint type) => type switch
    {
        0 => _list1,
        1 => _list2,
        _ => _list3,
    };

    private void CancelEntries()
    {
        // Asks HasInstance first, so that cancelling does not go through a timer manager that is
        // absent; the ids are dropped either way.
        if (TimerManager.HasInstance) foreach (int id in _entryTimers) TimerManager.Instance.RemoveEvent(id);
        _entryTimers.Clear();
    }
}
