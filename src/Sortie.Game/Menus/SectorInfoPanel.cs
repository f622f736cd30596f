/*
 * Drives the sector detail screen. RefreshInfo loads the sector named by
 * GameInfoModel.SelectSectoring and decides whether it can be started, while SelectMode and
 * SelectDiff write the chosen mode and difficulty to the same model and rebuild the description.
 * Taps on modes, difficulties and types end in those two methods, so the model holds the choice,
 * not the panel. StartHandle copies SelectSectoring to SelectSector, and the ways out close the
 * panel, then pass the next step as SectorInfo.Hide's callback. The tutorial state in
 * CoachController adds a hint effect that moves between buttons.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Platform;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>
/// The detail of one sector over its planet close-up: mode and difficulty, the description with
/// its weapon and mecha links, and the start button that makes the sector the next battle's.
/// </summary>
public sealed class SectorInfoPanel : PanelBase
{
    /// <summary>
    /// Whole days of the server clock; CanOpenDiff6 also cuts off the early hours of Thursday.
    /// </summary>
    public static readonly DayOfWeek[] openTime = [DayOfWeek.Thursday, DayOfWeek.Friday, DayOfWeek.Saturday, DayOfWeek.Sunday];

    /// <summary>
    /// Looked up by RefreshInfo on opening. It may be null, which counts as not active, so CanOpen
    /// then decides alone whether the sector can start.
    /// </summary>
    public PSector? sectorVo;
    private SectorController? _sectors; // listened to while open
    public readonly List<SectorInfoItem> items = new();
    public readonly List<GameObject?> modeButtons = new();
    public readonly List<UIToggle?> diffToggles = new();
    public readonly List<UILabel?> diffLabels = new();
    public readonly List<UIToggle?> typeToggles = new();
    public UILabel? _desc;
    public UIButton? _start;
    /// <summary>
    /// The tutorial hint currently on loan from MenuEffects. It goes back through Cycle before the
    /// field is cleared or replaced; closing the panel leaves it attached, and OpenView takes a new
    /// one only when this is null.
    /// </summary>
    public GameObject? _coachEffect;
    /// <summary>
    /// True while SetToggle changes a toggle from code, so that ClickDiff and ClickType do not take
    /// the change for a tap.
    /// </summary>
    private bool _settingToggle;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _start = MenuScreens.Bind(this, "bt_start", _ => StartHandle())?.GetComponent<UIButton>();
        for (int i = 1; i <= 5; i++)
            if (FindChild("planets/" + i) is { } go) items.Add(new SectorInfoItem(i, go));
        string[] modes = ["modes/mode1", "modes/mode2", "modes/mode3", "modes/mode4"];
        for (int i = 0; i < modes.Length; i++)
        {
            // The handler needs its own copy: i is shared by the whole loop and ends at 4, which
            // matches no mode.
            int index = i;
            modeButtons.Add(MenuScreens.Bind(this, modes[i], _ => ClickMode(index)));
        }
        for (int d = 1; d <= 5; d++)
        {
            int k = d;
            var toggle = FindInChild<UIToggle>("diff/" + d);
            // The toggle also reports being switched off, which happens to the old choice; the one
            // switched on is the choice to act on.
            if (toggle is not null) toggle.onChange = on => { if (on) ClickDiff(k); };
            diffToggles.Add(toggle);
            diffLabels.Add(FindInChild<UILabel>("diff/" + d + "/label"));
        }
        for (int t = 1; t <= 2; t++)
        {
            int k = t;
            var toggle = FindInChild<UIToggle>("types/" + t);
            if (toggle is not null) toggle.onChange = on => { if (on) ClickType(k); };
            typeToggles.Add(toggle);
        }
        MenuScreens.Bind(this, "bt_rule", _ => ClickRule());
        // The affix set of the chosen difficulty, beside the difficulty toggles.
        MenuScreens.Bind(this, "bt_affix", _ => MenuScreens.Open("AffixInfoPanel"));
        _desc = FindInChild<UILabel>("desc");
        if (_desc is not null)
        {
            // The descriptions carry colour and link markup from MechaLink and WeaponLink, which
            // would appear as raw text without this.
            _desc.supportMarkup = true;
            var link = _desc.gameObject.GetComponent<OpenUrlTextOnClick>() ?? _desc.gameObject.AddComponent<OpenUrlTextOnClick>();
            link.m_click = ClickUrl;
        }
        MenuScreens.Bind(this, "bt_comment1", _ => ClickComment())?.SetActive(false);
        MenuScreens.Bind(this, "bt_comment2", _ => ClickComment())?.SetActive(false);
        RefreshLanguage();
        // sectorVo is not loaded yet at this point, so mode 0 sets the visibility but writes no
        // description; OpenView selects again after RefreshInfo.
        if (CanShowMode()) SelectMode(1, 1);
        else SelectMode(0, 0);
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        // The order follows the buttons, not the numbers in the keys: the third button takes the
        // level6 word and the fourth mode3.
        string[] words = ["SectorInfoPanel.mode1", "SectorInfoPanel.mode2", "SectorInfoPanel.level6", "SectorInfoPanel.mode3"];
        for (int i = 0; i < words.Length; i++)
            MenuScreens.SetText(this, $"modes/mode{i + 1}/label", LanguageManager.GetWord(words[i]));
        MenuScreens.SetText(this, "bt_rule/label", LanguageManager.GetWord("SectorInfoPanel.rule"));
        MenuScreens.SetText(this, "bt_affix/label", LanguageManager.GetWord("MainUIPanel.affix"));
        MenuScreens.SetText(this, "descTitle", LanguageManager.GetWord("GuidancePanel.title58"));
        MenuScreens.SetText(this, "types/1/label", LanguageManager.GetWord("SectorInfoPanel.level0"));
        MenuScreens.SetText(this, "types/2/label", LanguageManager.GetWord("SectorInfoPanel.level2"));
        for (int d = 1; d <= 5; d++) MenuScreens.SetText(this, $"diff/{d}/label", LanguageManager.GetWord("SectorInfoPanel.level" + d));
        foreach (string b in new[] { "bt_comment1", "bt_comment2" })
            if (FindInChild<UILabel>(b + "/label") is { } l)
            {
                l.text = LanguageManager.GetWord("CommentWritePanel.comment");
                l.fontSize = API.IsLongLan() ? 20 : 25;
            }
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        // Comes before the mode selection below, because SelectMode(0, 0) needs sectorVo to write
        // the description.
        RefreshInfo();
        ShowBtn();
        Unlisten();
        _sectors = SectorController.Instance;
        _sectors.ActiveSectorReceived += OnActiveSector;
        bool offered = CanShowMode();
        foreach (var b in modeButtons) b?.SetActive(offered);
        // The modes' title heads the mode buttons: without them it would title nothing.
        FindChild("descTitle")?.SetActive(offered || CoachController.Instance.coachMode);
        var model = GameInfoModel.Instance;
        // Mode 1 starts over at its first type, while a mode 2 choice is kept and just highlighted
        // again. Buttons 2 and 3 share mode 2, so difficulty 6 is what tells that button 3 was
        // chosen.
        if (!offered) SelectMode(0, 0);
        else if (model.SelectMode is 0 or 1) SelectMode(1, 1);
        else Highlight(model.SelectDiff == 6 ? 3 : 2);
        var coach = CoachController.Instance;
        if (coach.coachMode || coach.coachPass)
        {
            // The mode tutorial needs the buttons even when CanShowMode has just hidden them.
            if (coach.coachMode) foreach (var b in modeButtons) b?.SetActive(true);
            if (_coachEffect is null)
            {
                _coachEffect = MenuEffects.Current.GetEffect("Effect/UI/ui_square_tishi2", true);
                // The mode tutorial points at the first button, the later step at the second.
                MenuScreens.Attach(_coachEffect, modeButtons[coach.coachMode ? 0 : 1]?.transform, new Vector3(35, -63, 0));
            }
        }
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        // The top bar may not exist; its buttons are hidden here because their handlers belong to
        // this panel.
        if (Bar is { } bar)
        {
            bar.ShowReturn(false);
            bar.ShowLeftBtn(false);
        }
        Unlisten();
        foreach (var item in items) item.Close();
    }

    private static MenuPanel? Bar => UIManager.Instance.FindView<MenuPanel>();

    /// <summary>The top bar's return (back) and left (galaxy) buttons.</summary>
    public void ShowBtn()
    {
        if (Bar is not { } bar) return;
        bar.ShowReturn(true, BackHandle, true);
        bar.ShowLeftBtn(true, GalaxyHandle, LanguageManager.GetWord("SelectSectorPanel.galexy"), true);
    }

    // ---- modes ----

    /// <summary>
    /// The description without a chosen mode: the sector's own line, or, while the mode buttons are
    /// there to choose from (offered, or shown by the mode tutorial), the sector's name asking for one.
    /// </summary>
    private static string SectorText(uint sectorID)
    {
        if (!CanShowMode() && !CoachController.Instance.coachMode)
            return LanguageManager.GetWord("SectorInfoPanel.sector" + sectorID.ToString(CultureInfo.InvariantCulture));
        var row = MenuRows.Sector(sectorID, "SectorInfoPanel");
        return LanguageManager.GetWord("SectorInfoPanel.pickMode", row is null ? "" : LanguageManager.GetWord(row.name));
    }

    /// <summary>
    /// The modes need a passed sector and, besides that, either a recorded wave in the first
    /// difficulty entry or a mode tutorial to show.
    /// </summary>
    public static bool CanShowMode() =>
        SectorController.Instance.IsPassSector() &&
        (MenuRows.FirstDiff(PlayerVo.Instance.myDiffInfo).wave != 0 || CoachController.Instance.HasCoachMode());

    /// <summary>The player's rank level 1..5 (no record or level 0 counts as 1) and score.</summary>
    public static (int level, uint score) Rank()
    {
        var rank = PlayerVo.Instance.rank;
        if (rank is null || rank.rankLvl == 0) return (1, 0);
        // Levels above 5 are capped because the panel has five difficulty toggles: rankLvl 7 gives
        // level 5. The score is passed on uncapped.
        return ((int)Math.Min(rank.rankLvl, 5u), rank.rankScore);
    }

    /// <summary>
    /// Takes the button number counted from 1, so 0 unselects the whole row. Inactive buttons are
    /// skipped and get their state at the next call after they are shown.
    /// </summary>
    private void Highlight(int select)
    {
        for (int i = 0; i < modeButtons.Count; i++)
        {
            if (modeButtons[i] is not { activeInHierarchy: true } b) continue;
            b.GetComponent<Animator>()?.Play(i + 1 == select ? "Select" : "UnSelect", 0, 0f);
        }
    }

    /// <summary>
    /// Mode is what the model stores; select is the button to light. Both are needed since buttons
    /// 2 and 3 are mode 2: the difficulty toggles appear for select 2 and stay hidden for select 3.
    /// </summary>
    public void SelectMode(uint mode, int select)
    {
        Highlight(select);
        var model = GameInfoModel.Instance;
        model.SelectMode = mode;
        FindChild("diff")?.SetActive(mode == 2 && select == 2);
        FindChild("bt_affix")?.SetActive(mode is 1 or 2);
        if (mode == 2)
        {
            var (level, score) = Rank();
            SetToggle(diffToggles, level - 1);
            MenuScreens.SetText(this, "diff/rankLevel", LanguageManager.GetWord("SectorInfoPanel.rankLevel", LanguageManager.GetWord("SectorInfoPanel.level" + level)));
            // Below level 5 three stars show the score: a score of 2 lights the first two and
            // leaves the third unlit. From level 5 a single lit star remains and starCount gives
            // the score as a number.
            bool top = PlayerVo.Instance.rank is { rankLvl: >= 5 };
            for (int i = 0; i < 3; i++)
            {
                var star = FindChild("diff/stars/" + (i + 1));
                if (star is null) continue;
                star.SetActive(!top || i == 0);
                bool ok = top ? i == 0 : i < score;
                star.transform.Find("ok")?.gameObject.SetActive(ok);
                star.transform.Find("no")?.gameObject.SetActive(!ok);
            }
            FindChild("diff/starCount")?.SetActive(top);
            MenuScreens.SetText(this, "diff/starCount", score.ToString(CultureInfo.InvariantCulture));
            // Picks the difficulty of the player's own rank level, so a caller that wants another
            // one must call SelectDiff after SelectMode.
            SelectDiff((uint)level);
        }
        else if (mode == 1)
        {
            model.SelectDiff = 0;
            SetToggle(typeToggles, 0);
            SelectDiff(0);
        }
        else if (sectorVo is not null && _desc is not null)
        {
            // Mode 0 leaves SelectDiff in the model untouched and changes the text alone.
            _desc.text = SectorText(sectorVo.sectorID);
        }
        FindChild("types")?.SetActive(mode == 1);
        FindChild("bt_rule")?.SetActive(mode == 2);
        FindChild("sectorName")?.SetActive(mode == 0);
        FindChild("topLeft")?.SetActive(mode != 0);
    }

    /// <summary>
    /// An index outside the list or a missing toggle is ignored, so callers may pass SelectDiff - 1
    /// even when the difficulty is 0 or 6.
    /// </summary>
    private void SetToggle(List<UIToggle?> toggles, int index)
    {
        if (index < 0 || index >= toggles.Count || toggles[index] is not { } t) return;
        _settingToggle = true;
        t.Set(true, false);
        _settingToggle = false;
    }

    /// <summary>The description's word key and its links for a difficulty in the current mode.</summary>
    public static (string key, object[] args) DescriptionOf(uint d, uint mode)
    {
        var sector = SectorController.Instance;
        switch (d)
        {
            case 6:
                // A negative diff6mecha becomes 0 first; cast directly, -1 would turn into
                // 4294967295.
                return ("GuidancePanel.diffdesc6", [MechaLink((uint)Math.Max(0, sector.diff6mecha), 7)]);
            case 4:
                return ("GuidancePanel.diffdesc4", [MechaLink(sector.modeMecha, 0)]);
            case 3:
                return ("GuidancePanel.diffdesc3", [WeaponLink(At(sector.mode5weapon, 0)), WeaponLink(At(sector.mode5weapon, 1))]);
            default:
                // The extra digit 1 keeps mode 1 texts apart: difficulty 2 reads diffdesc12 here
                // and diffdesc2 in mode 2, and difficulty 0 reads diffdesc10. Difficulties 3, 4
                // and 6 never get this far.
                if (mode == 1) return ("GuidancePanel.diffdesc1" + d.ToString(CultureInfo.InvariantCulture), []);
                return ("GuidancePanel.diffdesc" + d.ToString(CultureInfo.InvariantCulture), []);
        }
    }

    /// <summary>
    /// A short list yields 0 and a warning instead of an exception, so the description still
    /// appears.
    /// </summary>
    private static uint At(List<uint> list, int i)
    {
        if (i < list.Count) return list[i];
        DebugLog.Warning($"SectorInfoPanel: the ranked weapons list has no entry {i}; the link names nothing");
        return 0;
    }

    public static string MechaLink(uint mecha, uint skin) =>
        ColorUtil.GetUrlStr(DataCenter.GetDoubleKey(mecha, skin), ColorUtil.GetBlueStr(LanguageManager.GetWord("mechaName" + mecha)));

    public static string WeaponLink(uint weapon)
    {
        var row = DataCenter.Instance.GetWeaponData(weapon, 0);
        // An unknown weapon gives an empty string, which leaves a gap in the sentence but no dead
        // link.
        if (row is null) return "";
        return ColorUtil.GetUrlStr(row.unikey, ColorUtil.GetBlueStr(LanguageManager.GetWord(row.name)));
    }

    /// <summary>
    /// Reads the mode from the model, so SelectMode must have stored it before this runs.
    /// </summary>
    public void SelectDiff(uint d)
    {
        var model = GameInfoModel.Instance;
        model.SelectDiff = d;
        var (key, args) = DescriptionOf(d, model.SelectMode);
        if (_desc is not null) _desc.text = LanguageManager.GetWord(key, args);
        if (d != 0) MenuScreens.SetText(this, "topLeft/diff", LanguageManager.GetWord("SectorInfoPanel.level" + d));
        RefreshDiffColors();
    }

    private void RefreshDiffColors()
    {
        // Without a rank record the labels keep the colours they have.
        if (PlayerVo.Instance.rank is null) return;
        var (level, _) = Rank();
        uint chosen = GameInfoModel.Instance.SelectDiff;
        for (int d = 1; d <= 5; d++)
        {
            if (diffLabels[d - 1] is not { } label) continue;
            // The chosen colour wins over the locked one. At level 3 with difficulty 2 chosen, 2
            // is accented, 1 and 3 are white, 4 and 5 grey; a choice of 0 or 6 accents none.
            label.color = Hex(d == chosen ? "55FFED" : level < d ? "737373" : "FFFFFF");
        }
    }

    /// <summary>
    /// Needs six hex digits without a leading sign: 55FFED gives red 85 / 255 = 0.333, and FF gives
    /// 1. Alpha is fixed at 1.
    /// </summary>
    private static Color Hex(string rgb) => new(
        int.Parse(rgb.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f,
        int.Parse(rgb.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f,
        int.Parse(rgb.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f, 1f);

    /// <summary>0 open, 1 rank level too low, 2 outside Thursday 05:00 to the end of Sunday (server clock).</summary>
    public static int CanOpenDiff6(DateTime serverDate, int rankLevel)
    {
        // Tested before the day, so a player of too low a level is told so even when the mode is
        // closed.
        if (rankLevel < 2) return 1;
        if (Array.IndexOf(openTime, serverDate.DayOfWeek) < 0) return 2;
        // Thursday 04:59 is still closed and 05:00 is open; the other three days are open from
        // midnight.
        if (serverDate.DayOfWeek == DayOfWeek.Thursday && serverDate.Hour < 5) return 2;
        return 0;
    }

    public int CanOpenDiff6() => CanOpenDiff6(ServerTime.Instance.GetServerDate(), Rank().level);

    // ---- taps ----

    private void ClickMode(int index)
    {
        MenuScreens.Sound("Music/Effect/ui/ui_biaoqian_anniu_1");
        var player = PlayerVo.Instance;
        var model = GameInfoModel.Instance;
        // A case that returns has changed no mode and also skips the tutorial step after the
        // switch; a case that breaks has selected its mode.
        switch (index)
        {
            case 3:
                MenuScreens.Tip(LanguageManager.GetWord("ComingSoon"));
                return;
            case 1:
                if (!model.IsPass())
                {
                    MenuScreens.Notice(LanguageManager.GetWord("SectorInfoPanel.passFirst"));
                    return;
                }
                // The ranked and weekly modes need a player name, so an unnamed player is sent to
                // choose one and has to tap again.
                if (string.IsNullOrEmpty(player.name))
                {
                    MenuScreens.Open("SetNamePanel");
                    return;
                }
                Bar?.ShowInfo(MenuPanel.SHOW_TYPE_NONE);
                SelectMode(2, 2);
                break;
            case 0:
                SelectMode(1, 1);
                Bar?.ShowInfo(MenuPanel.SHOW_TYPE_NONE);
                break;
            case 2:
                if (string.IsNullOrEmpty(player.name))
                {
                    MenuScreens.Open("SetNamePanel");
                    return;
                }
                int c = CanOpenDiff6();
                if (c != 0)
                {
                    MenuScreens.Notice(LanguageManager.GetWord("SectorInfoPanel.nodiff6_type" + c));
                    return;
                }
                Bar?.ShowInfo(MenuPanel.SHOW_TYPE_CHIPS);
                // SelectMode sets the difficulty to the rank level, so 6 must be chosen after it
                // or it would be overwritten.
                SelectMode(2, 3);
                model.SelectDiff = 6;
                SelectDiff(6);
                break;
        }
        var coach = CoachController.Instance;
        if (coach.coachMode)
        {
            // Any selected mode ends the hint of the mode tutorial; CoachModeComplete is handed to
            // the dialog instead of being called here.
            MenuEffects.Current.Cycle(_coachEffect);
            _coachEffect = null;
            MenuScreens.Confirm?.Show(LanguageManager.GetWord("SectorInfoPanel.coachmode"), false, coach.CoachModeComplete, null, "ConfirmPanel.OK");
        }
        else if (index == 1 && coach.coachPass)
        {
            // The hint moves from the mode button to the rule button, where ClickRule takes it
            // away and completes the step.
            MenuEffects.Current.Cycle(_coachEffect);
            _coachEffect = MenuEffects.Current.GetEffect("Effect/UI/ui_square_tishi2", true);
            MenuScreens.Attach(_coachEffect, FindChild("bt_rule")?.transform, new Vector3(-15, -73, 0));
        }
    }

    private void ClickDiff(int k)
    {
        if (_settingToggle) return;
        MenuScreens.Sound("Music/Effect/ui/ui_biaoqian_anniu_1");
        // At level 3 taps on 1 to 3 are accepted. A tap on 4 has already moved the toggle, so the
        // difficulty stored in the model is lit again before the tip.
        if (Rank().level >= k)
        {
            SelectDiff((uint)k);
            return;
        }
        SetToggle(diffToggles, (int)GameInfoModel.Instance.SelectDiff - 1);
        MenuScreens.Tip(LanguageManager.GetWord("SectorInfoPanel.noRank"));
    }

    private void ClickType(int k)
    {
        if (_settingToggle) return;
        MenuScreens.Sound("Music/Effect/ui/ui_biaoqian_anniu_1");
        // The two types stand for difficulties 0 and 2, whose texts DescriptionOf reads as
        // diffdesc10 and diffdesc12 in mode 1.
        SelectDiff(k == 2 ? 2u : 0u);
    }

    private void ClickRule()
    {
        // Difficulty 6 has its own rule text, content 2; the others share content 1.
        int content = GameInfoModel.Instance.SelectDiff == 6 ? 2 : 1;
        UIManager.Instance.GetView<RulePanel>()?.SetContent(content);
        var coach = CoachController.Instance;
        if (coach.coachPass)
        {
            MenuEffects.Current.Cycle(_coachEffect);
            _coachEffect = null;
            coach.CoachPassComplete();
        }
    }

    private void ClickComment()
    {
        if (string.IsNullOrEmpty(PlayerVo.Instance.name)) MenuScreens.Open("SetNamePanel");
        else Sortie.Game.Inventory.CommentPanel.Open(Sortie.Game.Inventory.CommentPanel.SECTOR, GameInfoModel.Instance.SelectSectoring, null);
    }

    /// <summary>A link: above 99999 a weapon for the handbook, else mecha × 1000 + skin for the mecha card.</summary>
    public void ClickUrl(string clickcontent, Vector3 position)
    {
        // NumberStyles.None accepts bare digits, so a sign, a space or a value too large for a
        // uint ends in the warning.
        if (!uint.TryParse(clickcontent, NumberStyles.None, CultureInfo.InvariantCulture, out uint id))
        {
            DebugLog.Warning($"SectorInfoPanel: the link \"{clickcontent}\" is not a number; nothing opens");
            return;
        }
        var screens = ClientSeams.Current.MechaScreens;
        if (id > 99999)
        {
            screens.HandbookPanel.SetFocus(id);
            return;
        }
        screens.CatchMechaPanel.Open();
        // Splits the key: 12007 opens mecha 12 with skin 7. The limit above means mecha numbers up
        // to 99 can be linked.
        screens.CatchMechaPanel.SetCurrentMecha(id / 1000, id % 1000, false, null);
    }

    // ---- refresh and routes ----

    public void RefreshInfo()
    {
        var model = GameInfoModel.Instance;
        sectorVo = model.GetSectorVoByID(model.SelectSectoring);
        // An active sector, or one that CanOpen allows, can be started. StartHandle repeats this
        // test, so change both together.
        bool can = sectorVo is { isActive: true } || SectorController.Instance.CanOpen(model.SelectSectoring);
        ShowInfo(can);
        MenuScreens.SetText(this, "bt_start/label", LanguageManager.GetWord(can ? "SectorInfoPanel.fight" : "SelectSectorPanel.unopen"));
        if (_start is not null) _start.isEnabled = can;
    }

    private void ShowInfo(bool canStart)
    {
        var row = MenuRows.Sector(GameInfoModel.Instance.SelectSectoring, "SectorInfoPanel");
        string name = row is null ? "" : LanguageManager.GetWord(row.name);
        MenuScreens.SetText(this, "topLeft/name", name);
        MenuScreens.SetText(this, "sectorName", name);
        // Without a table row the position is 0, which matches none of the planets 1 to 5, so they
        // are all hidden.
        foreach (var item in items) item.SetVo(sectorVo, row?.pos ?? 0);
        // The activation condition is shown only while it stands in the way: a sector that can
        // start (active, or the next to unlock) has met it.
        FindChild("lock")?.SetActive(!canStart);
        MenuScreens.SetText(this, "lock/title", LanguageManager.GetWord("SectorInfoPanel.activeCondition"));
        MenuScreens.SetText(this, "lock/text", row is null || row.desc.Length == 0 ? "" : LanguageManager.GetWord(row.desc));
        FindChild("bt_levelup")?.SetActive(false);
    }

    public void StartHandle()
    {
        var model = GameInfoModel.Instance;
        bool can = sectorVo is { isActive: true } || SectorController.Instance.CanOpen(model.SelectSectoring);
        // Tested again at the tap, as the state may have changed since RefreshInfo; isOpen refuses
        // a second tap once the panel is closing.
        if (!can || !isOpen) return;
        UIManager.Instance.CloseView<SectorInfoPanel>(true, null);
        // The viewed sector is already the chosen one, so the capsule goes back to idle and does
        // not depart.
        if (model.SelectSector == model.SelectSectoring)
        {
            SectorInfo.instance?.Hide(() => Capsule.instance?.SetIdle());
            return;
        }
        // The one place in this panel where the viewed sector becomes the chosen one; leaving by
        // back or galaxy keeps SelectSector as it was.
        model.SelectSector = model.SelectSectoring;
        SectorInfo.instance?.Hide(() => Capsule.instance?.SetDepart());
        MenuScreens.Sound("Music/Effect/dianji_beixuan_3");
    }

    private void BackHandle()
    {
        if (!isOpen) return;
        UIManager.Instance.CloseView<SectorInfoPanel>(true, null);
        var model = GameInfoModel.Instance;
        // Back returns to the capsule when the viewed sector is the chosen one, and to the galaxy
        // when another was being looked at. GalaxyHandle goes to the galaxy in both cases.
        if (model.SelectSectoring == model.SelectSector) SectorInfo.instance?.Hide(() => Capsule.instance?.SetIdle());
        else SectorInfo.instance?.Hide(ReopenGalaxy);
    }

    private void GalaxyHandle()
    {
        if (!isOpen) return;
        UIManager.Instance.CloseView<SectorInfoPanel>(true, null);
        SectorInfo.instance?.Hide(ReopenGalaxy);
    }

    private static void ReopenGalaxy()
    {
        SelectSector.instance?.Show();
        UIManager.Instance.OpenView<SelectSectorPanel>(true);
    }

    /// <summary>
    /// Can be called when nothing is subscribed, so OpenView uses it to avoid a double
    /// subscription.
    /// </summary>
    private void Unlisten()
    {
        if (_sectors is not null) _sectors.ActiveSectorReceived -= OnActiveSector;
        _sectors = null;
    }

    /// <summary>An activation the server granted for a sector the record holds plays the upgrade.</summary>
    private void OnActiveSector(SectorActiveSector_S2C_2_10 reply)
    {
        // Needs the stored record to be active already, not just a reply code of 0; an unknown
        // sector gives null and is refused as well.
        if (reply.code != 0 || _sectors?.GetSector(reply.sector_id) is not { isActive: true }) return;
        Upgrate();
    }

    private void Upgrate()
    {
        var effect = MenuEffects.Current.GetEffect("Effect/UI/ui_hangar_effect2", true);
        if (effect is not null) LayerManager.Instance.AddToLayerContainer(effect, LayerManager.NormalUILayer);
        // Precedes the effects because SetVo activates the matching planet, and ShowEffect skips a
        // planet that is not active. It also enables the start button.
        RefreshInfo();
        foreach (var item in items) item.ShowEffect();
    }
}
