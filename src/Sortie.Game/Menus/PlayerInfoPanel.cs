/*
 * Shows one player's results in a scrolling card. Awake builds one ModeInfo block per difficulty
 * from a single template, and Show opens the panel if needed, fills the blocks from the highest
 * difficulty down and stacks them by the height each reports. Controllers come in through Handle,
 * which gets the panel from UIManager and passes the data on. Opening and closing also cover and
 * uncover the capsule's backdrop, tracked by one flag.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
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

    /// <summary>
    /// The index is the difficulty, which Show relies on to pair blocks with the lists it is given.
    /// Empty when the template is missing.
    /// </summary>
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

    /// <summary>
    /// Whether this panel has a backdrop cover to give back on close.
    /// </summary>
    private bool _coveredBackdrop;

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        // The |= keeps an earlier true when the panel is opened again while open and this call
        // returns false.
        _coveredBackdrop |= Capsule.CoverForDialog();
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        // Passed by ref so that the call can change the flag along with the backdrop.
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
            // The template itself serves as difficulty 0; the clones are made here, before any
            // SetInfo adds icons to it, so each block starts with just the one template icon.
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
        // Lets a caller refill a card that is already open without opening it again.
        if (!isOpen) UIManager.Instance.OpenView<PlayerInfoPanel>(true);
        if (modeInfo.Count < Difficulties || msgPassFighter.Count < Difficulties)
            DebugLog.Warning($"PlayerInfoPanel: the card holds {modeInfo.Count} progress and {msgPassFighter.Count} passed-mecha entries of {Difficulties}; the missing ones show no run");
        float sum = 0f;
        // Runs downwards so that the highest difficulty ends on top. With runs only at 0 and 1 and
        // no mechas, blocks 5 to 2 add 0, block 1 sits at −88 and block 0 at −88 − 90 = −178.
        for (int d = _blocks.Count - 1; d >= 0; d--)
        {
            var block = _blocks[d];
            // A missing entry is replaced by an empty record, so short lists do not throw. SetInfo
            // has to come before GetHeight below, which reads the stored run.
            block.SetInfo(d < modeInfo.Count ? modeInfo[d] : new PDiffProgress(), d < msgPassFighter.Count ? msgPassFighter[d] : new PPassFighter { diff = d });
            block.gameObject.transform.localPosition = new Vector3(0f, TopY - sum, 0f);
            sum += block.GetHeight();
        }
        if (_point is not null) _point.text = activePoint.ToString(CultureInfo.InvariantCulture);
        if (_active is not null) _active.text = activeNum.ToString(CultureInfo.InvariantCulture);
        if (_level is not null) _level.text = LanguageManager.GetWord("SectorInfoPanel.level" + rankLvl.ToString(CultureInfo.InvariantCulture));
        if (_score is not null) _score.text = rankScore.ToString(CultureInfo.InvariantCulture);
        // A null or empty name is replaced by the language's word for a nameless player.
        if (_title is not null)
            _title.text = LanguageManager.GetWord("PlayerInfoPanel.name", string.IsNullOrEmpty(name) ? LanguageManager.GetWord("PlayerInfoPanel.noname") : name);
        // Comes after the blocks are placed and shown or hidden, so the scroll starts from the new
        // layout.
        _scroll?.ResetPosition();
    }

    public void CloseHandle(GameObject? go)
    {
        UIManager.Instance.CloseView<PlayerInfoPanel>(true, null);
        // Each block plays its own close state beside the panel's closing animation; blocks that
        // are not active skip it.
        foreach (var block in _blocks) block.Close();
    }

    /// <summary>The card as the controllers reach it: made on first use through the panel framework.</summary>
    public sealed class Handle : IInventorySeam.IPlayerInfoPanel
    {
        public void Show(List<PDiffProgress> modeInfo, List<PPassFighter> msgPassFighter, uint activeNum, uint activePoint, string name, uint rankLvl, uint rankScore)
        {
            // The panel is looked up on each call, so the handle holds no reference that could go
            // stale.
            if (UIManager.Instance.GetView<PlayerInfoPanel>() is { } panel) panel.Show(modeInfo, msgPassFighter, activeNum, activePoint, name, rankLvl, rankScore);
            else DebugLog.Error("PlayerInfoPanel could not be made; the player card is not shown");
        }
    }
}
