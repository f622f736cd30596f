/*
 * Builds the screens of a paused battle: the pause menu with its weapon slots, affix rows and
 * talent icons, and a plain overlay that resumes on a press. Awake looks up nodes and wires the
 * buttons, and OpenView then fills the menu from BattleModel, GameInfoModel and the player's affix
 * list. Affix rows start hidden and a timer reveals them one by one. Handlers that close a panel
 * first check isClosing, so a second tap during closing has no effect, and the two resume paths
 * restore the battle clock's time scale themselves.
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
    /// Handle of the reveal timer, with 0 for none; RefreshAffix needs it to cancel an earlier
    /// reveal before starting another.
    /// </summary>
    private int _timer;
    /// <summary>
    /// Index of the next affix row to reveal; it has to go back to 0 whenever the rows are rebuilt.
    /// </summary>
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
        // The order matters: index 0 shows weapon1 and index 1 weapon2. If either node is missing,
        // the count stays below 2 and OpenView fills neither slot.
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
        base.RefreshLanguage();
        SetWord("pause/okAndCancel/bt_OK/label", "ConfirmPanel.goon");
        SetWord("pause/okAndCancel/bt_CANCEL/label", "ConfirmPanel.exit");
        // The first argument is the node's path, so this sentence is the name of a node in the
        // panel and must not be translated or reworded.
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
        FindChild("affix/affixinfo")?.SetActive(applies);
        FindChild("affix/none")?.SetActive(!applies);
        // Gives the label a value for the selected difficulty even when no affix set applies;
        // RefreshAffix writes it again when one does.
        SetBonusText(NetContext.Current.Affix.GetExtraGold(model.SelectDiff));
        RefreshAffix();
        var battle = BattleModel.Instance;
        if (_weapons.Count == 2)
        {
            _weapons[0].SetInfo(battle.weapon1);
            _weapons[1].SetInfo(battle.weapon2);
            // Slot 1 moves left to make room for a second weapon and sits in the middle when slot
            // 2 is empty, which SetInfo has just hidden.
            _weapons[0].gameObject.transform.localPosition = new Vector3(battle.weapon2.weaponID != 0 ? -103 : 0, -41, 0);
        }
    }

    /// <summary>
    /// Mode 1 puts an extra 1 before the difficulty: difficulty 3 gives SectorInfoPanel.diff13 in
    /// mode 1 and SectorInfoPanel.diff3 in other modes.
    /// </summary>
    public static string DiffKey(uint mode, uint diff)
    {
        string d = diff.ToString(CultureInfo.InvariantCulture);
        return "SectorInfoPanel.diff" + (mode == 1 ? "1" + d : d);
    }

    /// <summary>The affix set is the player's for this difficulty: at least two entries, the first being the difficulty.</summary>
    public static bool AffixApplies()
    {
        var list = PlayerVo.Instance.affixList;
        return list.Count >= 2 && list[0] == GameInfoModel.Instance.SelectDiff;
    }

    /// <summary>"{b}%", blue when above 200.</summary>
    public static string BonusText(uint b)
    {
        string text = b.ToString(CultureInfo.InvariantCulture) + "%";
        return b > 200 ? ColorUtil.GetBlueStr(text) : text;
    }

    private void SetBonusText(uint b)
    {
        if (_rewardLabel is not null) _rewardLabel.text = LanguageManager.GetWord("AffixPanel.reward", BonusText(b));
    }

    /// <summary>
    /// Rebuilds the affix rows, the gold bonus and the background heights, then restarts the reveal
    /// from the first row. Without a matching affix set the row list is empty and no timer starts.
    /// </summary>
    public void RefreshAffix()
    {
        var rows = new List<SysAffixData>();
        var list = PlayerVo.Instance.affixList;
        if (AffixApplies())
        {
            // Starts at 1 because entry 0 is the difficulty. Ids without a data row are left out,
            // so the heights and the timer below go by rows.Count and not by the length of the
            // affix list.
            for (int i = 1; i < list.Count; i++)
                if (DataCenter.Instance.getSysVoByID<SysAffixData>(list[i]) is { } row) rows.Add(row);
            uint b = NetContext.Current.Affix.GetExtraGold(list[0]);
            SetBonusText(b);
            _rewardLabel?.gameObject.SetActive(b != 0);
            ShowEffect(b > 200);
        }
        else ShowEffect(false);
        if (_itemGo is not null) UIScrollCreate.UpdateScrollView(rows, _itemGo, _itemList);
        _currentShowIndex = 0;
        foreach (var item in _itemList) item.gameObject?.SetActive(false);
        // An earlier timer left running would call ShowItem as well and advance the shared index,
        // so rows would appear too soon.
        if (_timer != 0) TimerManager.Instance.RemoveEvent(_timer);
        _timer = 0;
        if (rows.Count > 0) _timer = TimerManager.Instance.AddEvent(0, RevealInterval, rows.Count, ShowItem, true);
        // 26 is the row step used in PauseAffixRow.SetInfo, so the two must change together. Three
        // rows give 3 × 26 + 100 = 178, and 190 for the two frames.
        int h = rows.Count * 26 + 100;
        SetHeight("affix/cc_beijing_2", h);
        SetHeight("affix/cc_xq_4", h + 12);
        SetHeight("affix/cc_xq_3", h + 12);
    }

    private void SetHeight(string path, int h)
    {
        if (FindInChild<UISprite>(path) is { } sprite) sprite.height = h;
    }

    /// <summary>
    /// Runs once per timer tick. The bounds check covers a list with fewer items than ticks, and
    /// the index moves on regardless.
    /// </summary>
    private void ShowItem()
    {
        if (_currentShowIndex < _itemList.Count) _itemList[_currentShowIndex].ShowOpenAnimat();
        _currentShowIndex++;
    }

    /// <summary>
    /// The effect is created on the first request to show it and then switched on and off, so a
    /// bonus that stays at 200 or below never loads it.
    /// </summary>
    public void ShowEffect(bool value)
    {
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
        // Stops a second tap during closing from resuming sound, clock and control again.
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

    /// <summary>
    /// The pause menu is not closed and the clock is not touched, so the battle stays paused behind
    /// the guide.
    /// </summary>
    public void OpenGuide(GameObject? go)
    {
        if (isClosing) return;
        UIManager.Instance.OpenView<GuidancePanel>(true);
    }
}

/// <summary>One weapon slot in the pause menu; a tap opens the weapon handbook on it.</summary>
public sealed class GamePauseWeaponItem
{
    public readonly GameObject gameObject;
    private readonly GamePausePanel _owner;
    private readonly UISprite? _weaponIcon;
    private readonly UILabel? _weaponName;
    private WeaponItem? _vo;

    public UISprite? weaponIcon => _weaponIcon;
    public UILabel? weaponName => _weaponName;

    public GamePauseWeaponItem(GameObject node, GamePausePanel owner)
    {
        gameObject = node;
        _owner = owner;
        node.SetActive(true);
        UIEventListener.Get(node).onClick = ShowWeapon;
        _weaponIcon = node.transform.Find("icon")?.gameObject.GetComponent<UISprite>();
        _weaponName = node.transform.Find("wenzi2")?.gameObject.GetComponent<UILabel>();
    }

    /// <summary>
    /// Hides the slot for weapon id 0 or a weapon without a data row, and shows it again when a
    /// usable weapon arrives.
    /// </summary>
    public void SetInfo(WeaponItem vo)
    {
        _vo = vo;
        if (vo.weaponID == 0 || vo.weaponData is not { } row)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        string icon = row.icon.ToString(CultureInfo.InvariantCulture);
        // The skin adds a suffix to the sprite name: icon 5 gives wuqi_a5 without a skin and
        // wuqi_a5_wg_2 with skin 2.
        if (_weaponIcon is not null)
            _weaponIcon.spriteName = row.skin != 0 ? "wuqi_a" + icon + "_wg_" + row.skin.ToString(CultureInfo.InvariantCulture) : "wuqi_a" + icon;
        if (_weaponName is not null) _weaponName.text = LanguageManager.GetWord(row.name);
    }

    /// <summary>
    /// Points the handbook at this weapon before closing the menu. A tap does nothing before
    /// SetInfo has run or while the menu is already closing.
    /// </summary>
    public void ShowWeapon(GameObject? go)
    {
        if (_vo is null || _owner.isClosing) return;
        NetContext.Current.Seams.MechaScreens.HandbookPanel.SetFocus(_vo.weaponID);
        _owner.CloseView(true, null);
    }
}

/// <summary>An affix row of the pause menu: the affix's text, revealed one after another.</summary>
public sealed class PauseAffixRow : UIScrollItem<SysAffixData>
{
    private UILabel? _label;
    private Animator? _animator;
    private SysAffixData? _row;

    public SysAffixData? row => _row;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        _label = go.GetComponentInChildren<UILabel>(true);
        _animator = go.GetComponentInChildren<Animator>(true);
        // The battle's time scale is held back while the menu is open, so an animation on scaled
        // time would not play at its normal speed.
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
    }

    public override void SetInfo(SysAffixData info, int index)
    {
        _row = info;
        if (gameObject is null) return;
        // Rows are stacked downwards 26 units apart: index 2 sits at y = -52.
        gameObject.transform.localPosition = new Vector3(0, -index * 26, 0);
        // An affix without data passes 0 to the text's placeholder.
        if (_label is not null) _label.text = LanguageManager.GetWord(info.desc, info.data.Count > 0 ? info.data[0] : 0);
    }

    /// <summary>
    /// Called from the panel's reveal timer. A row that was hidden in the meantime has no _row and
    /// stays hidden.
    /// </summary>
    public void ShowOpenAnimat()
    {
        if (_row is null || gameObject is null) return;
        gameObject.SetActive(true);
        // A missing animator or controller makes the comparison false, as does a negative state
        // index; the row is then visible without the animation.
        if (_animator?.runtimeAnimatorController?.FindState("AffixItem_open") >= 0) _animator.Play("AffixItem_open", 0, 0f);
    }

    public override void Hide()
    {
        _row = null;
        gameObject?.SetActive(false);
    }
}

/// <summary>The row of learned talents, centred: 120 units apart.</summary>
public sealed class BattleAbility
{
    /// <summary>
    /// StartX uses half of this value, 60, for centring, so a change here needs a matching change
    /// there and in the table.
    /// </summary>
    public const float Spacing = 120f;

    public readonly GameObject gameObject;
    private readonly List<BattleAbilityItem> _list = new();
    /// <summary>
    /// Indexed by talent count. Four icons start at -180 and stand at -180, -60, 60 and 180,
    /// centred on 0.
    /// </summary>
    private static readonly int[] _startX = [0, 0, -60, -120, -180];

    public IReadOnlyList<BattleAbilityItem> items => _list;

    public BattleAbility(GameObject node) => gameObject = node;

    /// <summary>The x of the first talent icon: the table up to four, −60 × (count − 1) beyond.</summary>
    public static float StartX(int count) => count < _startX.Length ? _startX[count] : -60 * (count - 1);

    /// <summary>
    /// Lays out one icon per learned talent. The template node itself serves as the first item and
    /// copies are made when more are needed. Items are kept for the next call, so the list grows
    /// but does not shrink.
    /// </summary>
    public void Refresh()
    {
        var talents = BattleModel.Instance.talentModel.talentList;
        var template = gameObject.transform.Find("abilityItem")?.gameObject;
        if (template is null) return;
        if (_list.Count == 0) _list.Add(new BattleAbilityItem(template));
        if (talents.Count > 0)
        {
            float x0 = StartX(talents.Count);
            for (int i = 0; i < talents.Count; i++)
            {
                if (i >= _list.Count)
                {
                    var copy = Objects.Instantiate(template, template.transform.parent);
                    copy.transform.localPosition = template.transform.localPosition;
                    _list.Add(new BattleAbilityItem(copy));
                }
                var item = _list[i];
                item.gameObject.transform.localPosition = new Vector3(x0 + Spacing * i, -75, 0);
                item.gameObject.SetActive(true);
                item.SetInfo(talents[i]);
            }
        }
        // Hides items left over from a longer list; with no talents this includes the template.
        for (int i = talents.Count; i < _list.Count; i++) _list[i].gameObject.SetActive(false);
    }
}

/// <summary>One talent icon with its name.</summary>
public sealed class BattleAbilityItem
{
    public readonly GameObject gameObject;
    private readonly UILabel? _name;
    private readonly UISprite? _icon;

    public UILabel? name => _name;

    public BattleAbilityItem(GameObject node)
    {
        gameObject = node;
        _name = node.transform.Find("name")?.gameObject.GetComponent<UILabel>();
        _icon = node.transform.Find("icon")?.gameObject.GetComponent<UISprite>();
    }

    public void SetInfo(TalentItem talent)
    {
        string name = BattleModel.Instance.talentModel.GetTalentName(talent.id);
        var row = talent.talentData;
        // The sprite name is cleared when the talent has no data row, so a reused item does not
        // keep the icon of its former talent.
        if (_icon is not null) _icon.spriteName = row?.icon ?? "";
        if (_name is null) return;
        // A talent with a learn_num of 1, or without a row, shows its plain name; otherwise the
        // name is a format text that takes the talent's current value.
        _name.text = row is null || row.learn_num == 1 ? name : WordFormat.Format(name, [talent.GetValue()]);
    }
}

/// <summary>A one-tap overlay that resumes the battle at the first press.</summary>
public sealed class PausePanel : PanelBase
{
    protected override void Awake()
    {
        base.Awake();
        // The toolkit's buttons do not scale on press, so the full-screen button needs no switch for it.
        if (FindChild("background") is { } bg) UIEventListener.Get(bg).onPress = OnPress;
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (FindInChild<UILabel>("label") is { } label) label.text = LanguageManager.GetWord("PausePanel.label");
    }

    public void OnPress(GameObject? go, bool state)
    {
        // Reacts to the press and not to the release, and ignores input until the panel is open.
        // The isClosing check keeps a second press from resuming twice.
        if (!state || !isOpen || isClosing) return;
        CloseView(true, null);
        BattleContext.Current.Clock.RecoverTimeScale();
        BattleModel.Hero?.EnableControl(true);
        FighterManager.Instance.SetShootStatus(true);
        SceneControl.Instance.IsPause = false;
    }
}
