using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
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
    private readonly List<int> _entryTimers = new();
    private readonly GameObject?[] _areas = new GameObject?[3];
    private readonly GameObject?[] _templates = new GameObject?[3];
    private readonly UIToggle?[] _tabs = new UIToggle?[3];
    private UIScrollView? _scroll;
    private UILabel? _title;
    private UILabel? _myRank;
    private UILabel? _beat;
    private GameObject? _myGroup;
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
        foreach (var row in Rows(CommentController.Instance.rankMsg?.type ?? page)) row.ShowCloseAnimat();
    }

    public void ClickLevelButton(int tab)
    {
        MenuScreens.Sound(TabSound);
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
        UpdateRank(msg?.type ?? page, msg?.total ?? 0, CommentController.Instance.ranks);
        _myGroup?.SetActive(page != 2);
        CancelEntries();
        var rows = Rows(msg?.type ?? page);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row.isShown) continue;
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
        uint level = rank is null || rank.rankLvl == 0 ? 1 : rank.rankLvl;
        return LanguageManager.GetWord("SectorInfoPanel.level" + level.ToString(CultureInfo.InvariantCulture)) + "-" + LanguageManager.GetWord("SectorInfoPanel.rank");
    }

    /// <summary>The share of ranked players beaten, in percent, computed in single precision and truncated.</summary>
    public static uint Beat(int total, int rank)
    {
        if (total == 0) return 0;
        if (total == 1) return 100;
        float share = (float)(total - rank) / (total - 1) * 100f;
        return share <= 0f ? 0u : (uint)share;
    }

    private void UpdateRank(uint type, int total, List<PRank> list)
    {
        ranks = list;
        int kind = type switch { 0 => 0, 1 => 1, _ => 2 };
        for (int i = 0; i < 3; i++) _areas[i]?.SetActive(i == kind);
        switch (kind)
        {
            case 0: if (_templates[0] is { } t0) UIScrollCreate.UpdateScrollView(list, t0, _list1); break;
            case 1: if (_templates[1] is { } t1) UIScrollCreate.UpdateScrollView(list, t1, _list2); break;
            default: if (_templates[2] is { } t2) UIScrollCreate.UpdateScrollView(list, t2, _list3); break;
        }
        var player = NetContext.Current.Player;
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
        if (TimerManager.HasInstance) foreach (int id in _entryTimers) TimerManager.Instance.RemoveEvent(id);
        _entryTimers.Clear();
    }
}

/// <summary>What every ranking row shares: placement, the record it holds, its entry and its tap (the player's card).</summary>
public abstract class RankRow : UIScrollItem<PRank>
{
    public const string OpenState = "Item_pxxx_open";
    public const string CloseState = "Item_pxxx_close";
    public const float RowSpacing = 136f;

    protected Animator? _animator;
    public PRank? value;
    public UILabel? nameLabel;
    public UILabel? rankLabel;

    public bool isShown => value is not null && gameObject is not null;

    protected UILabel? Label(GameObject go, string path) => go.transform.Find(path)?.gameObject.GetComponent<UILabel>();

    protected UISprite? Sprite(GameObject go, string path) => go.transform.Find(path)?.gameObject.GetComponent<UISprite>();

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        _animator = go.GetComponent<Animator>();
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        nameLabel = Label(go, "name");
        rankLabel = Label(go, "rank");
        UIEventListener.Get(go).onClick = ShowPlayerInfo;
        Bind(go);
    }

    protected abstract void Bind(GameObject go);

    protected abstract void Fill(PRank info);

    public override void SetInfo(PRank info, int index)
    {
        value = info;
        if (info is null || gameObject is null) return;
        gameObject.transform.localPosition = new Vector3(-20f, 120f - index * RowSpacing, 0f);
        gameObject.SetActive(true);
        // Names are other players' own text: shown as typed, never as markup.
        if (nameLabel is not null) nameLabel.text = UILabel.EscapeMarkup(info.name);
        if (rankLabel is not null) rankLabel.text = info.rank.ToString(CultureInfo.InvariantCulture);
        Fill(info);
    }

    public override void Hide()
    {
        value = null;
        gameObject?.SetActive(false);
    }

    public void ShowOpenAnimat()
    {
        if (value is null || gameObject is null) return;
        gameObject.SetActive(true);
        _animator?.Play(OpenState, 0, 0f);
    }

    public void ShowCloseAnimat()
    {
        if (gameObject is { activeInHierarchy: true }) _animator?.Play(CloseState, 0, 0f);
    }

    public void ShowPlayerInfo(GameObject? go)
    {
        if (value is not null) Module_9.Send_C2S_9_11(NetContext.Current.Requests, value.id);
    }

    /// <summary>The stage text of a best wave.</summary>
    public static string StageText(uint wave) => LanguageManager.GetWord("RankPanel.wave", StringUtils.GetWaveString(unchecked((int)wave), "-"));

    /// <summary>The boss ratio in percent, nothing below wave 25, else the cleared word.</summary>
    public static string ScoreText(PDiffProgress progress)
    {
        if (progress.ratio != 0) return progress.ratio.ToString(CultureInfo.InvariantCulture) + "%";
        return progress.wave < 25 ? "" : LanguageManager.GetWord("SectorInfoPanel.hasFight");
    }

    public static string TimeText(int seconds) => TimeUtil.GetTimeHhmmss(seconds < 0 ? 0u : (uint)seconds);

    /// <summary>The mecha icon of a mecha key (fighter × 1000 + skin); false when it has no row.</summary>
    public static bool SetMechaIcon(UISprite? icon, uint key)
    {
        if (icon is null) return false;
        var row = DataCenter.Instance.getSysVoByID<SysRoleData>(key, false);
        icon.gameObject.SetActive(row is not null);
        if (row is null) return false;
        icon.atlas = UIAtlasManager.Instance.GetAtlas(UIAtlasManager.MECHA);
        icon.spriteName = row.iconID;
        return true;
    }

    /// <summary>The weapon icon "wuqi_a" + its number of a weapon key; false when it has no row.</summary>
    public static bool SetWeaponIcon(UISprite? icon, uint key)
    {
        if (icon is null) return false;
        var row = DataCenter.Instance.getSysVoByID<SysWeaponData>(key, false);
        icon.gameObject.SetActive(row is not null);
        if (row is null) return false;
        icon.atlas = UIAtlasManager.Instance.GetAtlas(UIAtlasManager.WUQI);
        icon.spriteName = "wuqi_a" + row.icon.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Gold, silver and bronze for the first three places, the accent colour below them.</summary>
    protected static void SetBadge(UISprite? badge, int rank)
    {
        if (badge is null) return;
        badge.color = rank switch
        {
            1 => new Color(1f, 0.824f, 0.235f, 1f),
            2 => new Color(0.82f, 0.86f, 0.92f, 1f),
            3 => new Color(0.86f, 0.55f, 0.3f, 1f),
            _ => new Color(0.235f, 0.878f, 1f, 0.6f),
        };
    }
}

