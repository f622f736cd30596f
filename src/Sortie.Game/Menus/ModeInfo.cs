/*
 * Drives one block of the player card on the scene object it is given. The constructor looks up
 * the child widgets once; SetInfo then fills the block and can be called again, because it resets
 * what an earlier call left. The wave text and slider are written by a tween through ShowCount,
 * the passed mechas by FillMechas. GetHeight reads what SetInfo stored, so a caller that stacks
 * blocks has to call SetInfo first.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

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
    /// <summary>
    /// The template icon comes first, then its clones; the list grows to the longest mecha list
    /// shown so far and later fills reuse it.
    /// </summary>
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
        // Set before the lookups below because Label searches from it. A missing child leaves its
        // field null, and later code skips that widget.
        gameObject = go;
        mode = difficulty;
        _animator = go.GetComponent<Animator>();
        // Unscaled time keeps the block animating while the time scale is 0.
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

    /// <summary>
    /// Reaching the last wave is not enough: wave 25 with ratio 30 is not passed, wave 25 with
    /// ratio 0 is.
    /// </summary>
    public static bool Passed(PDiffProgress p) => p.wave >= FullWave && p.ratio == 0;

    /// <summary>The local position of passed-mecha icon <paramref name="i"/>.</summary>
    public static Vector3 IconPlace(int i) => new(i % 4 * 85f - 163f, -135f - i / 4 * 80f, 0f);

    public void SetInfo(PDiffProgress i, PPassFighter pPassFighter)
    {
        // Stored before the early return below, so that GetHeight gives 0 for a hidden block.
        info = i;
        passFighter = pPassFighter;
        // A count-up still running from an earlier call would go on writing its old wave over the
        // new one.
        _countUp?.Kill();
        _countUp = null;
        // Without a run only difficulties above 0 are hidden; the block of difficulty 0 stays and
        // reads as wave 0.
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
        // Capped at FullWave so that the slider ends at 1 at most.
        float target = Math.Min(FullWave, i.wave);
        // Clears the previous wave at once instead of leaving it until the tween's first step.
        ShowCount(0f);
        _countUp = Tweens.Value(0f, target, CountUpTime, ShowCount).SetUpdate(true);
        FillMechas(pPassFighter.fighters);
    }

    private void ShowCount(float v)
    {
        // The cast drops the fraction, so 15.9 still reads as 15, while the slider moves smoothly;
        // wave 16 ends at 16 / 25 = 0.64.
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
            // Icon 5 lands in column 1 of row 1: x = 85 − 163 = −78, y = −135 − 80 = −215.
            icon.transform.localPosition = IconPlace(n);
            var row = DataCenter.Instance.getSysVoByID<SysRoleData>(fighters[n], false);
            if (row is null) DebugLog.Warning($"ModeInfo: passed mecha {fighters[n].ToString(CultureInfo.InvariantCulture)} has no role row; its icon is empty");
            icon.atlas = atlas;
            icon.spriteName = row?.iconID ?? "";
            icon.gameObject.SetActive(true);
        }
        // Icons left from a longer earlier list are hidden, not destroyed.
        for (int n = fighters.Count; n < _icons.Count; n++) _icons[n].gameObject.SetActive(false);
        // Integer division: 3 mechas give 96, 5 give 1 * 80 + 96 = 176.
        if (_listBg is not null) _listBg.height = fighters.Count / 4 * 80 + 96;
    }

    public int GetHeight()
    {
        // Also 0 for a visible difficulty 0 without a run; PlayerInfoPanel places that block last,
        // so none is stacked under it.
        if (info is null || info.wave == 0) return 0;
        int count = passFighter?.fighters.Count ?? 0;
        // A run without mechas takes 90, one with 5 mechas 80 + 225 = 305.
        return count == 0 ? 90 : count / 4 * 80 + 225;
    }

    public void Close()
    {
        if (gameObject.activeInHierarchy) _animator?.Play(CloseState, 0, 0f);
    }
}
