using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>
/// The player card: the best run of each difficulty 0 to 5 as stacked blocks (the highest on top)
/// with a count-up of the best wave, and the player's active mechas, points, tier and name.
/// </summary>
public sealed class PlayerInfoPanel : PanelBase
{
    public const int Difficulties = 6;
    public const float TopY = -88f;

    private readonly List<ModeInfo> _blocks = new();
    private UIScrollView? _scroll;
    private UILabel? _active, _point, _title, _level, _score;

    public IReadOnlyList<ModeInfo> blocks => _blocks;
    public UILabel? title => _title;
    public UILabel? activeLabel => _active;
    public UILabel? pointLabel => _point;
    public UILabel? levelLabel => _level;
    public UILabel? scoreLabel => _score;

    public override int GetLayer() => LayerManager.TopUILayer;

    private bool _coveredBackdrop;

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        _coveredBackdrop |= Capsule.CoverForDialog();
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        Capsule.UncoverAfterDialog(ref _coveredBackdrop);
    }

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _scroll = FindInChild<UIScrollView>("Scroll");
        _active = FindInChild<UILabel>("info/active");
        _point = FindInChild<UILabel>("info/point");
        _title = FindInChild<UILabel>("title");
        _level = FindInChild<UILabel>("info/level");
        _score = FindInChild<UILabel>("info/score");
        MenuScreens.Bind(this, "bt_close", CloseHandle);
        if (FindChild("Scroll/mode") is { } template)
        {
            _blocks.Add(new ModeInfo(template, 0));
            for (uint d = 1; d < Difficulties; d++)
            {
                var copy = Objects.Instantiate(template, template.transform.parent);
                copy.name = "mode" + d.ToString(CultureInfo.InvariantCulture);
                _blocks.Add(new ModeInfo(copy, d));
            }
        }
        else DebugLog.Error("PlayerInfoPanel: the template has no block \"Scroll/mode\"");
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        MenuScreens.SetText(this, "bt_close/label", LanguageManager.GetWord("ReplayKitPanel.close"));
    }

    /// <summary>
    /// Fills and opens the card. <paramref name="name"/> is shown as given: the caller passes it with
    /// markup already escaped.
    /// </summary>
    public void Show(List<PDiffProgress> modeInfo, List<PPassFighter> msgPassFighter, uint activeNum, uint activePoint, string name, uint rankLvl, uint rankScore)
    {
        if (!isOpen) UIManager.Instance.OpenView<PlayerInfoPanel>(true);
        if (modeInfo.Count < Difficulties || msgPassFighter.Count < Difficulties)
            DebugLog.Warning($"PlayerInfoPanel: the card holds {modeInfo.Count} progress and {msgPassFighter.Count} passed-mecha entries of {Difficulties}; the missing ones show no run");
        float sum = 0f;
        for (int d = _blocks.Count - 1; d >= 0; d--)
        {
            var block = _blocks[d];
            block.SetInfo(d < modeInfo.Count ? modeInfo[d] : new PDiffProgress(), d < msgPassFighter.Count ? msgPassFighter[d] : new PPassFighter { diff = d });
            block.gameObject.transform.localPosition = new Vector3(0f, TopY - sum, 0f);
            sum += block.GetHeight();
        }
        if (_point is not null) _point.text = activePoint.ToString(CultureInfo.InvariantCulture);
        if (_active is not null) _active.text = activeNum.ToString(CultureInfo.InvariantCulture);
        if (_level is not null) _level.text = LanguageManager.GetWord("SectorInfoPanel.level" + rankLvl.ToString(CultureInfo.InvariantCulture));
        if (_score is not null) _score.text = rankScore.ToString(CultureInfo.InvariantCulture);
        if (_title is not null)
            _title.text = LanguageManager.GetWord("PlayerInfoPanel.name", string.IsNullOrEmpty(name) ? LanguageManager.GetWord("PlayerInfoPanel.noname") : name);
        _scroll?.ResetPosition();
    }

    public void CloseHandle(GameObject? go)
    {
        UIManager.Instance.CloseView<PlayerInfoPanel>(true, null);
        foreach (var block in _blocks) block.Close();
    }

    /// <summary>The card as the controllers reach it: made on first use through the panel framework.</summary>
    public sealed class Handle : IInventorySeam.IPlayerInfoPanel
    {
        public void Show(List<PDiffProgress> modeInfo, List<PPassFighter> msgPassFighter, uint activeNum, uint activePoint, string name, uint rankLvl, uint rankScore)
        {
            if (UIManager.Instance.GetView<PlayerInfoPanel>() is { } panel) panel.Show(modeInfo, msgPassFighter, activeNum, activePoint, name, rankLvl, rankScore);
            else DebugLog.Error("PlayerInfoPanel could not be made; the player card is not shown");
        }
    }
}

/// <summary>One difficulty's block of the card: its best wave counting up, time, ratio, pass marker and passed mechas.</summary>
public sealed class ModeInfo
{
    public const string CloseState = "modeInfo1_close";
    public const int FullWave = 25;
    public const float CountUpTime = 0.4f;

