/*
 * Runs the screens that end or interrupt a battle: the results with their gold rows, the revive
 * offer, the fighter picker and two small mission panels. The panels look up their template
 * children once and then fill them from shared battle singletons such as SceneControl, BattleModel
 * and GameInfoModel, so what they show depends on that state at the moment of reading. The results
 * panel starts one timer per row, and each row works out its gold only when its timer fires. In
 * the picker, a tap on a living fighter fields it, while a tap on a fallen one can lead to the
 * revive offer. The offer sends the request and stays locked until the seam reports a failure or
 * closes it, or the connection is lost.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>
/// The results screen: outcome, battle time, title and up to four reward rows that count up one
/// after another on real time. Opened with time stopped by the battle's finish, whose report
/// follows the opening; its exit button leaves to the main menu.
/// </summary>
public sealed class BattleDetailsPanel : PanelBase, IPlayerSeam.IBattleDetailsPanel
{
    private GameObject? _bt_EXIT;
    private GameObject? _bt_RESUME;
    private GameObject? _bt_setting;
    private readonly List<BattleDetailInfo> _taskInfoItems = new();
    private UILabel? _waveLabel;
    private UILabel? _time;
    private UILabel? _zhuangtai;
    private GameObject? _max;
    private GameObject? _passEffect;
    /// <summary>
    /// Ids of the timers started by the last opening, kept so that closing or reopening can cancel
    /// rows that have not appeared yet.
    /// </summary>
    private readonly List<int> _rowTimers = new();

    public IReadOnlyList<BattleDetailInfo> rows => _taskInfoItems;
    public UILabel? title => _waveLabel;
    public UILabel? outcome => _zhuangtai;
    public GameObject? exitButton => _bt_EXIT;
    public GameObject? capMarker => _max;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _bt_EXIT = FindChild("left/bt_EXIT");
        _bt_RESUME = FindChild("right/bt_RESUME");
        _bt_setting = FindChild("right/bt_setting");
        for (int i = 1; i <= 4; i++)
        {
            // Each row keeps its template number, 1 to 4, and later derives from it which kind of
            // reward it shows. A missing row is logged and left out of the list.
            if (FindChild("Scroll/taskList" + i.ToString(CultureInfo.InvariantCulture)) is { } row) _taskInfoItems.Add(new BattleDetailInfo(row, i));
            else DebugLog.Error($"BattleDetailsPanel: the template has no row \"Scroll/taskList{i}\"");
        }
        _waveLabel = FindInChild<UILabel>("Setor/sector/sector");
        _time = FindInChild<UILabel>("Setor/sector/time");
        _zhuangtai = FindInChild<UILabel>("zhuangtai");
        _max = FindChild("max/max");
        _passEffect = FindChild("effect_victory");
        if (_bt_EXIT is not null) UIEventListener.Get(_bt_EXIT).onClick = Exit;
        if (_bt_setting is not null) UIEventListener.Get(_bt_setting).onClick = OpenSetting;
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("right/bt_RESUME/label", "BattleDetailsPanel.RESUME");
        SetWord("left/bt_EXIT/label", "BattleDetailsPanel.EXIT");
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        // Paired with Pause(false) in CloseView, so each opening needs its close for the fight
        // clock to run again.
        MechaFightTime.Instance.Pause(true);
        if (_time is not null) _time.text = TimeUtil.GetTimeHhmmss(BattleDataManager.Instance.GetFightTime());
        if (_waveLabel is not null) _waveLabel.text = Title();
        var login = NetContext.Current.Login;
        // Removing first keeps a second opening without a close in between from registering
        // Recover twice.
        login.removeEventListener(LoginController.ALIVE, Recover);
        login.addEventListener(LoginController.ALIVE, Recover);
        // Rows start hidden and are switched on by their own timers, so those beyond the count
        // stay hidden even if an earlier opening showed them.
        foreach (var row in _taskInfoItems) row.gameObject.SetActive(false);
        bool pass = SceneControl.Instance.status == SceneControl.STATUS_PASS;
        if (_zhuangtai is not null) _zhuangtai.text = LanguageManager.GetWord(pass ? "BattleDetailsPanel.success" : "BattleDetailsPanel.gameover");
        _passEffect?.SetActive(pass);
        _bt_RESUME?.SetActive(false);
        _bt_EXIT?.SetActive(!SceneChangeManager.Instance.IsCoach());
        // Timers left from an earlier opening would otherwise show rows ahead of the new schedule.
        CancelRowTimers();
        int n = GetInfoLength();
        // Bounded by the list as well, because a template lacking a row yields fewer entries than
        // the count may ask for.
        for (int i = 0; i < n && i < _taskInfoItems.Count; i++)
        {
            var row = _taskInfoItems[i];
            // The delays are 0.4, 0.55, 0.7 and 0.85. The timer calls ShowOpenAnimat, which reads
            // the amounts then and not here, so the battle values must stay unchanged until the
            // last row has appeared.
            _rowTimers.Add(TimerManager.Instance.AddOnce(0.4f + 0.15f * i, row.ShowOpenAnimat, true));
        }
        _max?.SetActive(IsMax());
        // The battle's finish sends the report right after this opening.
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        MechaFightTime.Instance.Pause(false);
        NetContext.Current.Login.removeEventListener(LoginController.ALIVE, Recover);
        // Must happen on closing, or a pending timer would switch its row on after the panel was
        // told to close.
        CancelRowTimers();
        // Rows whose timer never fired are still inactive, and ShowCloseAnimat skips them.
        foreach (var row in _taskInfoItems) row.ShowCloseAnimat();
    }

    private void CancelRowTimers()
    {
        // The list also holds ids of timers that have already fired, so RemoveEvent is called for
        // those too.
        foreach (int id in _rowTimers) TimerManager.Instance.RemoveEvent(id);
        _rowTimers.Clear();
    }

    /// <summary>The title: the difficulty in the modes with difficulties, else the sector's name.</summary>
    public static string Title()
    {
        var model = GameInfoModel.Instance;
        if (model.SelectMode != 0)
        {
            string diff = model.SelectDiff.ToString(CultureInfo.InvariantCulture);
            // Mode 1 puts a "1" before the difficulty: difficulty 3 gives the key
            // "SectorInfoPanel.diff13" in mode 1 and "SectorInfoPanel.diff3" in the other nonzero
            // modes.
            return LanguageManager.GetWord("SectorInfoPanel.diff" + (model.SelectMode == 1 ? "1" + diff : diff));
        }
        // Without a battle's scene there is no sector to name; a sector without a row is said once here.
        if (SceneControl.Instance.sceneData is not { } scene) return "";
        var row = DataCenter.Instance.getSysVoByID<SysSectorData>(scene.sectorID);
        if (row is null)
        {
            DebugLog.Warning($"BattleDetailsPanel: sector {scene.sectorID} has no row; the results go untitled");
            return "";
        }
        return LanguageManager.GetWord(row.name);
    }

    /// <summary>Whether the first row kind (record, or first pass) applies; read from the values the battle began with.</summary>
    public static bool FirstKindApplies()
    {
        var director = SceneControl.Instance;
        // The comparison is strict, so merely equalling maxfloor earns no record row. Both the row
        // count and each row's kind rest on this answer; if it changed between the opening and a
        // row's timer, the rows would shift by one kind.
        if (GameInfoModel.Instance.SelectMode != 0) return director.currentWave > director.maxfloor;
        return director.status == SceneControl.STATUS_PASS && !director.sectorActive;
    }

    /// <summary>The number of reward rows: 2 to 4.</summary>
    public static int GetInfoLength()
    {
        // The waves and bosses rows are always counted. The kinds shown are 2-3 with neither
        // extra, 1-2-3 with the first kind only, 2-3-4 with picked-up gold only, and 1-2-3-4 with
        // both, which matches the offset in GetValueByIndex.
        int n = 2;
        if (FirstKindApplies()) n++;
        if (BattleDataManager.Instance.GetGold() != 0) n++;
        return n;
    }

    /// <summary>The wave row's gold: five a wave from the start floor on.</summary>
    public static uint WaveGold()
    {
        uint wave = SceneControl.Instance.currentWave, start = GameInfoModel.Instance.StartFloor;
        // The guard matters because the values are unsigned and the subtraction would wrap below
        // the start floor. Wave 12 from floor 10 gives 10 gold; a wave equal to the start gives 0.
        return wave >= start ? (wave - start) * 5 : 0;
    }

    /// <summary>The day's gold cap is reached with this battle's waves and bosses.</summary>
    public static bool IsMax()
    {
        // Widened to ulong so that large counts cannot wrap before the comparison. With 10 gold
        // from waves, 2 bosses and 40 already earned today the sum is 10 + 50 + 40 = 100. The
        // percentage extra and the picked-up gold are not part of it.
        ulong sum = (ulong)WaveGold() + (ulong)BattleModel.Instance.kill_boss * 25 + PlayerVo.Instance.today_gold;
        return sum >= NetContext.Current.Comment.GetGoldMax();
    }

    public void Exit(GameObject? go) => NetContext.Current.Sector.ExitHandle();

    public void OpenSetting(GameObject? go) => BattleScreenHooks.Current.OpenSetting();

    /// <summary>A revive arrived while the results were up: the battle goes on.</summary>
    public void Recover(MyEvent? e)
    {
        UIManager.Instance.CloseView<BattleDetailsPanel>(true, null);
        // This panel's CloseView resumes the fight clock but does not touch timeScale, so the
        // stopped time has to be started again here.
        Time.timeScale = 1;
        UIManager.Instance.OpenView<BattleInfoPanel>(true);
        SoundManager.Instance.ResumeBMG();
    }

    void IPlayerSeam.IBattleDetailsPanel.Close()
    {
        // Without the check, a Close on a panel that is not open would still run CloseView and
        // resume the fight clock.
        if (isOpen) CloseView(true, null);
    }
}

/// <summary>One reward row of the results: what it pays for, and its gold counting up.</summary>
public sealed class BattleDetailInfo
{
    public readonly GameObject gameObject;
    private readonly UILabel? _name;
    private readonly UILabel? _num;
    private readonly UISprite? _icon;
    private readonly UILabel? _max;
    /// <summary>
    /// Stays null until the first ShowOpenAnimat, which is how ShowCloseAnimat can tell that there
    /// is nothing to play.
    /// </summary>
    private Animator? _animator;
    private readonly int _index;
    /// <summary>
    /// The final amount; the tween only scales what is displayed and never changes this field.
    /// </summary>
    private uint _gold;
    private uint _extraGold;
    /// <summary>
    /// The bonus in percent, 0 when the row's kind has none; _extraGold holds the gold that results
    /// from it.
    /// </summary>
    private uint _extra;
    /// <summary>
    /// Holds the SetNumVate delegate so that every opening hands the tween the same object instead
    /// of creating a new one.
    /// </summary>
    private readonly Action<float> _count;

    public UILabel? name => _name;
    public UILabel? num => _num;
    public UILabel? max => _max;
    public uint gold => _gold;
    public uint extraGold => _extraGold;
    public uint extra => _extra;

    public BattleDetailInfo(GameObject go, int index)
    {
        gameObject = go;
        _index = index;
        _name = go.transform.Find("taskItem/name")?.gameObject.GetComponent<UILabel>();
        _num = go.transform.Find("taskItem/num")?.gameObject.GetComponent<UILabel>();
        _icon = go.transform.Find("taskItem/icon")?.gameObject.GetComponent<UISprite>();
        _max = go.transform.Find("taskItem/max/max")?.gameObject.GetComponent<UILabel>();
        _count = SetNumVate;
        go.SetActive(false);
    }

    /// <summary>The row's kind: 1 record or first pass, 2 waves, 3 bosses, 4 picked-up gold.</summary>
    public int GetValueByIndex() => _index + (BattleDetailsPanel.FirstKindApplies() ? 0 : 1);

    public void RefreshInfo()
    {
        // Cleared before the kind is chosen, since the row object is reused and a kind without a
        // bonus would otherwise keep the last percentage.
        _gold = 0;
        _extra = 0;
        _extraGold = 0;
        SetNumVate(0);
        var director = SceneControl.Instance;
        var model = GameInfoModel.Instance;
        bool withExtra = false;
        _max?.gameObject.SetActive(false);
        switch (GetValueByIndex())
        {
            // The guarded case has to stand before the plain case 1, which then covers mode 0
            // alone.
            case 1 when model.SelectMode != 0:
                // Kind 1 arises in these modes only when currentWave is above maxfloor, so the
                // difference is at least 1.
                SetName(LanguageManager.GetWord("BattleDetailInfo.upwave", director.currentWave - director.maxfloor));
                _gold = GameInfoModel.CaculateMaxFloorAward(director.maxfloor, director.currentWave);
                if (_max is not null)
                {
                    _max.text = LanguageManager.GetWord("BattleDetailInfo.max");
                    _max.gameObject.SetActive(true);
                }
                break;
            case 1:
                SetName(LanguageManager.GetWord("BattleDetailInfo.pass"));
                _gold = 100;
                break;
            case 2:
                SetName(LanguageManager.GetWord("BattleDetailInfo.wave", StringUtils.GetWaveString((int)director.currentWave, "-")));
                _gold = BattleDetailsPanel.WaveGold();
                withExtra = true;
                break;
            case 3:
                uint bosses = BattleModel.Instance.kill_boss;
                SetName(LanguageManager.GetWord("BattleDetailInfo.boss", bosses));
                _gold = bosses * 25;
                withExtra = true;
                break;
            case 4:
                SetName(LanguageManager.GetWord("BattleDetailInfo.pandora"));
                _gold = BattleDataManager.Instance.GetGold();
                break;
            default:
                // Kinds above 4 end here: row 4 becomes kind 5 when the first kind does not apply.
                // The amounts stay at zero and the name is left as it was.
                return;
        }
        if (withExtra)
        {
            _extra = NetContext.Current.Affix.GetFighterExtraGold(model.SelectDiff);
            // Rounded down: 55 gold with 10 percent is 5.5 and pays 5.
            _extraGold = (uint)MathF.Floor(_gold * (float)_extra / 100f);
        }
        // Writes the zero text again because _extra is known only now, so the percentage is
        // visible before the counting starts.
        SetNumVate(0);
    }

    private void SetName(string text)
    {
        if (_name is not null) _name.text = text;
    }

    /// <summary>
    /// Takes the share of the count from 0 to 1 and applies it to both amounts. With 55 gold, 10
    /// percent and an extra of 5, a share of 0.5 shows "[9F9F9F]0[-]27+[9F9F9F]00[-]2(10%)".
    /// </summary>
    public void SetNumVate(float v)
    {
        if (_num is null) return;
        string text = GetValueString(_gold * v);
        if (_extra != 0)
            text += "+" + GetValueString(_extraGold * v) + "(" + _extra.ToString(CultureInfo.InvariantCulture) + "%)";
        _num.text = text;
    }

    /// <summary>The number padded to three digits with grey zeros: 7 → "[9F9F9F]00[-]7".</summary>
    public static string GetValueString(float x)
    {
        // The cast drops the fraction, so a count shows its full figure only once it is reached.
        // Negative, infinite and NaN inputs become 0.
        uint value = x <= 0 || !float.IsFinite(x) ? 0 : (uint)x;
        string digits = value.ToString(CultureInfo.InvariantCulture);
        // The length is clamped at zero because a negative count would throw for numbers of four
        // digits or more: 1234 gives "[9F9F9F][-]1234".
        return "[9F9F9F]" + new string('0', Math.Max(0, 3 - digits.Length)) + "[-]" + digits;
    }

    public void ShowOpenAnimat()
    {
        gameObject.SetActive(true);
        RefreshInfo();
        _animator = gameObject.GetComponentInChildren<Animator>(true);
        if (_animator is not null)
        {
            // The results open with time stopped, so an animator on scaled time would stand still.
            _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
            // With no controller the left side is null and the comparison is false, so a template
            // without this animation simply shows the row.
            if (_animator.runtimeAnimatorController?.FindState("jiesuan_xinxi_open") >= 0) _animator.Play("jiesuan_xinxi_open", 0, 0f);
        }
        // Counting starts 0.3 after the row appears and lasts 0.4 on unscaled time. The first row
        // counts from 0.7 to 1.1 after the opening and the second from 0.85 to 1.25, so
        // neighbouring counts overlap.
        Tweens.Value(0f, 1f, 0.4f, _count).SetDelay(0.3f).SetUpdate(true).SetEase(Ease.Linear).SetRecyclable();
    }

    public void ShowCloseAnimat()
    {
        if (!gameObject.activeInHierarchy || _animator is null) return;
        if (_animator.runtimeAnimatorController?.FindState("jiesuan_xinxi_close") >= 0) _animator.Play("jiesuan_xinxi_close", 0, 0f);
    }
}

/// <summary>A mission panel of an older battle mode: nothing opens it.</summary>
public sealed class LevelFinishPanel : PanelBase
{
    private GameObject? _bt_CONTINUE;

    protected override void OnEnable()
    {
        // OnEnable can run many times, so the found button doubles as the mark that the setup is
        // done. If the button is missing, the lookup is repeated on the next enable.
        if (_bt_CONTINUE is not null) return;
        _bt_CONTINUE = FindChild("load_out/Startsystem/bt_COLLECT");
        if (_bt_CONTINUE is not null) UIEventListener.Get(_bt_CONTINUE).onClick = ShowSkillInfo;
        if (FindInChild<UILabel>("load_out/MISSION OVER") is { } a) a.text = LanguageManager.GetWord("LevelFinishPanel.MISSIONOVER");
        if (FindInChild<UILabel>("load_out/Startsystem/bt_COLLECT/COLLECT MINERALS") is { } b) b.text = LanguageManager.GetWord("LevelFinishPanel.collectminerals");
    }

    public void ShowSkillInfo(GameObject? go) => CloseView(true, null);
}

/// <summary>The detail panel of the same older mode: its button leaves to the main menu.</summary>
public sealed class LevelFinishDetailPanel : PanelBase
{
    private GameObject? _bt_CONTINUE;

    protected override void OnEnable()
    {
        // The same once-only setup as in LevelFinishPanel, keyed on the button.
        if (_bt_CONTINUE is not null) return;
        _bt_CONTINUE = FindChild("load_out/Startsystem/bt_CONTINUE");
        if (_bt_CONTINUE is not null) UIEventListener.Get(_bt_CONTINUE).onClick = ShowSkillInfo;
        if (FindInChild<UILabel>("load_out/load_out") is { } a) a.text = LanguageManager.GetWord("LevelFinishDetailPanel.mission");
        if (FindInChild<UILabel>("load_out/Startsystem/background/比分score/比分") is { } b) b.text = LanguageManager.GetWord("LevelFinishDetailPanel.score");
        if (FindInChild<UILabel>("load_out/Startsystem/bt_CONTINUE/CONTINUE") is { } c) c.text = LanguageManager.GetWord("LevelFinishDetailPanel.continue");
    }

    public void ShowSkillInfo(GameObject? go)
    {
        CloseView(true, null);
        SceneControl.Instance.SceneChange(1000);
    }
}

/// <summary>
/// The revive offer: asks the server to revive one fighter (1_9) and waits for the reply; free with
/// goods 10008, else 100 gold. One request at a time: its buttons do nothing until the reply, or
/// until the connection drops.
/// </summary>
public sealed class AliveConfirmPanel : PanelBase, IPlayerSeam.IAliveConfirmPanel
{
    public const uint REVIVE_GOODS = 10008;
    public const uint REVIVE_GOLD = 100;
    public const string FreeText = "召回";
    /// <summary>
    /// Shown on the button as the price, while REVIVE_GOLD is what is charged; a change to one
    /// needs the same change to the other.
    /// </summary>
    public const string PriceText = "100";

    private GameObject? _cancelAndOk;
    private UILabel? _content;
    private UILabel? _okLabel;
    private UILabel? _cancelLabel;
    private GameObject? _ok;
    private GameObject? _adsBtn;
    private GameObject? _cancelBtn;
    private GameObject? _reviveBtn;
    private GameObject? _gold;
    private PFighter? _vo;
    /// <summary>
    /// 0 for the offer after the last fighter fell, 1 for the offer from the picker. It selects the
    /// cancel word and decides whether declining leaves the battle.
    /// </summary>
    private uint _type;
    private bool _pending;
    /// <summary>
    /// The context the request went out on. A reply can be expected only while this same context is
    /// current and its link is up.
    /// </summary>
    private NetContext? _pendingOn;

    public uint type => _type;
    public PFighter? vo => _vo;
    public UILabel? okLabel => _okLabel;
    public UILabel? cancelLabel => _cancelLabel;
    public UILabel? content => _content;
    public GameObject? goldIcon => _gold;
    public GameObject? adsButton => _adsBtn;
    public GameObject? cancelButton => _cancelBtn;
    public GameObject? reviveButton => _reviveBtn;

    /// <summary>A revive request is under way on a live connection.</summary>
    public bool pending
    {
        get
        {
            // Reading the property also clears the flag once the context was replaced or its link
            // dropped. No disconnect event is needed: the next tap finds the buttons free again.
            if (_pending && (_pendingOn is null || !ReferenceEquals(_pendingOn, Run.CurrentOrNull?.FindService<NetContext>()) || !_pendingOn.Link.isConnect))
                _pending = false;
            return _pending;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        base.RefreshLanguage();
        _cancelBtn = FindChild("okAndCancel/bt_CANCEL");
        _adsBtn = FindChild("okAndCancel/bt_OK");
        _reviveBtn = FindChild("ok/bt_OK");
        if (_cancelBtn is not null) UIEventListener.Get(_cancelBtn).onClick = CancelHandle;
        if (_adsBtn is not null) UIEventListener.Get(_adsBtn).onClick = ADSHandle;
        if (_reviveBtn is not null) UIEventListener.Get(_reviveBtn).onClick = OKHandle;
        _cancelAndOk = FindChild("okAndCancel");
        _content = FindInChild<UILabel>("YOU WILL LOSE YOUR SHIP!");
        _okLabel = FindInChild<UILabel>("ok/bt_OK/OK");
        _cancelLabel = FindInChild<UILabel>("okAndCancel/bt_CANCEL/CANCEL");
        _ok = FindChild("ok");
        _gold = FindChild("ok/bt_OK/gold");
        Run.Current.Service<GlyphRequests>().Request((FreeText + PriceText).AsSpan());
    }

    /// <summary>The offer after the last fighter fell.</summary>
    public void ShowNormal()
    {
        if (!isOpen) UIManager.Instance.OpenView<AliveConfirmPanel>(true);
        _type = 0;
        // May end up null when there is no current mecha of this type; Send then logs a warning
        // and asks for nothing.
        _vo = (API.CurrentMechaVo as MechaVo)?.fighterVo;
        if (_content is not null) _content.text = LanguageManager.GetWord("AliveConfirmPanel.aliveNum");
        InitPanel();
    }

    /// <summary>The offer from the mecha picker for a fallen fighter.</summary>
    public void ShowDiff6(PFighter value)
    {
        if (!isOpen) UIManager.Instance.OpenView<AliveConfirmPanel>(true);
        _vo = value;
        // Set before InitPanel, which picks the cancel word from it.
        _type = 1;
        if (_content is not null)
            _content.text = LanguageManager.GetWord("AliveConfirmPanel.aliveNum2",
                LanguageManager.GetWord("mechaName" + value.fighterID.ToString(CultureInfo.InvariantCulture)));
        InitPanel();
    }

    public void InitPanel()
    {
        bool ad = BattleScreenHooks.Current.NeedSeeAliveAds();
        _adsBtn?.SetActive(ad);
        // With the advertisement button shown, cancel and revive sit at -144 and 0 to make room;
        // without it they sit at -100 and 100.
        if (_cancelBtn is not null) _cancelBtn.transform.localPosition = new Vector3(ad ? -144 : -100, -24, 0);
        if (_reviveBtn is not null) _reviveBtn.transform.localPosition = new Vector3(ad ? 0 : 100, -24, 0);
        if (_cancelLabel is not null) _cancelLabel.text = LanguageManager.GetWord(_type == 1 ? "ConfirmPanel.cancel" : "ConfirmPanel.exit");
        bool free = HasReviveGoods();
        _gold?.SetActive(!free);
        if (_okLabel is not null)
        {
            _okLabel.text = free ? FreeText : PriceText;
            // The price is moved 16 to the right to leave space for the gold icon; the free text
            // has no icon and is centred.
            _okLabel.transform.localPosition = free ? Vector3.Zero : new Vector3(16, 0, 0);
        }
    }

    private static bool HasReviveGoods() => NetContext.Current.Goods.HasGoods(REVIVE_GOODS);

    public void OKHandle(GameObject? go)
    {
        if (Locked("revive")) return;
        // The goods are checked again at the tap, not taken from what InitPanel displayed, so the
        // way of paying follows the current stock.
        if (HasReviveGoods()) Send(0);
        else MoneyUtil.OkFunc(GameInfoModel.MONEY_TYPE_GOLD, REVIVE_GOLD, OKResult);
    }

    public void OKResult() => Send(1);

    public void ADSHandle(GameObject? go)
    {
        if (Locked("advertisement")) return;
        Send(0);
        BattleScreenHooks.Current.SetNeedShowAds();
    }

    public void CancelHandle(GameObject? go)
    {
        // Declining is locked as well, so the player cannot leave the battle while a revive is on
        // its way.
        if (Locked("decline")) return;
        CloseView(true, null);
        // Only the offer after the last fighter ends the battle when declined; the one from the
        // picker just closes.
        if (_type == 0) BattleScreens.LeaveBattle();
    }

    private bool Locked(string what)
    {
        // Taps during the closing animation are swallowed without a log entry.
        if (isClosing) return true;
        if (!pending) return false;
        DebugLog.Info($"AliveConfirmPanel: a revive request waits for its reply; the {what} tap does nothing");
        return true;
    }

    private void Send(uint reviveType)
    {
        if (_vo is null)
        {
            DebugLog.Warning("AliveConfirmPanel: no fighter to revive");
            return;
        }
        var net = NetContext.Current;
        Module_1.Send_C2S_1_9(net.Requests, _vo.fighterID, reviveType);
        // Takes the link's state instead of plain true: without a connection no reply would come,
        // and the buttons must remain usable.
        _pending = net.Link.isConnect;
        _pendingOn = net;
    }

    /// <summary>Waits for a revive reply in a running battle.</summary>
    bool IPlayerSeam.IAliveConfirmPanel.WaitsForReply =>
        isOpen && pending && SceneChangeManager.Instance.IsFight() && SceneControl.Instance.status == SceneControl.STATUS_PLAYING;

    /// <summary>
    /// Frees the buttons but leaves the panel open, so the player can try again or decline.
    /// </summary>
    void IPlayerSeam.IAliveConfirmPanel.ReplyFailed() => _pending = false;

    void IPlayerSeam.IAliveConfirmPanel.Close()
    {
        // Cleared even when the panel is not open, so that an old request cannot lock the next
        // offer.
        _pending = false;
        if (isOpen) CloseView(true, null);
    }
}

/// <summary>The mecha picker of difficulty 6: the living fighters first, the fallen greyed out after them.</summary>
public sealed class HeroSelectPanel : PanelBase, IPlayerSeam.IHeroSelectPanel
{
    private UIScrollView? _scroll;
    private readonly List<HeroSelectItem> _selectList = new();
    private UILabel? _deadLabel;
    private UILabel? _aliveNumLabel;
    private GameObject? _itemGo;

    public IReadOnlyList<HeroSelectItem> items => _selectList;
    public UILabel? deadLabel => _deadLabel;
    public UILabel? aliveNumLabel => _aliveNumLabel;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        base.RefreshLanguage();
        if (FindInChild<UILabel>("title") is { } title) title.text = LanguageManager.GetWord("HeroSelectPanel.title");
        _deadLabel = FindInChild<UILabel>("chelishu");
        _aliveNumLabel = FindInChild<UILabel>("kefuhuo");
        _scroll = FindInChild<UIScrollView>("Scroll");
        _itemGo = FindChild("Scroll/Item");
        if (_itemGo is null) DebugLog.Error("HeroSelectPanel: the template has no \"Scroll/Item\"");
        Run.Current.Service<GlyphRequests>().Request(HeroSelectItem.GoneText.AsSpan());
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        Time.timeScale = 0;
        if (_deadLabel is not null) _deadLabel.text = LanguageManager.GetWord("HeroSelectPanel.deadNum", FighterManager.Instance.GetDeadNum());
        if (_aliveNumLabel is not null) _aliveNumLabel.text = LanguageManager.GetWord("HeroSelectPanel.aliveNum", BattleModel.Instance.aliveNum);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        // Sets normal speed outright and does not restore whatever value was in force before the
        // picker opened.
        Time.timeScale = 1;
        foreach (var item in _selectList) item.ShowCloseAnimat();
    }

    public void SetList(List<FighterStatusVo> fighterStatusVos)
    {
        _scroll?.ResetPosition();
        // Sorts the caller's own list in place, so its order is changed for the caller too.
        fighterStatusVos.Sort(SortList);
        if (_itemGo is not null) UIScrollCreate.UpdateScrollView(fighterStatusVos, _itemGo, _selectList);
        // Has to follow UpdateScrollView, which fills the item list. An item without an owner
        // ignores taps.
        foreach (var item in _selectList) item.owner = this;
    }

    public static int SortList(FighterStatusVo x, FighterStatusVo y)
    {
        // Living fighters go by ascending id and the fallen come last: living 3 and 1 with fallen
        // 2 become 1, 3, 2. Fallen ones compare as equal, and List.Sort is not stable, so their
        // order among themselves is not fixed.
        if (x.isDead) return y.isDead ? 0 : 1;
        if (y.isDead) return -1;
        return x.fighter.fighterID.CompareTo(y.fighter.fighterID);
    }

    void IPlayerSeam.IHeroSelectPanel.Close()
    {
        if (isOpen) CloseView(true, null);
    }
}

/// <summary>One fighter in the picker: name, firepower, skills; a tap fields it or offers its revive.</summary>
public sealed class HeroSelectItem : UIScrollItem<FighterStatusVo>
{
    public const string GoneText = "已撤离，无法出战";
    private static readonly Color DeadColor = Hex(0x4F4F4F);
    private static readonly Color NameColor = Hex(0x77FEFF);
    private static readonly Color PowerIconColor = Hex(0xD1C18D);

    private Animator? _animator;
    private FighterStatusVo? _vo;
    private UISprite? _icon;
    private UILabel? _name;
    private UILabel? _power;
    private UILabel? _skill1, _skill2;
    private UISprite? _powerIcon;
    public HeroSelectPanel? owner;

    public FighterStatusVo? vo => _vo;
    public UILabel? power => _power;
    public UILabel? skill2 => _skill2;
    public UILabel? nameLabel => _name;

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1 with full alpha: 0x4F4F4F gives 79 / 255, about
    /// 0.31, for each of the three.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        var t = go.transform;
        _animator = go.GetComponentInChildren<Animator>(true);
        _icon = t.Find("Item/icon")?.gameObject.GetComponent<UISprite>();
        _name = t.Find("Item/name")?.gameObject.GetComponent<UILabel>();
        _power = t.Find("Item/power")?.gameObject.GetComponent<UILabel>();
        _skill1 = t.Find("Item/skill1")?.gameObject.GetComponent<UILabel>();
        _skill2 = t.Find("Item/skill2")?.gameObject.GetComponent<UILabel>();
        _powerIcon = t.Find("Item/iconhuoli")?.gameObject.GetComponent<UISprite>();
        if (t.Find("Item") is { } button) UIEventListener.Get(button.gameObject).onClick = SelectHero;
    }

    public override void SetInfo(FighterStatusVo info, int index)
    {
        // Stored before the null check, so a null entry also clears the fighter of a reused item
        // and its taps do nothing.
        _vo = info;
        if (info is null || gameObject is null) return;
        gameObject.SetActive(true);
        // Rows go downwards in steps of 167: index 0 is at 126, index 1 at -41 and index 2 at
        // -208.
        gameObject.transform.localPosition = new Vector3(-24, 126 - index * 167, 0);
        var f = info.fighter;
        var role = GameInfoModel.Instance.GetRoleData(f);
        if (_name is not null) _name.text = LanguageManager.GetWord("mechaName" + f.fighterID.ToString(CultureInfo.InvariantCulture));
        if (_power is not null) _power.text = PowerText(BattleModel.Instance.GetEnhance(f, f.skin, 7));
        if (_icon is not null) _icon.spriteName = role?.iconID ?? "";
        var skills = role?.skill ?? new List<uint>();
        if (_skill1 is not null) _skill1.text = SkillName(skills.Count > 0 ? skills[0] : 0);
        if (_skill2 is not null)
        {
            // The second label appears for exactly two skills. It is switched both ways because
            // the item may have shown another fighter before.
            _skill2.gameObject.SetActive(skills.Count == 2);
            if (skills.Count == 2) _skill2.text = SkillName(skills[1]);
        }
        // The colours below are set for both states, since a reused item would otherwise stay grey
        // after showing a fallen fighter.
        bool dead = info.isDead;
        if (_icon is not null) _icon.color = dead ? ColorUtil.UNACTIVE_COLOR : Color.white;
        if (_name is not null) _name.color = dead ? DeadColor : NameColor;
        if (_power is not null) _power.color = dead ? DeadColor : Color.white;
        if (_skill1 is not null) _skill1.color = dead ? DeadColor : Color.white;
        if (_skill2 is not null) _skill2.color = dead ? DeadColor : Color.white;
        if (_powerIcon is not null) _powerIcon.color = dead ? DeadColor : PowerIconColor;
    }

    /// <summary>Firepower: 100 plus the enhancement, halves to even (12.5 → "112%", 13.5 → "114%").</summary>
    public static string PowerText(float enhance) =>
        ((int)Math.Round(enhance + 100.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string SkillName(uint id)
    {
        // Id 0 means no skill and skips the table lookup; it and an id without a row both pass a
        // null name on.
        var row = id == 0 ? null : DataCenter.Instance.getSysVoByID<SysSkillData>(id);
        return LanguageManager.GetWord(row?.name);
    }

    public void SelectHero(GameObject? go)
    {
        // Also refuses taps while the picker is closing, so a second tap cannot field another
        // fighter during the animation.
        if (_vo is null || owner is null || owner.isClosing || !owner.isOpen) return;
        if (!_vo.isDead)
        {
            FighterManager.Instance.HeroSelectHandle(_vo);
            owner.CloseView(true, null);
        }
        else if (BattleModel.Instance.aliveNum > 0)
        {
            // The picker is not closed here, so declining the revive brings the player back to it.
            UIManager.Instance.GetView<AliveConfirmPanel>()?.ShowDiff6(_vo.fighter);
        }
        else
        {
            NetContext.Current.Ecode.ShowMsg(LanguageManager.GetWord("mechaName" + _vo.fighter.fighterID.ToString(CultureInfo.InvariantCulture)) + GoneText);
        }
    }

    public void ShowOpenAnimat()
    {
        if (_vo is null || gameObject is null) return;
        gameObject.SetActive(true);
        Play("HeroSelectItem_open");
    }

    public void ShowCloseAnimat()
    {
        if (gameObject is { activeSelf: true }) Play("HeroSelectItem_close");
    }

    private void Play(string state)
    {
        if (_animator?.runtimeAnimatorController?.FindState(state) >= 0) _animator.Play(state, 0, 0f);
    }

    public override void Hide()
    {
        // Without a fighter, SelectHero and ShowOpenAnimat return at once, so a hidden item stays
        // inert until the next SetInfo.
        _vo = null;
        gameObject?.SetActive(false);
    }
}
