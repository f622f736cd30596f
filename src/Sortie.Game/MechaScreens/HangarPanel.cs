/*
 * Turns one mecha's data and the chosen ring tab into the price, level bar, texts and button state
 * of the strengthening screen. SetFighter supplies the mecha, and until it has run every refresh
 * returns early. A refresh goes from SetInfo(MyEvent), which looks up the role row, through
 * SetPropertyHandle, which derives the level, maximum and ability row from _type, to ShowPrice and
 * the four-argument SetInfo. Upgrate acts on the _status and sysAbilityData left by the last
 * refresh. While the panel is open, money changes, mecha replies and chip replies run the same
 * refresh.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// Strengthening of one owned mecha: a ring of seven tabs (display indices 0 to 6); the centred tab
/// shows its level bar, the price of the next level and a button that buys it (3_6) or, on the
/// activation tab once every ability is full, activates it (3_10). A close-up of the mecha lights
/// the parts of the chosen ability and plays a level-up effect on a purchase.
/// </summary>
public sealed class HangarPanel : PanelBase
{
    private FighterController? _fighters; // listened to while open
    private MechaReplies? _mechaReplies; // the roster's mecha changes, while open
    public const uint CAN_UPGRATE = 0, FULL_PHASE = 2, FULL_LEVEL = 3, UN_ACTIVE = 4, CAN_ACTIVE = 5;
    public const float BarTime = 0.4f;
    public const int BarFullLength = 425;
    public const string TabSound = "Music/Effect/ui/ui_biaoqian_anniu_1";
    public const string LevelEffect = "Effect/UI/ui_hangar_effect";

    private PFighter? _pFighter;
    private SysRoleData? _roleData;
    /// <summary>
    /// Display index of the chosen tab. It indexes _propertList, the ability list, the bar scales,
    /// the role's ability rows and the strength row's parts, and goes out as the index byte of a
    /// purchase, so all of them must keep the same order.
    /// </summary>
    private int _type;
    /// <summary>
    /// The initial 1 is none of the named states, so a press before a refresh has set a state
    /// matches no case in Upgrate.
    /// </summary>
    private uint _status = 1;
    /// <summary>
    /// Ability row for the chosen tab at its current level; its price is what the next step costs.
    /// Null when the table has no such row, which hides the price cells and leaves a press without
    /// a purchase.
    /// </summary>
    public SysAbilityData? sysAbilityData;
    /// <summary>
    /// Highest level this role can reach on the tab, whereas max is the scale the bar is measured
    /// against and percent is mymax / max.
    /// </summary>
    public uint mymax;
    public uint max;
    public float percent;
    /// <summary>
    /// Fill that the last bar animation was aimed at, and the start of the next one. It is shared
    /// by the tabs, so a change of tab slides the bar from the old tab's fill to the new one's.
    /// </summary>
    private float _preValue;
    private readonly List<HangarProperty> _propertList = new();
    private UICenterOnChild? _properScrollView;
    private UIProgressBar? _slider;
    private UISprite? _sliderFore, _sliderBack;
    private readonly SetParticleSize _particleSize = new(), _particleSize2 = new();
    private readonly List<PriceCell> _awards = new();
    private GameObject? canbuy;
    private GameObject? upgrateBtn;
    private UILabel? _btnLabel, _progress, _desc, _properDesc, _title;
    private GameObject? _mecha;
    private Transform? _mechaParent;
    private UIModelCamera? _modelCamera;
    /// <summary>
    /// Kept so that a refresh can kill the animation still running; otherwise two tweens would
    /// write the same widths and fill.
    /// </summary>
    private Tween? _lengthTween, _fillTween;

    /// <summary>Shut from a purchase or activation until its reply, so a double tap never buys twice.</summary>
    public readonly ReplyGate buyGate = new(FighterUpgrade_S2C_3_6.Key, FighterActive_S2C_3_10.Key);

    public int type => _type;
    public uint status => _status;
    public float preValue => _preValue;
    public IReadOnlyList<HangarProperty> tabs => _propertList;
    public UICenterOnChild? ring => _properScrollView;
    public IReadOnlyList<PriceCell> priceCells => _awards;
    public GameObject? priceGroup => canbuy;
    public GameObject? button => upgrateBtn;
    public string buttonText => _btnLabel?.text ?? "";
    public string progressText => _progress?.text ?? "";
    public bool progressShown => _progress is not null && _progress.gameObject.activeSelf;
    public string stateText => _desc?.text ?? "";
    public string descText => _properDesc?.text ?? "";
    public UIProgressBar? bar => _slider;
    public int barLength => _sliderFore?.width ?? 0;
    public GameObject? closeUp => _mecha;

    /// <summary>The camera that draws the close-up over this panel (and under the layers above it).</summary>
    public UIModelCamera? modelCamera => _modelCamera;
    public PFighter? fighter => _pFighter;

    private static IMechaMenu Menu => MechaHooks.Current.Menu;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _title = FindInChild<UILabel>("title");
        _properScrollView = FindInChild<UICenterOnChild>("ring/content");
        if (_properScrollView is null) DebugLog.Error("HangarPanel: the template has no tab ring \"ring/content\"");
        else _properScrollView.onCenter = go => SetProperty(go);
        upgrateBtn = FindChild("upgrateBtn");
        if (upgrateBtn is not null) UIEventListener.Get(upgrateBtn).onClick = Upgrate;
        _btnLabel = FindInChild<UILabel>("upgrateBtn/label");
        _slider = FindInChild<UIProgressBar>("bar");
        _sliderFore = FindInChild<UISprite>("bar/blood");
        _sliderBack = FindInChild<UISprite>("bar/background");
        if (FindChild("bar/particle1") is { } p1) _particleSize.Init(p1, 0.85f, 20);
        if (FindChild("bar/particle2") is { } p2) _particleSize2.Init(p2, 0.85f, 30);
        canbuy = FindChild("price/canbuy");
        foreach (string item in new[] { "price/canbuy/item1", "price/canbuy/item2" }) _awards.Add(new PriceCell(FindChild(item)));
        _progress = FindInChild<UILabel>("progress");
        _desc = FindInChild<UILabel>("desc");
        _properDesc = FindInChild<UILabel>("properDesc");
        _mechaParent = FindChild("modelParent")?.transform;
        _modelCamera = FindInChild<UIModelCamera>("modelCamera");
        if (_modelCamera is null) DebugLog.Error("HangarPanel: the template has no \"modelCamera\"; the close-up is not drawn");
        else _modelCamera.drawOver = gameObject;
        // A tab is added even when its template object is missing, so that a position in
        // _propertList stays equal to the display index. Index 0 is the child "property1", index 6
        // is "property7".
        for (int i = 0; i <= 6; i++)
        {
            var go = FindChild("ring/content/property" + (i + 1).ToString(CultureInfo.InvariantCulture));
            if (go is null) DebugLog.Error($"HangarPanel: the template has no tab {i + 1}");
            _propertList.Add(new HangarProperty(i, go));
        }
        // Runs after the tabs exist because it walks _propertList. No mecha is set at this point,
        // so its SetInfo call returns at once.
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (_title is not null) _title.text = LanguageManager.GetWord("HangarPanel.title");
        foreach (var tab in _propertList) tab.RefreshLanguage();
        // State text, description and button label are chosen during a refresh, so a language
        // change has to run one.
        SetInfo(null);
    }

    public void SetFighter(PFighter vo)
    {
        // Must be stored first, since the refresh and both model methods read it. _type is left
        // alone, so a new mecha is shown on the tab chosen last.
        _pFighter = vo;
        SetInfo(null);
        SetModel();
        // Needs the close-up that SetModel has just created; its parts are looked up inside that
        // instance.
        SetModelActive();
        if (_type < _propertList.Count) _properScrollView?.CenterOn(_propertList[_type].gameObject);
        foreach (var tab in _propertList)
        {
            tab.SetFighter(vo);
            tab.RefreshLanguage();
        }
    }

    /// <summary>
    /// The event argument is not read: the method has this shape to serve as the MONEY_CHANGE
    /// listener, and other callers pass null.
    /// </summary>
    public void SetInfo(MyEvent? e)
    {
        if (_pFighter is null) return;
        _roleData = GameInfoModel.Instance.GetRoleData(_pFighter);
        if (_roleData is null)
        {
            DebugLog.Warning($"HangarPanel: no role row {(_pFighter.fighterID * 1000 + _pFighter.skin).ToString(CultureInfo.InvariantCulture)}; the screen keeps its view");
            return;
        }
        SetPropertyHandle();
    }

    /// <summary>The ring's centring callback: lights the centred tab and, when it is a new one, shows it.</summary>
    public void SetProperty(object? centeredObject)
    {
        if (centeredObject is not GameObject go) return;
        HangarProperty? centred = null;
        foreach (var tab in _propertList)
        {
            bool isIt = tab.gameObject == go;
            if (isIt) centred = tab;
            tab.SetStatus(isIt ? HangarProperty.LIGHT : HangarProperty.DARK);
        }
        // Recentring on the tab already shown, as SetFighter does, stops here after the lights are
        // set, so it causes no second refresh and no sound.
        if (centred is null || centred._index == _type) return;
        _type = centred._index;
        SetInfo(null);
        SetModelActive();
        MechaScreenSounds.Play(TabSound);
    }

    public void SetPropertyHandle()
    {
        if (_pFighter is null || _roleData is null) return;
        int i = _type;
        int t = MechaPropertyPanel.abilityList[i];
        uint level = MechaPropertyPanel.LevelAt(_pFighter, i);
        sysAbilityData = GameInfoModel.Instance.GetAbilityDataByType((uint)t, level);
        // Clamped before the cast, because a negative maximum would turn into a huge unsigned
        // number. Zero means the tab has no levels to count, which hides the progress text and the
        // bar.
        mymax = (uint)Math.Max(0, MechaPropertyPanel.GetLevel(i, _roleData));
        if (_progress is not null) _progress.text = level.ToString(CultureInfo.InvariantCulture) + "/" + mymax.ToString(CultureInfo.InvariantCulture);
        bool hasBar = false;
        if (mymax != 0)
        {
            if (i < MechaPropertyPanel.maxValue.Count)
            {
                hasBar = true;
                max = MechaPropertyPanel.maxValue[i];
                percent = mymax / (float)max;
                // Local copy for the fill callback, which runs on later frames. The particles
                // scale with the filled share of the whole scale: with mymax 5, max 10 and level
                // 2, percent is 0.5, the fill ends at 0.4 and the particle size at 0.2.
                float pct = percent;
                // Starts from the width on screen, so a length animation that is cut short goes on
                // from where it stood.
                int from = _sliderFore?.width ?? 0;
                // With mymax 5 and max 10 this is 425 * 5 / 10 = 212, the fraction being dropped.
                // The product is taken as a long, so large maxima do not overflow.
                int to = BarLength(mymax, max);
                _lengthTween?.Kill();
                _lengthTween = Tweens.Value(from, to, BarTime, v =>
                {
                    if (_sliderFore is not null) _sliderFore.width = (int)v;
                    if (_sliderBack is not null) _sliderBack.width = (int)v;
                }).SetEase(Ease.Linear).SetUpdate(true);
                float target = level / (float)mymax;
                _fillTween?.Kill();
                _fillTween = Tweens.Value(_preValue, target, BarTime, v =>
                {
                    if (_slider is not null) _slider.value = v;
                    _particleSize.SetSize(pct * v);
                    _particleSize2.SetSize(pct * v);
                }).SetEase(Ease.Linear).SetUpdate(true);
                // Stored at once, not when the tween ends: a refresh during the animation starts
                // from this target, not from the fill on screen.
                _preValue = target;
            }
            else DebugLog.Warning($"HangarPanel: display index {i.ToString(CultureInfo.InvariantCulture)} has a maximum of {mymax.ToString(CultureInfo.InvariantCulture)} but no bar scale; no bar is drawn");
        }
        _progress?.gameObject.SetActive(mymax != 0);
        ShowPrice(i, t, level);
        string key = t == AbilityType.wingcannons && _roleData.id == 13 ? "PropertyDesc21" : "PropertyDesc" + t.ToString(CultureInfo.InvariantCulture);
        // A role without an entry for this index gets an empty row, which the four-argument
        // SetInfo handles like an ability that is activated rather than levelled.
        var row = i < _roleData.ability.Count ? _roleData.ability[i] : new List<int>();
        SetInfo(level, (int)mymax, row, LanguageManager.GetWord(key));
        // Has to follow SetInfo, which switches the bar on for any levelled ability, even one with
        // a zero maximum or no scale.
        if (!hasBar) _slider?.gameObject.SetActive(false);
    }

    /// <summary>The bar length of a maximum against its scale: 425 at equal.</summary>
    public static int BarLength(uint maximum, uint scale) => scale == 0 ? 0 : (int)(maximum * (long)BarFullLength / scale);

    private void ShowPrice(int i, int t, uint level)
    {
        var price = sysAbilityData?.price;
        if (sysAbilityData is null)
            DebugLog.Warning($"HangarPanel: no ability row {((uint)t * 1000 + level).ToString(CultureInfo.InvariantCulture)} (display index {i.ToString(CultureInfo.InvariantCulture)}); no price and no button");
        // The price is a flat list of pairs, pair j lying at j * 2 and j * 2 + 1. Integer division
        // drops an unpaired last entry: five numbers give two pairs.
        int pairs = price is null ? 0 : price.Count / 2;
        if (pairs > _awards.Count) DebugLog.Warning($"HangarPanel: ability row {sysAbilityData!.unikey.ToString(CultureInfo.InvariantCulture)} names {pairs.ToString(CultureInfo.InvariantCulture)} price pairs; two are shown");
        // Cells without a pair are hidden explicitly, since they may still show the price of the
        // tab seen before.
        for (int j = 0; j < _awards.Count; j++)
        {
            if (j < pairs) _awards[j].SetInfo(price![j * 2], price[j * 2 + 1]);
            else _awards[j].Hide();
        }
        // A single pair moves the group by 50 on x; with none or several it returns to 0, undoing
        // an earlier shift.
        if (canbuy is not null) canbuy.transform.localPosition = new Vector3(pairs == 1 ? 50 : 0, 0, 0);
    }

    /// <summary>
    /// Last step of a refresh: picks _status, the texts and what is visible. A row starting with 1
    /// is an ability bought level by level; anything else is activated once, and its level only
    /// tells whether that has happened.
    /// </summary>
    public void SetInfo(uint level, int max, List<int> row, string content)
    {
        // True with at least one whole price pair. Without it the button stays hidden even when
        // the level or the abilities would allow the step.
        bool priced = sysAbilityData is not null && sysAbilityData.price.Count >= 2;
        if (row.Count > 0 && row[0] == 1)
        {
            _slider?.gameObject.SetActive(true);
            if (_btnLabel is not null) _btnLabel.text = LanguageManager.GetWord("MechaDetailsPanel.levelup");
            if (level < max)
            {
                Show(canbuy, priced);
                Show(upgrateBtn, priced);
                _status = CAN_UPGRATE;
                SetState("HangarPanel.upneed");
            }
            else
            {
                Show(canbuy, false);
                Show(upgrateBtn, false);
                // Both states mean the tab's maximum is reached; the mecha's own level, 5 or not,
                // decides which message Upgrate shows.
                _status = _pFighter?.level == 5 ? FULL_LEVEL : FULL_PHASE;
                SetState("HangarPanel.full");
            }
        }
        else
        {
            if (level == 1)
            {
                SetState("HangarPanel.hasactive");
                Show(upgrateBtn, false);
                Show(canbuy, false);
            }
            else if (_pFighter is not null && FighterController.Instance.IsFullAbility(_pFighter))
            {
                _status = CAN_ACTIVE;
                SetState("HangarPanel.canactive");
                Show(upgrateBtn, priced);
                Show(canbuy, priced);
            }
            else
            {
                _status = UN_ACTIVE;
                SetState("HangarPanel.5active");
                Show(upgrateBtn, false);
                Show(canbuy, false);
            }
            if (_btnLabel is not null) _btnLabel.text = LanguageManager.GetWord("MechaDetailsPanel.active");
            _slider?.gameObject.SetActive(false);
        }
        if (_properDesc is not null) _properDesc.text = content;
    }

    private void SetState(string key)
    {
        if (_desc is not null) _desc.text = LanguageManager.GetWord(key);
    }

    private static void Show(GameObject? go, bool show) => go?.SetActive(show);

    /// <summary>The action button by the screen's state.</summary>
    public void Upgrate(GameObject? go)
    {
        if (_pFighter is null) return;
        // Copied now so that the request carries the mecha and tab of the press, even if _pFighter
        // or _type changes before the callbacks below run.
        uint id = _pFighter.fighterID, skin = _pFighter.skin;
        byte index = (byte)_type;
        var ecode = NetContext.Current.Ecode;
        switch (_status)
        {
            case CAN_UPGRATE when sysAbilityData is not null:
                // The gate is tried inside the OkFunc callback, so it shuts only when a request is
                // really about to go out, not when the button is merely pressed.
                MoneyUtil.OkFunc(sysAbilityData.price, () => buyGate.TrySend(r => Module_3.Send_C2S_3_6(r, id, skin, index)));
                break;
            case CAN_ACTIVE when sysAbilityData is not null:
                MoneyUtil.OkFunc(sysAbilityData.price, () => buyGate.TrySend(r => Module_3.Send_C2S_3_10(r, id, skin, index)));
                break;
            case FULL_PHASE: ecode.ShowErrorMsg(LanguageManager.GetWord("HangarLevelItem.full_phase")); break;
            case FULL_LEVEL: ecode.ShowErrorMsg(LanguageManager.GetWord("HangarLevelItem.full_level")); break;
            case UN_ACTIVE: ecode.ShowErrorMsg(LanguageManager.GetWord("HangarLevelItem.nocondition")); break;
        }
    }

    /// <summary>After a bought level or an activation: the view, the level-up effect and the close-up's parts.</summary>
    public void UpgrateHandle(MyEvent? e)
    {
        // Refreshes first, so the new level, price and state are in place before the effects
        // start.
        SetInfo(null);
        var effect = EffectPool.Instance.GetEffect(LevelEffect, false, false, 0);
        if (effect?.go is { } go && LayerManager.Instance._normalUIContainer is { } container)
        {
            go.transform.SetParent(container.transform, false);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Identity;
            go.transform.localScale = Vector3.One;
            // The effect takes the container's layer on every node, inactive ones included, so
            // that it is drawn by the same camera as the container.
            foreach (var t in go.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = container.layer;
            go.SetActive(true);
        }
        // Only active objects are searched, which limits the animation to the parts SetModelActive
        // has lit. Time 0 restarts it when purchases follow each other quickly.
        if (_mecha?.transform.Find("xqmesh/effect") is { } parts)
            foreach (var animator in parts.gameObject.GetComponentsInChildren<Animator>(false)) animator.Play("lv_effect", 0, 0f);
    }

    // ---- close-up model ----

    public void SetModel()
    {
        // The old close-up goes before the early returns, so a missing mecha or template leaves an
        // empty view instead of the previous mecha.
        if (_mecha is not null) Objects.Destroy(_mecha);
        _mecha = null;
        if (_pFighter is null || _mechaParent is null) return;
        string path = "Model/mecha_xiangqing/xqmesh_" + _pFighter.fighterID.ToString(CultureInfo.InvariantCulture);
        if (Resources.Load<GameObject>(path) is not { } template)
        {
            DebugLog.Warning($"HangarPanel: no close-up \"{path}\"");
            return;
        }
        _mecha = Objects.Instantiate(template, _mechaParent);
        _mecha.transform.localPosition = Vector3.Zero;
        _mecha.transform.localRotation = Quaternion.Identity;
        _mecha.transform.localScale = Vector3.One;
        // Only the model camera sees the close-up, drawn over the panel.
        foreach (var t in _mecha.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = LayerManager.ModelLayer;
    }

    public void SetModelActive()
    {
        if (_mecha?.transform.Find("xqmesh/effect") is not { } parts || _pFighter is null) return;
        // All parts go dark before the row is looked up; a missing row, or a tab beyond its list,
        // therefore leaves none lit rather than those of the last tab.
        for (int i = 0; i < parts.childCount; i++) parts.GetChild(i).gameObject.SetActive(false);
        var row = DataCenter.Instance.getSysVoByID<SysStrengthData>(_pFighter.fighterID, false);
        if (row is null)
        {
            DebugLog.Warning($"HangarPanel: no strength row {_pFighter.fighterID.ToString(CultureInfo.InvariantCulture)}; no part is lit");
            return;
        }
        if (_type >= row.active_part.Count) return;
        // Part names that the model does not have are skipped.
        foreach (string name in row.active_part[_type]) parts.Find(name)?.gameObject.SetActive(true);
    }

    // ---- lifecycle ----

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(true);
        Menu.ShowInfo(3);
        Menu.ShowReturn(true, BackHandle, true);
        // Paired with the removal in CloseView; both must name the same event and method.
        CommonDispatcher.Instance.addEventListener(CommonEnum.MONEY_CHANGE, SetInfo);
        Listen();
        Menu.ShowCapsule(false);
        TimerManager.Instance.AddOnce(0.8f, () => { foreach (var tab in _propertList) tab.RefreshStatus(); }, true);
    }

    public void BackHandle()
    {
        TimerManager.Instance.AddOnce(0.5f, () =>
        {
            UIManager.Instance.GetView<MaskPanel>()?.TweenToShow(0.3f, false, null);
            // The close starts together with the mask's fade-in. The capsule, the menu and the
            // details panel come back only in the close callback, once this panel has gone.
            UIManager.Instance.CloseView<HangarPanel>(true, () =>
            {
                UIManager.Instance.GetView<MaskPanel>()?.TweenToHide(0.1f, false, null);
                Menu.ShowCapsule(true);
                Menu.HandleCloseAction(0);
                Menu.PlayShowAction();
                UIManager.Instance.OpenView<MechaDetailsPanel>(true);
            });
        }, true);
    }

    /// <summary>
    /// Undoes OpenView's info, return button and listeners. The capsule is not shown again here but
    /// in BackHandle's callback.
    /// </summary>
    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        Menu.ShowInfo(0);
        Menu.ShowReturn(false, null, true);
        CommonDispatcher.Instance.removeEventListener(CommonEnum.MONEY_CHANGE, SetInfo);
        Unlisten();
    }

    // The money changes locally as well as by replies and stays on the common dispatcher's named
    // event; the mecha's levels, skins, abilities and the chips follow their replies while open.
    private void Listen()
    {
        // Drops earlier subscriptions first, so opening an already open panel does not make one
        // reply run the handlers twice.
        Unlisten();
        (_mechaReplies ??= new MechaReplies(() => UpgrateHandle(null), abilities: true)).Listen();
        // The instance is remembered so that Unlisten detaches from the very controller that was
        // subscribed to.
        _fighters = FighterController.Instance;
        _fighters.ChipsInfoReceived += OnChipsInfo;
    }

    private void Unlisten()
    {
        _mechaReplies?.Unlisten();
        if (_fighters is not null)
        {
            _fighters.ChipsInfoReceived -= OnChipsInfo;
        }
        _fighters = null;
    }

    /// <summary>
    /// Only refreshes the view, without the level-up effect that mecha replies play through
    /// UpgrateHandle.
    /// </summary>
    private void OnChipsInfo(FighterChipsInfo_S2C_3_11 reply) => SetInfo(null);
}
