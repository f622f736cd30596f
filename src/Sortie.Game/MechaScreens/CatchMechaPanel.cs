/*
 * Shows one mecha as a card and lets the player close it, comment on it, or replace the stored
 * extra values with those of a catch. SetCurrentMecha fills the card: it loads the role row, swaps
 * the model, and writes the skills and passive. It then picks either the OK button or the cancel
 * and replace pair. ReplaceHandle sends the request and locks itself through _replaceSentAt, which
 * a reply, a lost connection, a time-out or a new card clears. Awake must have run first, since it
 * looks up the parts the other methods write to; a part that is absent is skipped.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The card of one mecha in one skin: its armed model, name, skills and passive with the extra
/// values of the player's copy and of a new catch. Opened by a catch in a battle (which the
/// fighter controller freezes until the card closes), a mecha goods cell or a mecha link.
/// </summary>
public sealed class CatchMechaPanel : PanelBase, IMechaScreenSeam.ICatchMechaPanel
{
    public const string CatchSound = "Music/Effect/huode_mecha";
    public const string HolderOpen = "mechaParent_open";
    public const string HolderClose = "mechaParent_close";
    public const float ModelScale = 0.4f;
    public static readonly Vector3 SecondRowWithTwo = new(110, -200, 0);
    public static readonly Vector3 SecondRowWithOne = new(110, -158, 0);

    /// <summary>
    /// Null when the tables have no row for the id and skin; the model, the skills, the comment and
    /// the replace request all depend on it.
    /// </summary>
    private SysRoleData? _roleData;
    private GameObject? _mechaParent;
    private Animator? _mechaParentAnimator;
    private GameObject? _effect;
    private UILabel? _nameLabel;
    private GameObject? _info1;
    private GameObject? _info2;
    private UILabel? info1Label;
    private UILabel? info2Label;
    private UILabel? info3Label;
    private GameObject? _newValueMark;
    /// <summary>
    /// The skill whose icon animation the first row holds now. RefreshInfo compares by reference
    /// and leaves the animation running while the row is the same.
    /// </summary>
    private SysSkillData? _skillData;
    private Animator? _skillIconAnimator;
    private Animator? _skillIconAnimator2;
    private GameObject? _okBtn;
    private GameObject? _btnGroup;
    private UIButton? _replaceButton;
    private GameObject? _commentBtn;
    /// <summary>
    /// Real time in seconds at which the replace request went out; a negative value means no
    /// request is pending.
    /// </summary>
    private float _replaceSentAt = -1f;
    /// <summary>
    /// The connection context whose ReplaceReceived already has this card's handler, kept so that
    /// repeated replaces on one context do not subscribe again.
    /// </summary>
    private NetContext? _replyHeardOn;

    /// <summary>Extra values of the copy just caught; null when the card shows no catch.</summary>
    public List<PKv>? newOtherValue;

    /// <summary>The model shown, under the holder.</summary>
    public GameObject? mecha;

    public SysRoleData? roleData => _roleData;
    public GameObject? mechaParent => _mechaParent;
    public GameObject? effect => _effect;
    public UILabel? nameLabel => _nameLabel;
    public GameObject? info1 => _info1;
    public GameObject? info2 => _info2;
    public UILabel? firstSkillLabel => info1Label;
    public UILabel? secondSkillLabel => info2Label;
    public UILabel? passiveLabel => info3Label;
    public GameObject? newValueMark => _newValueMark;
    public GameObject? okBtn => _okBtn;
    public GameObject? replaceGroup => _btnGroup;
    public Animator? firstSkillAnimator => _skillIconAnimator;
    public Animator? secondSkillAnimator => _skillIconAnimator2;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _mechaParent = Need("mechaParent");
        _mechaParentAnimator = _mechaParent?.GetComponent<Animator>();
        // OKHandle lowers the time scale to 0.1 in a battle. On scaled time its 0.2 s cross-fade
        // would then last 2 s, so the holder's animator runs on unscaled time.
        if (_mechaParentAnimator is not null) _mechaParentAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
        _effect = Need("effect");
        _nameLabel = FindInChild<UILabel>("name");
        _info1 = Need("info1");
        _info2 = Need("info2");
        info1Label = FindInChild<UILabel>("info1/label");
        info2Label = FindInChild<UILabel>("info2/label");
        info3Label = FindInChild<UILabel>("passive/label");
        _newValueMark = Need("passive/new");
        _okBtn = Need("okBtn");
        var view = gameObject.AddComponent<PanelModelCamera>();
        view.window = FindInChild<UIWidget>("window");
        _btnGroup = Need("btnGroup");
        _commentBtn = Need("commentBtn");
        Bind(_okBtn, OKHandle);
        // Cancel shares the OK handler: it closes the card without sending anything, and the
        // player's stored values stay.
        Bind(FindChild("btnGroup/cancelBtn"), OKHandle);
        var replace = FindChild("btnGroup/replaceBtn");
        _replaceButton = replace?.GetComponent<UIButton>();
        Bind(replace, ReplaceHandle);
        Bind(_commentBtn, CommentHandle);
        RefreshLanguage();
    }

    /// <summary>
    /// Looks up a child and logs an error when it is absent, but still returns null instead of
    /// throwing. The fields filled from it are therefore nullable, and their users test them.
    /// </summary>
    private GameObject? Need(string path)
    {
        var go = FindChild(path);
        if (go is null) DebugLog.Error($"CatchMechaPanel: the template has no \"{path}\"");
        return go;
    }

    /// <summary>
    /// Assigns onClick rather than adding to it, so a second Bind on the same object replaces the
    /// first action. A null object is skipped.
    /// </summary>
    private static void Bind(GameObject? go, Action<GameObject?> action)
    {
        if (go is not null) UIEventListener.Get(go).onClick = g => action(g);
    }

    public override int GetLayer() => LayerManager.TopUILayer;

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("okBtn/label", "ConfirmPanel.OK");
        SetWord("commentBtn/label", "CommentWritePanel.comment");
        SetWord("chart/title", "MechaDetailsPanel.property");
        SetWord("chart/currentTitle", "MechaDetailsPanel.currentproperty");
        SetWord("btnGroup/replaceBtn/label", "CatchMechaPanel.replace");
        SetWord("btnGroup/cancelBtn/label", "ConfirmPanel.cancel");
    }

    /// <summary>Opens the card (animated).</summary>
    public void Open() => UIManager.Instance.OpenView<CatchMechaPanel>(true);

    /// <summary>
    /// Lets callers that hold only the seam interface close the card without naming a clicked
    /// object; OKHandle ignores that argument.
    /// </summary>
    void IMechaScreenSeam.ICatchMechaPanel.OKHandle() => OKHandle(null);

    /// <summary>Shows that fighter and skin: effect, model, name, skills, passive with the values, buttons.</summary>
    public void SetCurrentMecha(uint id, uint skin, bool isCatch, List<PKv>? msgOtherValue)
    {
        _effect?.SetActive(isCatch);
        newOtherValue = msgOtherValue;
        _roleData = GameInfoModel.Instance.GetRoleData(id, skin);
        if (_roleData is null) DebugLog.Error($"CatchMechaPanel: mecha {id} skin {skin} has no role row; the card shows its name only");
        // Runs before the role check, so a mecha without a role row does not keep the previous
        // card's model on show.
        DestroyModel();
        if (_roleData is not null) ShowModel(_roleData);
        // Takes the id from the argument, because _roleData may be null here and the name must
        // still appear.
        RefreshInfo(id);
        if (isCatch) SoundManager.Instance.PlayEffectAudio(CatchSound);
        var currentSkin = GameInfoModel.Instance.GetPSkin(id, skin);
        _newValueMark?.SetActive(msgOtherValue is { Count: > 0 });
        if (info3Label is not null) info3Label.text = _roleData is null ? "" : GetPassContent(currentSkin, msgOtherValue);
        // The two button sets exclude each other: replace and cancel appear when both the player's
        // copy and the catch have values, otherwise the single OK button does.
        bool replace = CanReplace(currentSkin, msgOtherValue);
        _btnGroup?.SetActive(replace);
        _okBtn?.SetActive(!replace);
        // A new card starts with replace available, even if the previous one was still waiting for
        // its reply.
        UnlockReplace();
    }

    /// <summary>Takes the old model off the holder at once (a search under the holder no longer finds it), then destroys it.</summary>
    private void DestroyModel()
    {
        if (mecha is null) return;
        mecha.transform.SetParent(null, false);
        Objects.Destroy(mecha);
        mecha = null;
    }

    private void ShowModel(SysRoleData role)
    {
        // Without a holder, or below without the model resource, the method returns early and
        // mecha stays null; the rest of the card is still filled in.
        if (_mechaParent is null) return;
        if (ResourcesManager.GetRes(role.resourceID) is not GameObject template)
        {
            DebugLog.Warning($"CatchMechaPanel: mecha {role.unikey} names the missing model \"{role.resourceID}\"");
            return;
        }
        var model = Objects.Instantiate(template, _mechaParent.transform);
        model.name = template.name;
        // Must come before the layer loop below, so that the weapon pieces are already children of
        // the model and receive the model layer too.
        Arm(model, role);
        _mechaParentAnimator?.Play(HolderOpen, 0, 0f);
        foreach (var t in model.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = LayerManager.ModelLayer;
        if (model.GetComponentInChildren<Animator>(true) is { } animator)
        {
            // Unscaled for the same reason as the holder: the pose keeps its normal pace while the
            // battle is slowed.
            animator.updateMode = AnimatorUpdateMode.UnscaledTime;
            if (!string.IsNullOrEmpty(role.show_action)) animator.Play(role.show_action, 0, 0f);
        }
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
        model.transform.localScale = new Vector3(ModelScale);
        mecha = model;
    }

    /// <summary>The pieces of the role's first enhance weapon (skin 0) under their wear points; position and rotation reset, scale kept.</summary>
    private static void Arm(GameObject model, SysRoleData role)
    {
        // A role without an enhance weapon, or one whose weapon row is absent, is shown unarmed
        // and without a warning.
        if (role.enhance_weapon.Count == 0) return;
        var weapon = DataCenter.Instance.GetWeaponData(role.enhance_weapon[0], 0);
        if (weapon is null) return;
        for (int i = 0; i < weapon.resource.Count; i++)
        {
            // The resource entry is a format string: {0} takes the role's property_string and {1}
            // the weapon's show_action. An entry "p_{0}_{1}" with "a" and 3 gives "p_a_3".
            string path = string.Format(CultureInfo.InvariantCulture, weapon.resource[i], role.property_string, weapon.show_action);
            // The resource and wear_url lists run in parallel, piece i going to wear point i. A
            // shorter wear_url list or an unknown point skips that piece and the loop goes on with
            // the next.
            if (i >= weapon.wear_url.Count || model.transform.FindDeep(weapon.wear_url[i]) is not { } point)
            {
                DebugLog.Warning($"CatchMechaPanel: mecha {role.unikey} has no wear point for piece {i} of weapon {weapon.unikey}");
                continue;
            }
            if (ResourcesManager.GetRes(path) is not GameObject pieceTemplate)
            {
                DebugLog.Warning($"CatchMechaPanel: weapon {weapon.unikey} names the missing piece \"{path}\"");
                continue;
            }
            var piece = Objects.Instantiate(pieceTemplate, point);
            piece.transform.localPosition = Vector3.Zero;
            piece.transform.localRotation = Quaternion.Identity;
        }
    }

    /// <summary>Name and skill rows; the first row's icon animation stays while its skill is the same.</summary>
    public void RefreshInfo() => RefreshInfo(_roleData?.id ?? 0);

    private void RefreshInfo(uint id)
    {
        if (_nameLabel is not null) _nameLabel.text = LanguageManager.GetWord("mechaName" + id.ToString(CultureInfo.InvariantCulture));
        var skills = new List<SysSkillData>();
        // Without a role the list is empty, so both skill rows are hidden below.
        foreach (uint skillId in _roleData?.skill ?? [])
        {
            // Ids without a table row are dropped, so n counts the skills that can be shown, not
            // the ids listed. With three ids and one absent row, n is 2.
            if (DataCenter.Instance.getSysVoByID<SysSkillData>(skillId) is { } row) skills.Add(row);
        }
        int n = skills.Count;
        _info2?.SetActive(n > 0);
        if (n > 0)
        {
            // A lone skill uses the second row, raised to y -158, with the first row hidden. With
            // two or more, skills[0] goes in the first row and skills[1] in the second at y -200;
            // a third is not shown.
            var second = skills[n > 1 ? 1 : 0];
            if (info2Label is not null) info2Label.text = SkillText(second);
            // Rebuilt on each refresh, unlike the first row, so the returned animator must replace
            // the field: the old one has just been destroyed.
            _skillIconAnimator2 = InitSkillAnimat(second, _skillIconAnimator2, 3);
            if (_info2 is not null) _info2.transform.localPosition = n > 1 ? SecondRowWithTwo : SecondRowWithOne;
        }
        _info1?.SetActive(n > 1);
        if (n > 1)
        {
            if (info1Label is not null) info1Label.text = SkillText(skills[0]);
            // Skips the rebuild while the row still shows the same skill, so its running animation
            // does not restart.
            if (!ReferenceEquals(skills[0], _skillData))
            {
                _skillIconAnimator = InitSkillAnimat(skills[0], _skillIconAnimator, 1);
                _skillData = skills[0];
            }
        }
    }

    private static string SkillText(SysSkillData skill) => LanguageManager.GetWord(skill.name) + " : " + LanguageManager.GetWord(skill.desc);

    /// <summary>Rebuilds the icon animation of skill row <paramref name="index"/> (1 the first row, 3 the second); returns its animator.</summary>
    public Animator? InitSkillAnimat(SysSkillData data, Animator? animator, int index)
    {
        if (animator is not null)
        {
            // Detached before it is destroyed, so that a search under the row no longer finds it,
            // as with the model.
            animator.transform.SetParent(null, false);
            Objects.Destroy(animator.gameObject);
        }
        // Any index other than 1 means the second row.
        string row = index == 1 ? "info1" : "info2";
        if (FindInChild<UISprite>(row + "/icon") is { } icon)
        {
            icon.gameObject.SetActive(!string.IsNullOrEmpty(data.icon));
            icon.spriteName = data.icon;
        }
        // The background shows when the skill names either an icon or an animation, and is hidden
        // when it names neither.
        FindChild(row + "/iconBg")?.SetActive(!string.IsNullOrEmpty(data.icon) || !string.IsNullOrEmpty(data.aniamt));
        // By now the old animation is gone, so null tells the caller that the row has no animator.
        if (string.IsNullOrEmpty(data.aniamt) || FindChild(row + "/animat") is not { } holder) return null;
        if (ResourcesManager.GetRes(data.aniamt) is not GameObject template)
        {
            DebugLog.Warning($"CatchMechaPanel: skill {data.unikey} names the missing animation \"{data.aniamt}\"");
            return null;
        }
        var go = Objects.Instantiate(template, holder.transform);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        // The animation takes the panel's own layer, not the model layer, since it is part of the
        // card's interface.
        foreach (var t in go.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = gameObject.layer;
        return go.GetComponent<Animator>();
    }

    /// <summary>The passive word, then the player's values in 22FAD8 and the new catch's in FA8A22.</summary>
    public string GetPassContent(PSkin? currentSkin, List<PKv>? msgOtherValue)
    {
        if (_roleData is null) return "";
        // A role without a passive word has no key to look up.
        string text = string.IsNullOrEmpty(_roleData.passive_skill) ? ""
            : LanguageManager.GetWord(_roleData.passive_skill, FighterController.Instance.GetPassSkillContent(_roleData));
        // When the passive gives no text, a power line built from the third entry of
        // passive_skill_value stands in. With values 1, 5, 30 it shows 30; with fewer than three
        // entries it shows 0.
        if (string.IsNullOrEmpty(text))
        {
            string value = _roleData.passive_skill_value.Count > 2 ? _roleData.passive_skill_value[2].ToString(CultureInfo.InvariantCulture) : "0";
            text = "     " + LanguageManager.GetWord("MechaDetailsPanel.poweradd", value);
        }
        // The bracketed hex code colours the text up to the closing [-]. Each part appears only
        // when its list has entries.
        if (currentSkin is { other_value.Count: > 0 })
            text += "\n[22FAD8]" + LanguageManager.GetWord("CatchMechaPanel.hangar") + ShowOtherValue(currentSkin.other_value) + "[-]";
        if (msgOtherValue is { Count: > 0 })
            text += "\n[FA8A22]" + LanguageManager.GetWord("CatchMechaPanel.current") + ShowOtherValue(msgOtherValue) + "[-]";
        return text;
    }

    /// <summary>The player's record and the catch both hold extra values; no record reads as none.</summary>
    public static bool CanReplace(PSkin? currentSkin, List<PKv>? msgOtherValue) =>
        currentSkin is { other_value.Count: > 0 } && msgOtherValue is { Count: > 0 };

    public static string ShowOtherValue(List<PKv>? values) => MechaDetailsPanel.OtherValueText(values);

    /// <summary>Replace: request 3_12 with the catch's values, once until its reply, a disconnect or the time-out.</summary>
    public void ReplaceHandle(GameObject? go)
    {
        // Needs both a role row and the values of a catch; without either, nothing is sent.
        if (_roleData is null || newOtherValue is null) return;
        // The check itself releases a lock that has run out, so the first tap after the time-out
        // goes through and sends again.
        if (IsReplaceLocked())
        {
            DebugLog.Info("CatchMechaPanel: replace waits for the reply to 3_12; the tap sends nothing");
            return;
        }
        var context = NetContext.Current;
        // A new context, as after a new connection, has no handler from this card yet, so it is
        // subscribed before the request is sent and its reply cannot be missed.
        if (_replyHeardOn != context)
        {
            context.Fighter.ReplaceReceived += _ => UnlockReplace();
            _replyHeardOn = context;
        }
        uint fighterID = _roleData.id, skin = _roleData.skinID;
        // The number passed to GetMD5Value joins fighter and skin: fighter 12 in skin 3 gives
        // 12003. The product may exceed 32 bits, and unchecked lets it wrap instead of throwing.
        Module_3.Send_C2S_3_12(context.Requests, fighterID, skin, context.Link.GetMD5Value(unchecked(fighterID * 1000 + skin)), newOtherValue);
        // A request the sender dropped (connection down) gets no reply: stay open.
        if (!context.Link.isConnect) return;
        // The lock is set after the connection test, so a dropped request leaves the button
        // usable.
        _replaceSentAt = Time.realtimeSinceStartup;
        if (_replaceButton is not null) _replaceButton.isEnabled = false;
    }

    public const string ReplyTimeoutSetting = "MechaCardReplyTimeout";
    public const float DefaultReplyTimeout = 10f;

    private static float ReplyTimeout
    {
        get
        {
            float value = Settings.GetFloat(ReplyTimeoutSetting, DefaultReplyTimeout);
            // Zero, a negative number, NaN or infinity falls back to 10 s, so a bad setting can
            // neither unlock at once nor block replace for good.
            return value > 0 && float.IsFinite(value) ? value : DefaultReplyTimeout;
        }
    }

    /// <summary>Replace was sent and neither its reply, a disconnect nor the time-out has come.</summary>
    public bool IsReplaceLocked()
    {
        if (_replaceSentAt < 0) return false;
        // Reading the lock can also clear it. With the default time-out, a request sent at 100 s
        // is still locked at 109.9 s and released at 110 s, or earlier if the link is down.
        if (!NetContext.Current.Link.isConnect || Time.realtimeSinceStartup - _replaceSentAt >= ReplyTimeout) UnlockReplace();
        return _replaceSentAt >= 0;
    }

    private void UnlockReplace()
    {
        // The time and the button change together here, so the button is enabled whenever no
        // request is pending.
        _replaceSentAt = -1f;
        if (_replaceButton is not null) _replaceButton.isEnabled = true;
    }

    protected override void Update()
    {
        base.Update();
        // Called for its side effect: it enables the button again on a time-out or disconnect
        // without waiting for a tap.
        if (_replaceSentAt >= 0) IsReplaceLocked();
    }

    /// <summary>Closes the card; in a battle the hero steers again and the battle runs in slow motion until the next touch.</summary>
    public void OKHandle(GameObject? go)
    {
        var seams = ClientSeams.Current;
        if (seams.SceneChange.SceneChangeManager.IsFight())
        {
            // Control and time scale are changed only during a battle; elsewhere the card just
            // closes.
            if (API.CurrentMecha.IsAlive()) API.CurrentMecha!.EnableControl(true);
            seams.Time.SetTimeScale(0.1f);
        }
        _mechaParentAnimator?.CrossFade(HolderClose, 0.2f);
        UIManager.Instance.CloseView<CatchMechaPanel>(true, null);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        // The animator may have been destroyed while the field still refers to it, hence the
        // Exists test besides the null test.
        if (_skillIconAnimator is not null && _skillIconAnimator.Exists()) _skillIconAnimator.Play("close", 0, 0f);
    }

    /// <summary>Comments on this mecha; a player without a name is asked for one first.</summary>
    public void CommentHandle(GameObject? go)
    {
        // With no name set, both callbacks go to the name panel, so ShowComment can follow from
        // there instead of being called here.
        if (!string.IsNullOrEmpty(PlayerVo.Instance.name)) ShowComment();
        else MechaHooks.Current.Menu.SetNamePanelShow(ShowBtn, ShowComment);
    }

    public void ShowComment()
    {
        if (_roleData is null) return;
        // The skin is left out of the number, so each skin of a mecha leads to the same comments:
        // mecha 12 gives 12000.
        MechaHooks.Current.Menu.CommentPanelShow(1, _roleData.id * 1000, ShowBtn);
    }

    /// <summary>The top bar's return button at once, leading to <see cref="BackHandle"/>.</summary>
    public void ShowBtn() => MechaHooks.Current.Menu.ShowReturn(true, BackHandle, false);

    /// <summary>Closes the bars, then the card, and opens the roster once the card's close has played.</summary>
    public void BackHandle()
    {
        var neighbours = MechaHooks.Current.Menu;
        neighbours.CloseMechaPropertyPanel();
        // The roster opens as the close callback; unlike OKHandle, this path leaves hero control
        // and time scale alone.
        UIManager.Instance.CloseView<CatchMechaPanel>(true, neighbours.OpenMechaPanel);
    }

    /// <summary>Folds an integer into 0 to 4.</summary>
    public static int FixValue(int value) => value < 0 ? value + 5 : value < 5 ? value : value % 5;

    public void ShowMecha() { }

    public void SetPorperty(uint property) { }
}