    public readonly GameObject gameObject;
    public readonly uint mode;
    private readonly Animator? _animator;
    private readonly UIProgressBar? _slider;
    private readonly UILabel? _name, _progress, _score, _time, _passLabel;
    private readonly UISprite? _listBg;
    private readonly List<UISprite> _icons = new();
    private readonly GameObject?[] _effects = new GameObject?[2];
    private readonly GameObject? _pass, _list;
    private Tweener? _countUp;
    public PDiffProgress? info;
    public PPassFighter? passFighter;

    public UIProgressBar? slider => _slider;
    public UILabel? progressLabel => _progress;
    public UILabel? scoreLabel => _score;
    public UILabel? timeLabel => _time;
    public UISprite? listBackground => _listBg;
    public IReadOnlyList<UISprite> icons => _icons;
    public GameObject? passMarker => _pass;
    public GameObject? mechaList => _list;

    public ModeInfo(GameObject go, uint difficulty)
    {
        gameObject = go;
        mode = difficulty;
        _animator = go.GetComponent<Animator>();
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        _slider = go.transform.Find("slider")?.gameObject.GetComponent<UIProgressBar>();
        _effects[0] = go.transform.Find("slider/fx1")?.gameObject;
        _effects[1] = go.transform.Find("slider/fx2")?.gameObject;
        _name = Label("name");
        _progress = Label("progress");
        _score = Label("score");
        _time = Label("time");
        _pass = go.transform.Find("pass")?.gameObject;
        _passLabel = Label("pass/label");
        _list = go.transform.Find("mechas")?.gameObject;
        _listBg = go.transform.Find("mechas/bg")?.gameObject.GetComponent<UISprite>();
        if (go.transform.Find("mechas/icon")?.gameObject.GetComponent<UISprite>() is { } first) _icons.Add(first);
        else DebugLog.Error("ModeInfo: the block has no template icon \"mechas/icon\"");
    }

    private UILabel? Label(string path) => gameObject.transform.Find(path)?.gameObject.GetComponent<UILabel>();

    public static bool Passed(PDiffProgress p) => p.wave >= FullWave && p.ratio == 0;

    /// <summary>The local position of passed-mecha icon <paramref name="i"/>.</summary>
    public static Vector3 IconPlace(int i) => new(i % 4 * 85f - 163f, -135f - i / 4 * 80f, 0f);

    public void SetInfo(PDiffProgress i, PPassFighter pPassFighter)
    {
        info = i;
        passFighter = pPassFighter;
        _countUp?.Kill();
        _countUp = null;
        if (i.wave == 0 && mode != 0)
        {
            gameObject.SetActive(false);
            return;
        }
        bool passed = Passed(i);
        _pass?.SetActive(passed);
        _progress?.gameObject.SetActive(!passed);
        if (_name is not null) _name.text = LanguageManager.GetWord("SectorInfoPanel.diff" + mode.ToString(CultureInfo.InvariantCulture));
        gameObject.SetActive(true);
        foreach (var fx in _effects) fx?.SetActive(false);
        if (_time is not null) _time.text = RankRow.TimeText(i.diff);
        if (_score is not null)
        {
            _score.text = i.ratio.ToString(CultureInfo.InvariantCulture) + "%";
            _score.gameObject.SetActive(i.ratio != 0);
        }
        if (_passLabel is not null)
        {
            _passLabel.text = LanguageManager.GetWord("SectorInfoPanel.hasFight");
            _passLabel.gameObject.SetActive(passed);
        }
        float target = Math.Min(FullWave, i.wave);
        ShowCount(0f);
        _countUp = Tweens.Value(0f, target, CountUpTime, ShowCount).SetUpdate(true);
        FillMechas(pPassFighter.fighters);
    }

    private void ShowCount(float v)
    {
        if (_progress is not null) _progress.text = StringUtils.GetWaveString((int)v, "-");
        if (_slider is not null) _slider.value = v / FullWave;
    }

    private void FillMechas(List<uint> fighters)
    {
        if (_list is null) return;
        _list.SetActive(fighters.Count > 0);
        if (fighters.Count == 0 || _icons.Count == 0) return;
        var atlas = UIAtlasManager.Instance.GetAtlas(UIAtlasManager.MECHA);
        for (int n = 0; n < fighters.Count; n++)
        {
            if (n >= _icons.Count)
            {
                var copy = Objects.Instantiate(_icons[0].gameObject, _icons[0].transform.parent);
                _icons.Add(copy.GetComponent<UISprite>()!);
            }
            var icon = _icons[n];
            icon.transform.localPosition = IconPlace(n);
            var row = DataCenter.Instance.getSysVoByID<SysRoleData>(fighters[n], false);
            if (row is null) DebugLog.Warning($"ModeInfo: passed mecha {fighters[n].ToString(CultureInfo.InvariantCulture)} has no role row; its icon is empty");
            icon.atlas = atlas;
            icon.spriteName = row?.iconID ?? "";
            icon.gameObject.SetActive(true);
        }
        for (int n = fighters.Count; n < _icons.Count; n++) _icons[n].gameObject.SetActive(false);
        if (_listBg is not null) _listBg.height = fighters.Count / 4 * 80 + 96;
    }

    public int GetHeight()
    {
        if (info is null || info.wave == 0) return 0;
        int count = passFighter?.fighters.Count ?? 0;
        return count == 0 ? 90 : count / 4 * 80 + 225;
    }

    public void Close()
    {
        if (gameObject.activeInHierarchy) _animator?.Play(CloseState, 0, 0f);
    }
}
