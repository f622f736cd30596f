/*
 * Holds a mecha, one of its skins and the role row of that pair, and redraws the texts, overlay,
 * skill icons and element ring from them. SetMecha is the entry: it opens the view, then
 * SetCurrentMecha chooses the skin and role row, fills the capsule and calls RefreshInfo. The
 * arrows run through Slide and Bring, which end in SetCurrentMechaOBJ and the same RefreshInfo.
 * Wear and unlock requests leave through reply gates, and the reply listener, live from OpenView
 * to CloseView, triggers the redraw.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// One mecha: its skins as a carousel on the capsule's model, name, job, level, skills, passive
/// with the skin's extra values, the element ring and, for a skin not owned, where it is obtained.
/// The ability bars stand beside it; the top bar's left button leads to strengthening.
/// </summary>
public sealed class MechaDetailsPanel : PanelBase
{
    private MechaReplies? _mechaReplies; // the roster's mecha changes, while open
    public const float _moveTime = 0.1f;
    public const string ArrowSound = "Music/Effect/ui/ui_biaoqian_anniu_1";
    /// <summary>Words before a skin's extra values: they count for the whole series, or while this skin flies.</summary>
    public const string SeriesPrefixKey = "MechaDetailsPanel.series";
    public const string CurrentPrefixKey = "MechaDetailsPanel.current";

    private PFighter? _currentFightVo;
    private PSkin? _currentSkin;
    private List<PSkin> _skinList = new();
    /// <summary>
    /// Moves at the start of a slide, while _currentSkin changes at its end: the arrows' visibility
    /// follows this index, but Bring steps from the skin.
    /// </summary>
    private int _currentIndex;
    /// <summary>
    /// True until the first complete redraw, which delays the ring; it is not set back on close.
    /// </summary>
    private bool _first = true;
    /// <summary>
    /// Row for the mecha and _currentSkin together; whoever changes the skin must fetch it again
    /// before RefreshInfo, or texts and model disagree.
    /// </summary>
    private SysRoleData? _roleData;
    // Nothing in the client fills the debris counter: both counts stay 0, so the parts refusal never applies.
    private readonly uint _debrisNum = 0;
    private readonly uint _needNum = 0;
    /// <summary>
    /// The skill whose icon stands in info1, kept so that a redraw with the same row leaves the
    /// running icon alone.
    /// </summary>
    private SysSkillData? _skillData;
    private Animator? _skillIconAnimator;
    private Animator? _skillIconAnimator2;
    private Animator? _maskAnimator;
    private readonly List<MechaProperty> _propertList = new();
    private UICenterOnChild? _properScrollView;
    /// <summary>
    /// Set by Slide and cleared on each way out of Bring; while it is set the arrows do nothing.
    /// </summary>
    private bool _sliding;

    private UILabel? _name, _jobText, _level, _select, _skill1, _skill2, _passive, _getInfo, _debris, _useLabel;
    private UISprite? _jobIcon;
    private GameObject? _info1, _info3, _useBtn, _preBtn, _nextBtn;

    /// <summary>Shut from a skin-wear or unlock request until its reply.</summary>
    public readonly ReplyGate skinGate = new(FighterChangeSkin_S2C_3_8.Key);
    public readonly ReplyGate unlockGate = new(FighterLevelUp_S2C_3_5.Key);

    public PFighter? currentFighter => _currentFightVo;
    public PSkin? currentSkin => _currentSkin;
    public int currentIndex => _currentIndex;
    public bool isSliding => _sliding;
    public IReadOnlyList<MechaProperty> markers => _propertList;
    public UICenterOnChild? ring => _properScrollView;
    public string nameText => _name?.text ?? "";
    public string getInfoText => _getInfo?.text ?? "";
    public string passiveText => _passive?.text ?? "";
    public bool useShown => _useBtn is { activeSelf: true };
    public bool selectShown => _select is not null && _select.gameObject.activeSelf && _select.text.Length > 0;
    public bool preShown => _preBtn is { activeSelf: true };
    public bool nextShown => _nextBtn is { activeSelf: true };
    public GameObject? firstSkillPanel => _info1;
    public GameObject? secondSkillPanel => _info3;
    /// <summary>
    /// Last overlay state asked for, recorded even when the template has no animator.
    /// </summary>
    public string? overlayState { get; private set; }

    private static IMechaMenu Menu => MechaHooks.Current.Menu;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _name = Label("name");
        _jobText = Label("jobText");
        _jobIcon = FindInChild<UISprite>("jobIcon");
        _level = Label("level");
        _select = Label("select");
        _info1 = FindChild("info1");
        _info3 = FindChild("info3");
        _skill1 = Label("info1/label");
        _skill2 = Label("info3/label");
        _passive = Label("passive");
        _getInfo = Label("Notobtained/getinfo");
        _debris = Label("Notobtained/debris");
        _maskAnimator = FindInChild<Animator>("Notobtained");
        if (_maskAnimator is not null) _maskAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
        _useBtn = BindClick("useBtn", _ => ChangeSkin());
        _useLabel = Label("useBtn/label");
        _preBtn = BindClick("preBtn", _ => PreHandle());
        _nextBtn = BindClick("nextBtn", _ => NextHandle());
        BindClick("Notobtained/unlock", LevelUpHandle);
        BindClick("comment", CommentHandle);
        _properScrollView = FindInChild<UICenterOnChild>("shuxing/shuxing/content");
        // Slots are numbered 1 to 5 like the elements, so element e sits at list index e - 1. A
        // missing slot still gets a marker, which keeps the list at five entries and the later
        // indexes right.
        for (int e = 1; e <= 5; e++)
        {
            var slot = FindChild("shuxing/shuxing/content/property" + e.ToString(CultureInfo.InvariantCulture));
            if (slot is null) DebugLog.Error($"MechaDetailsPanel: the template has no element slot {e}");
            _propertList.Add(new MechaProperty(e, slot));
        }
        RefreshLanguage();
    }

    private UILabel? Label(string path)
    {
        var label = FindInChild<UILabel>(path);
        // A missing label is reported and returned as null; the users of these fields check for
        // null, so the rest of the screen still draws.
        if (label is null) DebugLog.Error($"MechaDetailsPanel: the template has no label \"{path}\"");
        return label;
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("jobCaption", "MechaDetailsPanel.job");
        SetWord("Notobtained/caption", "HangarPanel.notactive");
        SetWord("shuxing/caption", "MechaDetailsPanel.property");
        SetWord("shuxing/current", "MechaDetailsPanel.currentproperty");
        SetWord("Notobtained/unlock/label", "MechaDetailsPanel.levelup");
        if (_useLabel is not null) _useLabel.text = LanguageManager.GetWord("MechaDetailsPanel.select");
        if (_debris is not null)
            _debris.text = LanguageManager.GetWord("MechaDetailsPanel.debris") + _debrisNum.ToString(CultureInfo.InvariantCulture) + "/" + _needNum.ToString(CultureInfo.InvariantCulture);
        foreach (var marker in _propertList) marker.RefreshLanguage();
    }

    // ---- entry ----

    public void SetMecha(PFighter fighterVo)
    {
        // Opening the view runs RefreshInfo and ShowBtn. With the fighter cleared, the first
        // returns at once and the second leaves the left button alone, so the mecha shown before
        // is not drawn again.
        _currentFightVo = null;
        UIManager.Instance.OpenView<MechaDetailsPanel>(true);
        SetCurrentMecha(fighterVo);
        // Must follow SetCurrentMecha, whose redraw has just started an overlay state from 0. For
        // an owned skin, time 1 jumps to the end of the closing state, so the overlay does not
        // play its closing on entry.
        if (IsOwnedSkin()) PlayOverlay("Notobtained_close", 1f);
        else PlayOverlay("Notobtained_open", 0f);
        // IndexOf gives -1 for a skin outside the list; Max turns that into 0, so the arrows start
        // from a valid position.
        _currentIndex = _currentSkin is null ? 0 : Math.Max(0, _skinList.IndexOf(_currentSkin));
        UpdateBtn();
    }

    public void SetCurrentMecha(PFighter fighter)
    {
        _currentFightVo = fighter;
        _skinList = fighter.skinList;
        // The worn skin comes first, then the first in the list, then null. With null the capsule
        // still gets fighter.skin, but RefreshInfo returns before drawing.
        _currentSkin = _skinList.Find(s => s.skin == fighter.skin) ?? (_skinList.Count > 0 ? _skinList[0] : null);
        if (_currentSkin is null) DebugLog.Warning($"MechaDetailsPanel: mecha {fighter.fighterID.ToString(CultureInfo.InvariantCulture)} lists no skins");
        _roleData = GameInfoModel.Instance.GetRoleData(fighter.fighterID, _currentSkin?.skin ?? fighter.skin);
        Menu.SetCecha(fighter.fighterID, _currentSkin?.skin ?? fighter.skin, fighter.level);
        RefreshInfo(null);
    }

    public void SetCurrentMechaOBJ(PSkin skin)
    {
        // End of a slide: Slide has already moved _currentIndex, so it is left untouched here. A
        // caller from elsewhere would have to set the index and call UpdateBtn itself.
        if (_currentFightVo is null) return;
        _currentSkin = skin;
        _roleData = GameInfoModel.Instance.GetRoleData(skin.fighterID, skin.skin);
        Menu.SetCecha(_currentFightVo.fighterID, skin.skin, _currentFightVo.level);
        RefreshInfo(null);
    }

    private bool IsOwnedSkin() => _currentSkin is { isOwn: true };

    private bool IsOwnedMecha() => _currentFightVo is { status: FightEnum.STATUS_OWNED };

    private void PlayOverlay(string state, float normalizedTime)
    {
        // The time is normalised: 0 plays the state from its start, 1 shows its end.
        overlayState = state;
        _maskAnimator?.Play(state, 0, normalizedTime);
    }

    // ---- drawing ----

    public void RefreshInfo(MyEvent? e)
    {
        // Runs on entry, after a slide, on opening and on the roster's replies, so it rewrites the
        // screen from the current fields and must stay repeatable. The event argument is not read.
        var fighter = _currentFightVo;
        if (fighter is null || _currentSkin is null) return;
        var role = _roleData;
        if (role is null)
        {
            // The logged number is mecha times 1000 plus skin: mecha 12 with skin 3 gives 12003.
            DebugLog.Warning($"MechaDetailsPanel: no role row {(fighter.fighterID * 1000 + _currentSkin.skin).ToString(CultureInfo.InvariantCulture)}; the screen keeps its texts");
            return;
        }
        var words = (Func<string?, string>)(k => LanguageManager.GetWord(k));
        if (_name is not null) _name.text = words("mechaName" + role.id.ToString(CultureInfo.InvariantCulture));
        if (_getInfo is not null) _getInfo.text = GetInfoContent();
        // the second skill panel: the role's second skill, or its only one
        if (role.skill.Count > 0 && SkillRow(role.skill[role.skill.Count >= 2 ? 1 : 0]) is { } second)
        {
            if (_skill2 is not null) _skill2.text = words(second.name) + " : " + words(second.desc);
            // This icon is rebuilt on each redraw. InitSkillAnimat destroys the animator's object
            // passed in, so its result has to be stored back.
            _skillIconAnimator2 = InitSkillAnimat(second, _skillIconAnimator2, 3);
        }
        if (role.job is >= 1 and <= 3)
        {
            string job = role.job.ToString(CultureInfo.InvariantCulture);
            if (_jobText is not null) _jobText.text = words("MechaDetailsPanel.job" + job);
            if (_jobIcon is not null) _jobIcon.spriteName = "zy_icon_" + job;
        }
        if (_level is not null)
        {
            _level.text = "Lv " + fighter.level.ToString(CultureInfo.InvariantCulture);
            // The level is hidden for a skin not owned, even when the mecha itself is owned.
            _level.gameObject.SetActive(IsOwnedSkin());
        }
        if (_info1 is not null) _info1.transform.localPosition = new Vector3(-228, -218, 0);
        ShowBtn();
        // Skills 7 and 9 put 7 in info1 and 9 in info3. A single skill 7 goes to info3 and info1
        // is hidden, as it also is when the first skill's row is missing.
        if (role.skill.Count >= 2 && SkillRow(role.skill[0]) is { } first)
        {
            // Compared by reference: while the row object is the same, the icon is neither
            // destroyed nor built again.
            if (!ReferenceEquals(first, _skillData))
            {
                _skillData = first;
                _skillIconAnimator = InitSkillAnimat(first, _skillIconAnimator, 1);
            }
            if (_skill1 is not null) _skill1.text = words(first.name) + " : " + words(first.desc);
            _info1?.SetActive(true);
        }
        else _info1?.SetActive(false);
        // Without info1 the second panel moves up 70 units, from -326 to -256, into the space
        // left.
        if (_info3 is not null) _info3.transform.localPosition = new Vector3(68, role.skill.Count >= 2 ? -326 : -256, 0);
        if (_passive is not null) _passive.text = GetPassContent();
        // Both must be owned: an unowned skin of an owned mecha takes the other branch, with the
        // overlay open and no use button.
        if (IsOwnedMecha() && IsOwnedSkin())
        {
            // The use button and the "selected" label exclude each other: the worn skin shows the
            // label, another owned one the button.
            bool worn = _currentSkin.skin == fighter.skin;
            _useBtn?.SetActive(!worn);
            PlayOverlay("Notobtained_close", 0f);
            if (_select is not null)
            {
                _select.gameObject.SetActive(worn);
                _select.text = worn ? words("MechaDetailsPanel.select") : "";
            }
        }
        else
        {
            _useBtn?.SetActive(false);
            PlayOverlay("Notobtained_open", 0f);
            if (_select is not null)
            {
                // The label stays active with empty text, which is why selectShown also tests the
                // length.
                _select.gameObject.SetActive(true);
                _select.text = "";
            }
        }
        // The first complete draw sets the ring 0.05 s later through the timer, later draws at
        // once. SetPorperty reads the fields when it runs, so the delayed call shows whatever
        // mecha and skin are current by then.
        if (_first)
        {
            _first = false;
            TimerManager.Instance.AddOnce(0.05f, SetPorperty, true);
        }
        else SetPorperty();
        // Keeps the ability bars on the skin in view, when that panel exists.
        UIManager.Instance.GetView<MechaPropertyPanel>()?.Show(fighter, _currentSkin.skin);
    }

    private static SysSkillData? SkillRow(uint id)
    {
        // A missing row is logged and comes back as null; RefreshInfo then hides info1 for a first
        // skill, or leaves info3's text and icon as they were for a second.
        var row = DataCenter.Instance.getSysVoByID<SysSkillData>(id, false);
        if (row is null) DebugLog.Warning($"MechaDetailsPanel: no skill row {id.ToString(CultureInfo.InvariantCulture)}");
        return row;
    }

    /// <summary>Builds a skill panel's animated icon: the old one goes, the resource <c>aniamt</c> comes under "info" + index + "/icon/animat".</summary>
    public Animator? InitSkillAnimat(SysSkillData data, Animator? animator, int index)
    {
        string panelPath = "info" + index.ToString(CultureInfo.InvariantCulture);
        // The old object goes before the early returns below, so a caller must overwrite its
        // animator even with a null result, or it keeps a destroyed one.
        if (animator is not null) Objects.Destroy(animator.gameObject);
        if (FindInChild<UISprite>(panelPath + "/icon") is { } icon) icon.spriteName = data.icon;
        if (string.IsNullOrEmpty(data.aniamt)) return null;
        var holder = FindChild(panelPath + "/icon/animat");
        if (holder is null || Resources.Load<GameObject>(data.aniamt) is not { } template)
        {
            DebugLog.Warning($"MechaDetailsPanel: skill {data.unikey.ToString(CultureInfo.InvariantCulture)} names the animated icon \"{data.aniamt}\", which is missing or has no place");
            return null;
        }
        var go = Objects.Instantiate(template, holder.transform);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        // The copy brings the template's layers; the whole tree, inactive children included, takes
        // the panel's layer so that it is treated like the rest of the panel.
        foreach (var t in go.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = gameObject.layer;
        // Only a sprite below the root gets the skill's icon name; if the one found sits on the
        // root itself, it keeps its own.
        if (go.GetComponentInChildren<UISprite>(true) is { } sprite && sprite.gameObject != go) sprite.spriteName = data.icon;
        var result = go.GetComponentInChildren<Animator>(true);
        if (result is not null) result.updateMode = AnimatorUpdateMode.UnscaledTime;
        return result;
    }

    /// <summary>The where-to-get text of the skin in view: empty when it is owned.</summary>
    public string GetInfoContent()
    {
        if (_currentSkin is null || IsOwnedSkin() || _roleData is null) return "";
        var role = _roleData;
        // get_desc holds a kind and then its argument: 2, 5 reads the word
        // "MechaDetailsPanel.getWay5". An empty list becomes MaxValue, which matches no case and
        // ends in the warning below.
        uint kind = role.get_desc.Count > 0 ? role.get_desc[0] : uint.MaxValue;
        uint arg = role.get_desc.Count > 1 ? role.get_desc[1] : 0;
        string inner = "";
        switch (kind)
        {
            case 0:
                inner = LanguageManager.GetWord("MechaDetailsPanel.getStart1", ColorUtil.GetBlueStr(SectorName(arg)));
                break;
            case 1:
                // The sector's difficulty comes from the first mode entry, or "0" when there is
                // none.
                string diff = role.mode.Count > 0 ? role.mode[0].ToString(CultureInfo.InvariantCulture) : "0";
                inner = LanguageManager.GetWord("MechaDetailsPanel.getStart2", ColorUtil.GetBlueStr(SectorName(arg)), ColorUtil.GetBlueStr(LanguageManager.GetWord("SectorInfoPanel.diff" + diff)));
                break;
            case 2:
                inner = LanguageManager.GetWord("MechaDetailsPanel.getWay" + arg.ToString(CultureInfo.InvariantCulture));
                break;
            case 3:
                // Looks for the achievement that awards this skin's goods. Finding none leaves the
                // text empty, which leads to the warning below.
                var row = SectorController.Instance.GetAchievementDataByAwardID(GoodsController.GetSkinGoodsID(_currentSkin));
                if (row is not null)
                {
                    string content = LanguageManager.GetWord(row.content, 0, row.value);
                    // The achievement's words are filled with progress 0 and its target. Removing
                    // "0/" turns a text such as "0/30" into "30", so that the goal is shown
                    // without a progress count.
                    inner = LanguageManager.GetWord("MechaDetailsPanel.getInfo", ColorUtil.GetBlueStr(content)).Replace("0/", "", StringComparison.Ordinal);
                }
                break;
        }
        if (inner.Length == 0)
        {
            // "Obtained from" with nothing after it reads as a broken line: the band keeps its caption and leaves the line out.
            DebugLog.Warning($"MechaDetailsPanel: role {role.unikey.ToString(CultureInfo.InvariantCulture)} gives no way to obtain skin {_currentSkin.skin.ToString(CultureInfo.InvariantCulture)} (get_desc {string.Join(",", role.get_desc)})");
            return "";
        }
        return LanguageManager.GetWord("HangarPanel.getinfo", inner);
    }

    private static string SectorName(uint id)
    {
        // A missing sector gives an empty name, and the sentence around it is still built.
        var row = DataCenter.Instance.getSysVoByID<SysSectorData>(id, false);
        if (row is null) DebugLog.Warning($"MechaDetailsPanel: no sector row {id.ToString(CultureInfo.InvariantCulture)}");
        return row is null ? "" : LanguageManager.GetWord(row.name);
    }

    /// <summary>The passive's text, with the skin's extra values after it.</summary>
    public string GetPassContent()
    {
        if (_roleData is null) return "";
        var role = _roleData;
        string text = string.IsNullOrEmpty(role.passive_skill) ? ""
            : LanguageManager.GetWord(role.passive_skill, FighterController.Instance.GetPassSkillContent(role));
        // With no passive text, the third passive value is shown as a power bonus: values 4, 1, 25
        // give "25", and fewer than three give "0".
        if (text.Length == 0)
        {
            string value = role.passive_skill_value.Count > 2 ? role.passive_skill_value[2].ToString(CultureInfo.InvariantCulture) : "0";
            text = LanguageManager.GetWord("MechaDetailsPanel.poweradd", value);
        }
        // The extra values go on a line of their own, with the bracketed codes opening and closing
        // their colour.
        if (_currentSkin is { other_value.Count: > 0 }) text += "\n[FA8A22]" + ShowOtherValue() + "[-]";
        return text;
    }

    /// <summary>The skin's extra values, behind the series or the current-mecha prefix.</summary>
    public string ShowOtherValue() => OtherValueText(_currentSkin?.other_value);

    public static string OtherValueText(IReadOnlyList<PKv>? values)
    {
        if (values is null || values.Count == 0) return "";
        // The first pair alone picks the prefix, and each key's last digit picks the word. Key 12
        // with value 5 gives the series prefix and "PropertyExtra2" filled with 5; a first key of
        // 3 gives the current-mecha prefix and "PropertyExtra3".
        var text = new StringBuilder(LanguageManager.GetWord(values[0].key > 10 ? SeriesPrefixKey : CurrentPrefixKey));
        foreach (var kv in values)
            text.Append(LanguageManager.GetWord("PropertyExtra" + (kv.key % 10).ToString(CultureInfo.InvariantCulture), kv.val.ToString(CultureInfo.InvariantCulture)));
        return text.ToString();
    }

    // ---- element ring ----

    /// <summary>fix(v): the element index wrapped into 0 to 4.</summary>
    public static int Fix(int v) => v < 0 ? v + 5 : v < 5 ? v : v % 5;

    public void SetPorperty()
    {
        // Also reached from the timer, so the fields are checked again here.
        if (_roleData is null || _currentFightVo is null || _propertList.Count < 5) return;
        int p = (int)_roleData.property;
        if (p is < 1 or > 5)
        {
            DebugLog.Warning($"MechaDetailsPanel: role {_roleData.unikey.ToString(CultureInfo.InvariantCulture)} has element {p.ToString(CultureInfo.InvariantCulture)}; the ring is left as it was");
            return;
        }
        // Elements count from 1, markers from 0. Only the selected marker is given the fighter
        // here; the others just change status.
        _propertList[p - 1].SetVo(_currentFightVo);
        _propertList[p - 1].SetStatus(MechaProperty.SELECT);
        for (int k = 0; k < 5; k++)
        {
            if (k == p - 1) continue;
            // The two neighbours on the ring are lit and the other two dark. Element 1 selects
            // index 0, lights 4 (Fix(-1)) and 1, and darkens 2 and 3; element 5 selects 4 and
            // lights 3 and 0 (Fix(5)).
            _propertList[k].SetStatus(k == Fix(p - 2) || k == Fix(p) ? MechaProperty.LIGHT : MechaProperty.DARK);
        }
        _properScrollView?.CenterOn(_propertList[p - 1].slot);
    }

    // ---- carousel ----

    public void UpdateBtn()
    {
        // At either end the arrow that would leave the list is hidden; an empty list or a single
        // skin hides both.
        _preBtn?.SetActive(_currentIndex > 0);
        _nextBtn?.SetActive(_currentIndex < _skinList.Count - 1);
    }

    public void NextHandle() => Slide(+1);

    public void PreHandle() => Slide(-1);

    /// <summary>The old model leaves on the side of the arrow, the next skin's enters from the other side; arrows wait while a slide runs.</summary>
    private void Slide(int step)
    {
        if (_sliding || _currentFightVo is null) return;
        int next = _currentIndex + step;
        if (next < 0 || next >= _skinList.Count) return;
        _sliding = true;
        MechaScreenSounds.Play(ArrowSound);
        // The index moves before the animation, so the arrows are already right while the model
        // slides; the texts follow at the end.
        _currentIndex = next;
        UpdateBtn();
        var model = Menu.CapsuleModel;
        // With no model there is nothing to slide out, so the skin change runs at once; Bring then
        // clears _sliding.
        if (model is null)
        {
            if (step > 0) NextMecha(); else PreMecha();
            return;
        }
        var from = model.localPosition;
        // The model moves one unit along x in 0.1 s, right for next and left for previous, and its
        // completion brings in the following skin.
        Tweens.Value(from, from + new Vector3(step, 0, 0), _moveTime, v => model.localPosition = v)
            .SetEase(Ease.InSine).SetUpdate(true).OnComplete(step > 0 ? NextMecha : PreMecha);
    }

    public void NextMecha() => Bring(+1);

    public void PreMecha() => Bring(-1);

    private void Bring(int step)
    {
        // Counts from the skin still shown, not from _currentIndex, which Slide has already moved.
        // With no current skin, -1 + 1 gives index 0 for next, while previous falls out of range.
        int at = _currentSkin is null ? -1 : _skinList.IndexOf(_currentSkin);
        int index = at + step;
        if (_currentFightVo is null || index < 0 || index >= _skinList.Count)
        {
            // Nothing to bring in: the flag must still be cleared, or the arrows would stay
            // blocked.
            _sliding = false;
            return;
        }
        var skin = _skinList[index];
        Menu.SetCecha(_currentFightVo.fighterID, skin.skin, _currentFightVo.level);
        // Read again after SetCecha, because the capsule may now hold a different model from the
        // one that slid out.
        var model = Menu.CapsuleModel;
        if (model is null)
        {
            _sliding = false;
            SetCurrentMechaOBJ(skin);
            return;
        }
        var p = model.localPosition;
        // Enters from the opposite side: for next it starts at x = -1 and ends at 0, keeping its
        // height and depth.
        var start = new Vector3(-step, p.Y, p.Z);
        model.localPosition = start;
        Tweens.Value(start, new Vector3(0, p.Y, p.Z), _moveTime, v => model.localPosition = v)
            .SetEase(Ease.InSine).SetUpdate(true).OnComplete(() =>
            {
                // The slide is over before the redraw. Only now does SetCurrentMechaOBJ make this
                // skin current and bring texts, role row and ring up to date.
                _sliding = false;
                SetCurrentMechaOBJ(skin);
            });
    }

    // ---- buttons ----

    public void ChangeSkin()
    {
        if (_currentFightVo is null || _currentSkin is null) return;
        // Copied before sending, so the request carries the mecha and skin of the moment of the
        // click.
        uint id = _currentFightVo.fighterID, skin = _currentSkin.skin;
        skinGate.TrySend(r => Module_3.Send_C2S_3_8(r, id, skin));
    }

    public void LevelUpHandle(GameObject? go)
    {
        if (_currentFightVo is null || _currentSkin is null) return;
        var ecode = NetContext.Current.Ecode;
        // The first refusal that applies is the one shown: an owned skin on a level 5 mecha
        // reports the maximum level, not that it is owned. A request goes out for an unowned skin
        // below level 5.
        if (_currentFightVo.level >= 5) ecode.ShowErrorMsg(LanguageManager.GetWord("MechaDetailsPanel.maxlevel"));
        else if (_debrisNum < _needNum) ecode.ShowErrorMsg(LanguageManager.GetWord("MechaDetailsPanel.notenough"));
        else if (IsOwnedSkin()) ecode.ShowErrorMsg(LanguageManager.GetWord("MechaDetailsPanel.nostrength"));
        else
        {
            uint id = _currentFightVo.fighterID, skin = _currentSkin.skin;
            unlockGate.TrySend(r => Module_3.Send_C2S_3_5(r, id, skin));
        }
    }

    /// <summary>The comment control: the nickname dialog first when the player has no name yet.</summary>
    public void CommentHandle(GameObject? go)
    {
        // ShowBtn puts the top bar's buttons back when the dialog closes; ShowComment goes on to
        // the list once a name is set.
        if (string.IsNullOrEmpty(PlayerVo.Instance.name)) MechaHooks.Current.Menu.SetNamePanelShow(ShowBtn, ShowComment);
        else ShowComment();
    }

    /// <summary>The comments of the mecha (type 1, its role key with skin 0); the top bar is restored when they close.</summary>
    public void ShowComment()
    {
        if (_currentFightVo is null) return;
        // Mecha 12 gives id 12000 whatever skin is in view, so its skins share one comment list.
        MechaHooks.Current.Menu.CommentPanelShow(1, _currentFightVo.fighterID * 1000, ShowBtn);
    }

    public void StrengthHandle()
    {
        if (_currentFightVo is null) return;
        // The timer fires 0.2 s later, after this panel has begun to close, so the mecha is held
        // in a local rather than read from the field then.
        var fighter = _currentFightVo;
        TimerManager.Instance.AddOnce(0.2f, () => OpenHangarPanel(fighter), true);
        if (Menu.coachStrength) Menu.CoachStrengthComplete();
        UIManager.Instance.CloseView<MechaDetailsPanel>(true, null);
    }

    public static void OpenHangarPanel(PFighter fighter)
    {
        UIManager.Instance.GetView<MaskPanel>()?.TweenToHide(0.3f, false, null);
        UIManager.Instance.OpenView<HangarPanel>(true);
        // The view has to be opened first, so that there is a panel to receive the mecha.
        UIManager.Instance.GetView<HangarPanel>()?.SetFighter(fighter);
    }

    public void BackHandle()
    {
        UIManager.Instance.CloseView<MechaPropertyPanel>(true, null);
        // The roster opens from the close callback, not beside the closing panel.
        UIManager.Instance.CloseView<MechaDetailsPanel>(true, () => UIManager.Instance.OpenView<MechaPanel>(true));
    }

    public void ShowBtn()
    {
        Menu.ShowReturn(true, BackHandle, true);
        // Without a mecha, as during the opening inside SetMecha, the left button is left alone;
        // the redraw that follows sets it, shown only for an owned mecha.
        if (_currentFightVo is not null)
            Menu.ShowLeftBtn(IsOwnedMecha(), StrengthHandle, LanguageManager.GetWord("MechaDetailsPanel.strength"), true);
    }

    // ---- lifecycle ----

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        ShowBtn();
        Listen();
        if (IsOwnedSkin()) PlayOverlay("Notobtained_close", 1f);
        // Redraws the mecha kept from before when the view is opened without SetMecha; from
        // SetMecha the fighter is null and this returns.
        RefreshInfo(null);
        if (Menu.coachStrength) Menu.ShowTopBarCoach(true);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        PlayOverlay("Notobtained_close", 0f);
        _skillIconAnimator?.Play("close", 0, 0f);
        _skillIconAnimator2?.Play("close", 0, 0f);
        foreach (var marker in _propertList) marker.Close();
        // Both buttons go without a slide and lose their callbacks, so they no longer lead back
        // into this panel.
        Menu.ShowReturn(false, null, false);
        Menu.ShowLeftBtn(false, null, "", false);
        // Stops roster replies from redrawing the panel and its top bar buttons after it has
        // closed.
        Unlisten();
        Menu.ShowTopBarCoach(false);
    }

    private void Listen()
    {
        // Dropping the old registration first keeps a second OpenView without a close from
        // listening twice; the listener object itself is made once and reused.
        Unlisten();
        (_mechaReplies ??= new MechaReplies(() => RefreshInfo(null), abilities: false)).Listen();
    }

    private void Unlisten()
    {
        _mechaReplies?.Unlisten();
    }
}
