/*
 * Fills the pause menu from the current battle and player data and passes its buttons on to the
 * battle. Awake finds the nodes once and wires the clicks, tolerating missing ones; OpenView then
 * refreshes the contents each time the panel opens. RefreshAffix builds the affix rows hidden, and
 * a repeating timer reveals them one by one through ShowItem. Going on or leaving closes the panel
 * first, and a click that comes while it is closing is ignored.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Player;

/// <summary>
/// The pause menu: mode and difficulty, battle time, learned talents, the affix set with its gold
/// bonus and the two weapon slots; go on, leave, or open the guide book.
/// </summary>
public sealed class GamePausePanel : PanelBase
{
    public const float RevealInterval = 0.12f;

    private UILabel? _modeLabel;
    private BattleAbility? _battleAbility;
    private UILabel? _time;
    private readonly List<GamePauseWeaponItem> _weapons = new();
    private UILabel? _rewardLabel;
    private readonly List<PauseAffixRow> _itemList = new();
    private GameObject? _itemGo;
    private EffectItem? _effect;
    /// <summary>
    /// Id of the reveal timer; 0 means none has been started.
    /// </summary>
    private int _timer;
    private int _currentShowIndex;

    public UILabel? modeLabel => _modeLabel;
    public UILabel? rewardLabel => _rewardLabel;
    public BattleAbility? battleAbility => _battleAbility;
    public IReadOnlyList<GamePauseWeaponItem> weapons => _weapons;
    public IReadOnlyList<PauseAffixRow> affixRows => _itemList;
    public EffectItem? effect => _effect;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _modeLabel = FindInChild<UILabel>("label");
        if (FindChild("talent") is { } talent) _battleAbility = new BattleAbility(talent);
        _time = FindInChild<UILabel>("time");
        // The order matters: index 0 shows weapon1 and index 1 weapon2. If either node is missing
        // the list is short, and OpenView leaves the weapons alone.
        foreach (var path in new[] { "weapon/change1", "weapon/change2" })
            if (FindChild(path) is { } node) _weapons.Add(new GamePauseWeaponItem(node, this));
        _rewardLabel = FindInChild<UILabel>("affix/affixinfo/label");
        _itemGo = FindChild("affix/affixinfo/item");
        if (FindChild("pause/okAndCancel/bt_OK") is { } ok) UIEventListener.Get(ok).onClick = ReturnToGame;
        if (FindChild("pause/okAndCancel/bt_CANCEL") is { } cancel) UIEventListener.Get(cancel).onClick = ExitHandle;
        if (FindChild("pause/guide") is { } guide) UIEventListener.Get(guide).onClick = OpenGuide;
        RefreshLanguage();
    }

    public override int GetLayer() => LayerManager.NormalUILayer;

    public override void RefreshLanguage()
    {
        // Covers the fixed captions only. Mode, time and bonus texts depend on the battle and are
        // set when the view opens.
        base.RefreshLanguage();
        SetWord("pause/okAndCancel/bt_OK/label", "ConfirmPanel.goon");
        SetWord("pause/okAndCancel/bt_CANCEL/label", "ConfirmPanel.exit");
        SetWord("YOU WILL LOSE YOUR SHIP!", "BattleInfoPanel.pause");
        SetWord("pause/guide/label", "GamePausePanel.guide");
        SetWord("affix/none", "GamePausePanel.none");
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        _battleAbility?.Refresh();
        var model = GameInfoModel.Instance;
        if (_modeLabel is not null) _modeLabel.text = LanguageManager.GetWord(DiffKey(model.SelectMode, model.SelectDiff));
        if (_time is not null) _time.text = TimeUtil.GetTimeHhmmss(BattleDataManager.Instance.GetFightTime());
        // The menu's top bar (gold, mail, settings) belongs to the menu: a paused battle keeps it hidden.
        BattleScreenHooks.Current.CloseTopBar();
        bool applies = AffixApplies();
        // Exactly one of the two nodes is shown: the affix details, or the "none" text.
        FindChild("affix/affixinfo")?.SetActive(applies);
        FindChild("affix/none")?.SetActive(!applies);
        SetBonusText(NetContext.Current.Affix.GetExtraGold(model.SelectDiff));
        RefreshAffix();
        var battle = BattleModel.Instance;
        if (_weapons.Count == 2)
        {
            _weapons[0].SetInfo(battle.weapon1);
            _weapons[1].SetInfo(battle.weapon2);
            // The first slot sits in the middle when there is no second weapon (id 0) and moves
            // left to -103 to make room when there is one.
            _weapons[0].gameObject.transform.localPosition = new Vector3(battle.weapon2.weaponID != 0 ? -103 : 0, -41, 0);
        }
    }

    public static string DiffKey(uint mode, uint diff)
    {
        string d = diff.ToString(CultureInfo.InvariantCulture);
        // Mode 1 puts a "1" before the difficulty: difficulty 3 gives "SectorInfoPanel.diff13" in
        // mode 1 and "SectorInfoPanel.diff3" in any other.
        return "SectorInfoPanel.diff" + (mode == 1 ? "1" + d : d);
    }

    /// <summary>The affix set is the player's for this difficulty: at least two entries, the first being the difficulty.</summary>
    public static bool AffixApplies()
    {
        var list = PlayerVo.Instance.affixList;
        // With difficulty 3 selected, a list of 3, 101, 102 applies. The same list does not apply
        // at difficulty 4, nor does a list holding only the 3.
        return list.Count >= 2 && list[0] == GameInfoModel.Instance.SelectDiff;
    }

    /// <summary>"{b}%", blue when above 200.</summary>
    public static string BonusText(uint b)
    {
        string text = b.ToString(CultureInfo.InvariantCulture) + "%";
        // The limit itself stays plain: 200 gives an uncoloured "200%", and 201 is the first value
        // in blue.
        return b > 200 ? ColorUtil.GetBlueStr(text) : text;
    }

    private void SetBonusText(uint b)
    {
        if (_rewardLabel is not null) _rewardLabel.text = LanguageManager.GetWord("AffixPanel.reward", BonusText(b));
    }

    public void RefreshAffix()
    {
        var rows = new List<SysAffixData>();
        var list = PlayerVo.Instance.affixList;
        if (AffixApplies())
        {
            // Starts at 1 because entry 0 is the difficulty, not an affix. Ids without a record
            // are skipped, so there can be fewer rows than ids.
            for (int i = 1; i < list.Count; i++)
                if (DataCenter.Instance.getSysVoByID<SysAffixData>(list[i]) is { } row) rows.Add(row);
            uint b = NetContext.Current.Affix.GetExtraGold(list[0]);
            SetBonusText(b);
            // A bonus of zero hides the label instead of showing "0%"; the glow uses the same
            // limit of 200 as the blue text.
            _rewardLabel?.gameObject.SetActive(b != 0);
            ShowEffect(b > 200);
        }
        else ShowEffect(false);
        if (_itemGo is not null) UIScrollCreate.UpdateScrollView(rows, _itemGo, _itemList);
        _currentShowIndex = 0;
        // All rows start hidden, and ShowItem brings them back in list order.
        foreach (var item in _itemList) item.gameObject?.SetActive(false);
        // An earlier reveal must stop first, or two timers would advance the same index and rows
        // would appear too quickly.
        if (_timer != 0) TimerManager.Instance.RemoveEvent(_timer);
        _timer = 0;
        if (rows.Count > 0) _timer = TimerManager.Instance.AddEvent(0, RevealInterval, rows.Count, ShowItem, true);
        // Each row adds 26 to a base of 100: three rows give 178 for the first background and 190
        // for the other two.
        int h = rows.Count * 26 + 100;
        SetHeight("affix/cc_beijing_2", h);
        SetHeight("affix/cc_xq_4", h + 12);
        SetHeight("affix/cc_xq_3", h + 12);
    }

    private void SetHeight(string path, int h)
    {
        if (FindInChild<UISprite>(path) is { } sprite) sprite.height = h;
    }

    private void ShowItem()
    {
        // The index advances even past the end of the list, so a tick without a matching row does
        // nothing.
        if (_currentShowIndex < _itemList.Count) _itemList[_currentShowIndex].ShowOpenAnimat();
        _currentShowIndex++;
    }

    public void ShowEffect(bool value)
    {
        // The effect is created the first time it is wanted and kept; later calls only switch it
        // on or off. Asking for false before then creates nothing.
        if (value && _effect is null)
        {
            _effect = HudEffects.Show("UI/yuanlicichang_gao", transform, true);
            if (_effect?.go is { } go) go.transform.localPosition = new Vector3(0, 295, 0);
        }
        _effect?.go?.SetActive(value);
    }

    /// <summary>Go on: the battle clock's time scale comes back whether or not a mecha is on the field yet.</summary>
    public void ReturnToGame(GameObject? go)
    {
        // Keeps a second click during the closing animation from resuming the battle twice.
        if (isClosing) return;
        CloseView(true, null);
        SoundManager.Instance.ResumeAll();
        BattleContext.Current.Clock.RecoverTimeScale();
        BattleModel.Hero?.SetIsControling(true);
    }

    /// <summary>Leave: through the battle's loss entry; a battle already passed opens its results as a pass.</summary>
    public void ExitHandle(GameObject? go)
    {
        if (isClosing) return;
        CloseView(true, null);
        BattleScreens.LeaveBattle();
    }

    public void OpenGuide(GameObject? go)
    {
        if (isClosing) return;
        // The pause panel is not closed here, and the battle is not resumed.
        UIManager.Instance.OpenView<GuidancePanel>(true);
    }
}