/// <summary>A row of the ranked list: stage, rank, bonus, time, score and up to three icons (mecha, two weapons).</summary>
public sealed class RankItem : RankRow
{
    public UILabel? wave, affix, time, score;
    public readonly UISprite?[] icons = new UISprite?[3];
    private UISprite? _badge;

    protected override void Bind(GameObject go)
    {
        wave = Label(go, "wave");
        affix = Label(go, "affix");
        time = Label(go, "time");
        score = Label(go, "score");
        _badge = Sprite(go, "badge");
        for (int i = 0; i < 3; i++) icons[i] = Sprite(go, "icon" + i.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Fill(PRank info)
    {
        var p = info.progress;
        if (wave is not null) wave.text = StageText(p.wave);
        if (affix is not null) affix.text = "+" + p.affix.ToString(CultureInfo.InvariantCulture) + "%";
        if (time is not null) time.text = TimeText(p.diff);
        if (score is not null) score.text = ScoreText(p);
        SetBadge(_badge, info.rank);
        for (int i = 0; i < 3; i++)
        {
            if (i >= p.fighters.Count) icons[i]?.gameObject.SetActive(false);
            else if (i == 0) SetMechaIcon(icons[i], p.fighters[0]);
            else SetWeaponIcon(icons[i], p.fighters[i]);
        }
    }
}

/// <summary>A row of the weekly list: one mecha icon, the evacuated count and the top-10 and top-3 highlights.</summary>
public sealed class RankItemMode3 : RankRow
{
    public const string EvacuatedText = "撤离机体：";

    public UILabel? wave, affix, time, score, count;
    public UISprite? icon;
    public GameObject? top10, top3;
    private UISprite? _badge;

    protected override void Bind(GameObject go)
    {
        wave = Label(go, "wave");
        affix = Label(go, "affix");
        time = Label(go, "time");
        score = Label(go, "score");
        count = Label(go, "count");
        icon = Sprite(go, "icon0");
        top10 = go.transform.Find("top10")?.gameObject;
        top3 = go.transform.Find("top3")?.gameObject;
        _badge = Sprite(go, "badge");
    }

    protected override void Fill(PRank info)
    {
        var p = info.progress;
        if (wave is not null) wave.text = StageText(p.wave);
        if (affix is not null) affix.text = "";
        if (time is not null) time.text = TimeText(p.diff);
        if (score is not null) score.text = ScoreText(p);
        if (p.fighters.Count > 0) SetMechaIcon(icon, p.fighters[0]);
        else icon?.gameObject.SetActive(false);
        // A record without the evacuated entry counts none.
        uint evacuated = p.fighters.Count > 1 ? p.fighters[1] : 0;
        if (count is not null) count.text = EvacuatedText + evacuated.ToString(CultureInfo.InvariantCulture);
        top10?.SetActive(info.rank != 0 && info.rank <= 10);
        top3?.SetActive(info.rank != 0 && info.rank <= 3);
        SetBadge(_badge, info.rank);
    }
}

/// <summary>A row of the tier-score list: name, rank and rank score.</summary>
public sealed class RankItemDiff5 : RankRow
{
    public UILabel? score;

    protected override void Bind(GameObject go) => score = Label(go, "score");

    protected override void Fill(PRank info)
    {
        if (score is not null) score.text = info.rankScore.ToString(CultureInfo.InvariantCulture);
    }
}
