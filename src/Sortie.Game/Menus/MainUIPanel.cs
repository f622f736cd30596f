/*
 * Runs the menu's hub: it leads the player to the other screens and sends the request that starts
 * a fight. Awake binds the buttons once; each OpenView sets up the capsule, asks for the career
 * data and subscribes to two sector replies that drive the achievements badge, and CloseView drops
 * them again. Handlers such as ClickPanelBtn and StartFight do nothing unless the panel is open.
 * The way out is UIManager.CloseView, with the next panel opened from its callback, or with
 * Capsule.Hide called beside it, whose callback shows the next 3D view. A fight passes the checks
 * of StartFight and goes out in FightHandle under the fight lock.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Menus;

/// <summary>
/// The hub over the capsule: buttons to the other screens, the fight button, the drag areas that
/// turn the mecha and the cube or planet, the achievements badge and the cube and card hints.
/// </summary>
public sealed class MainUIPanel : PanelBase, IMenuSeam.IMainUIPanel
{
    /// <summary>
    /// Held so that Unlisten removes the handlers from the very controller they were added to; null
    /// means nothing is subscribed.
    /// </summary>
    private SectorController? _sector; // listened to while open
    public const string StoreUrlSetting = "StorePageUrl";
    public const string DefaultStoreUrl = "https://example.invalid/sortie";

    /// <summary>
    /// The cube face at the front, 0 to 3 as SnapAngle numbers them. ClickSquareHandle answers on
    /// face 0 and ignores the others.
    /// </summary>
    public int _currentSelect;
    public UIButton? _fight;
    /// <summary>
    /// True until the first OpenView of this panel object, which plays one welcome sound and clears
    /// it; later openings are silent.
    /// </summary>
    public bool _isFirst = true;
    public GameObject? _mask;
    public UISpin? _spin;
    public UIRotation? _square;
    public GameObject? _canAchieve;
    /// <summary>
    /// The ranking hint on the task button; once it is set, CheckGuidanCoach fetches no second one.
    /// </summary>
    public GameObject? _coachGuidanEffect;
    /// <summary>
    /// The cube hint while it is on loan from the effect pool. CheckCoach fetches none while this
    /// is set, and ClickSquareHandle gives it back and clears it.
    /// </summary>
    public GameObject? _coachEffect;
    private GameObject? _task;
    private static readonly string[] WelcomeSounds = ["Music/Effect/welcome_1", "Music/Effect/welcome_2", "Music/Effect/welcome_3"];
    /// <summary>The lock of the fight button: from the start request until its reply, a disconnect or the time-out.</summary>
    public static RequestLock fightLock => RequestLock.Fight;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        // Bind can return null, so the fields filled from it are nullable and their users test
        // them first.
        _fight = MenuScreens.Bind(this, "bt_fight", StartFight)?.GetComponent<UIButton>();
        var cube = MenuScreens.Bind(this, "bt_square", ClickSquare);
        MenuScreens.Bind(this, "bottom/bt_mecha", ClickMecha);
        MenuScreens.Bind(this, "bottom/bt_affix", ClickAffix);
        MenuScreens.Bind(this, "bottom/bt_share", ShareHandle);
        MenuScreens.Bind(this, "bottom/bt_handbook", ClickHandbook);
        MenuScreens.Bind(this, "bottom/bt_achieve", ClickMail);
        // The object is kept because CheckGuidanCoach hangs its hint on this button.
        _task = MenuScreens.Bind(this, "bottom/bt_task", ClickTask);
        MenuScreens.Bind(this, "side/bt_rune", ClickRune);
        MenuScreens.Bind(this, "side/bt_supply", ClickSupply);
        MenuScreens.Bind(this, "side/bt_invite", _ => ShowSetNamePanel());
        MenuScreens.Bind(this, "bt_mail", ClickMail);
        MenuScreens.Bind(this, "bt_sns", SocialHandle)?.SetActive(false);
        MenuScreens.Bind(this, "bt_ads", ShowAdsHandle)?.SetActive(false);
        MenuScreens.Bind(this, "bt_store", ClickStore);
        _mask = MenuScreens.Bind(this, "mask", ClickMask);
        _mask?.SetActive(false);
        _canAchieve = FindChild("bottom/bt_achieve/badge");
        _spin = UISpin.Create(FindChild("spin"), null);
        if (_spin is not null) _spin.speed = 1f;
        // An existing UIRotation is reused, so a template that already carries one does not get a
        // second component turning the same target.
        if (cube is not null) _square = cube.GetComponent<UIRotation>() ?? cube.AddComponent<UIRotation>();
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        MenuScreens.SetText(this, "bt_fight/label", LanguageManager.GetWord("MainUIPanel.fight"));
        MenuScreens.SetText(this, "bottom/bt_mecha/label", LanguageManager.GetWord("MainUIPanel.mecha"));
        MenuScreens.SetText(this, "bottom/bt_affix/label", LanguageManager.GetWord("MainUIPanel.affix"));
        MenuScreens.SetText(this, "bottom/bt_share/label", LanguageManager.GetWord("MainUIPanel.share"));
        MenuScreens.SetText(this, "bottom/bt_achieve/label", LanguageManager.GetWord("AchievementPanel.achieve"));
        MenuScreens.SetText(this, "bottom/bt_task/label", LanguageManager.GetWord("GuidancePanel.title0"));
        MenuScreens.SetText(this, "bottom/bt_handbook/label", LanguageManager.GetWord("MainUIPanel.handbook"));
        MenuScreens.SetText(this, "side/bt_rune/label", LanguageManager.GetWord("MainUIPanel.rune"));
        MenuScreens.SetText(this, "side/bt_supply/label", LanguageManager.GetWord("MainUIPanel.supply"));
        MenuScreens.SetText(this, "side/bt_invite/label", LanguageManager.GetWord("MainUIPanel.invite"));
        MenuScreens.SetText(this, "bt_mail/label", LanguageManager.GetWord("MainUIPanel.mail"));
        MenuScreens.SetText(this, "bt_sns/label", LanguageManager.GetWord("MainUIPanel.sns"));
        // The mail and store buttons are bound in Awake but switched off here, so every language
        // refresh hides them again. Code that wants them visible has to act after this call.
        FindChild("bt_mail")?.SetActive(false);
        FindChild("bt_store")?.SetActive(false);
        SetTapWord();
    }

    // The cube hint is an effect object, not part of the template: a language switch rewrites it too.
    private void SetTapWord()
    {
        // The search includes inactive children, so the label is found even while its part of the
        // effect is off. Without a hint on screen nothing happens.
        if (_coachEffect?.GetComponentInChildren<UILabel>(true) is { } label) label.text = LanguageManager.GetWord("MainUIPanel.tap");
    }

    /// <summary>
    /// Everything that can change while the hub is away is set again here: the capsule, the spin
    /// target, the fight button's fade, the cube hint and the subscriptions.
    /// </summary>
    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        var capsule = Capsule.instance;
        // Takes back the CoverBackdrop(true) that ClickPanelBtn does on the way to another screen.
        capsule?.CoverBackdrop(false);
        capsule?.EnableInput(true);
        capsule?.ShowFight1Mecha();
        // Read after ShowFight1Mecha, so the drag area turns the mecha the capsule holds after
        // that call; without a capsule the target is null.
        if (_spin is not null) _spin.targetObj = capsule?.mecha;
        if (_isFirst)
        {
            _isFirst = false;
            MenuScreens.Sound(WelcomeSounds[EngineRandom.Range(0, WelcomeSounds.Length)]);
        }
        // A fight button that ShowFightBtn has hidden is left alone; the fade is for a visible
        // one.
        if (_fight is not null && _fight.gameObject.activeSelf) FadeFight(0, 1);
        CheckCoach();
        // The reply comes back through OnCareer, which redraws the achievements badge.
        Module_2.Send_C2S_2_9(NetContext.Current.Requests);
        // Comes before subscribing: a second OpenView without a close between would otherwise add
        // the handlers twice, and each reply would run them twice.
        Unlisten();
        _sector = SectorController.Instance;
        _sector.UpdateCareerReceived += OnCareer;
        _sector.GetAwardReceived += OnAward;
    }

    /// <summary>
    /// Input and subscriptions end here at once, without waiting for animatclose, which is handed
    /// to the base.
    /// </summary>
    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        Capsule.instance?.EnableInput(false);
        if (_fight is not null && _fight.gameObject.activeSelf) FadeFight(1, 0);
        Unlisten();
    }

    /// <summary>
    /// Fades the fight button in 0.1 seconds: 0 to 1 on opening, 1 to 0 on closing. The start value
    /// goes to the widget, so it applies before the tween's first step, and to the tween, so the
    /// run begins there whatever alpha it picked up.
    /// </summary>
    private void FadeFight(float from, float to)
    {
        if (_fight?.GetComponent<UIWidget>() is not { } widget) return;
        widget.alpha = from;
        var tween = TweenAlpha.Begin(widget.gameObject, 0.1f, to);
        tween.from = from;
    }

    /// <summary>
    /// Can be called repeatedly: the first call clears the field, and later ones find nothing to
    /// remove.
    /// </summary>
    private void Unlisten()
    {
        if (_sector is not null)
        {
            _sector.UpdateCareerReceived -= OnCareer;
            _sector.GetAwardReceived -= OnAward;
        }
        _sector = null;
    }

    private void OnCareer(SectorUpdateCareer_S2C_2_9 reply) => UpdateAchieve();

    private void OnAward(SectorGetAward_S2C_2_8 reply)
    {
        // A reply with a code other than 0, or for an achievement the controller does not know,
        // leaves the badge as it is.
        if (reply.code == 0 && _sector?.GetAchieve(reply.achieve.key) is not null) UpdateAchieve();
    }

    /// <summary>
    /// Asks the controller afresh instead of reading the reply, so the badge reflects all
    /// achievements and not just the one that changed.
    /// </summary>
    private void UpdateAchieve() => _canAchieve?.SetActive(SectorController.Instance.CanAchieve());

    // ---- navigation ----

    /// <summary>Closes the hub and then opens the panel of that class.</summary>
    public void ClickPanelBtn(string panelClass, Action? open = null)
    {
        if (!isOpen) return;
        MenuScreens.Sound("Music/Effect/dianji_beixuan_2");
        // A given open action replaces the default, which opens the panel by its class name;
        // panelClass is then not used.
        var then = open ?? (() => MenuScreens.Open(panelClass));
        // The screen that opens lies over the capsule: its backdrop goes once the hub has closed.
        UIManager.Instance.CloseView<MainUIPanel>(true, () =>
        {
            Capsule.instance?.CoverBackdrop(true);
            then();
        });
    }

    public void ClickMecha(GameObject? go) => ClickPanelBtn("MechaPanel");

    public void ClickAffix(GameObject? go)
    {
        if (!isOpen) return;
        // Until IsPass holds, the tap shows a message and the hub stays open.
        if (!IsPass())
        {
            EcodeManager().ShowMsg(LanguageManager.GetWord("MainUIPanel.pass"));
            return;
        }
        ClickPanelBtn("AffixPanel");
        // Runs beside the closing of the hub: the panel opens from the hub's callback, the 3D view
        // from the capsule's, so neither waits for the other.
        Capsule.instance?.Hide(() => Affix.instance?.Show());
    }

    public void ClickSupply(GameObject? go)
    {
        if (!isOpen) return;
        ClickPanelBtn("SupplyPanel");
        // The supply object is looked up when the capsule has hidden, not at the tap. If the scene
        // has none, a warning is logged and the panel opens without the chest.
        Capsule.instance?.Hide(static () =>
        {
            if (Sortie.Game.Inventory.Supply.instance is { } supply) supply.Show();
            else DebugLog.Warning("Supply.Show: the menu scene has no supply object; the chest is not shown");
        });
    }

    public void ClickRune(GameObject? go) => ClickPanelBtn("RunePanel");

    public void ClickSetting(GameObject? go) => ClickPanelBtn("SettingPanel");

    public void ClickUpGrade(GameObject? go) => ClickPanelBtn("HangarPanel");

    public void ClickHandbook(GameObject? go)
    {
        if (!isOpen) return;
        var player = PlayerVo.Instance;
        // An empty handbook list means there is nothing to show yet: the tap sends request 2_16
        // and leaves the hub open. With entries present, the hub closes and the handbook opens
        // from the callback.
        if (player.handbooks.Count == 0)
        {
            Module_2.Send_C2S_2_16(NetContext.Current.Requests);
            return;
        }
        UIManager.Instance.CloseView<MainUIPanel>(true, () => ClientSeams.Current.MechaScreens.HandbookPanel.ShowHandbook());
    }

    public void ClickTask(GameObject? go)
    {
        if (!isOpen) return;
        var player = PlayerVo.Instance;
        // The player card needs a name, so a player without one gets the naming dialog instead. A
        // player without a rank is shown with level 0 and score 0.
        if (string.IsNullOrEmpty(player.name))
        {
            MenuScreens.Open("SetNamePanel");
            return;
        }
        // The card shows the name as given: escaped here, as the ranking's card gets it escaped.
        ClientSeams.Current.Inventory.PlayerInfoPanel.Show(player.myDiffInfo, player.passFighter, SectorOwn(), player.achievementPoint,
            ColorUtil.Plain(player.name), player.rank?.rankLvl ?? 0, player.rank?.rankScore ?? 0);
    }

    private static uint SectorOwn() => NetContext.Current.Fighter.OwnFightNum;

    /// <summary>
    /// Bound to the achievements button as well as to bt_mail. It sends request 2_11 and neither
    /// opens a panel nor closes the hub itself.
    /// </summary>
    public void ClickMail(GameObject? go)
    {
        if (isOpen) Module_2.Send_C2S_2_11(NetContext.Current.Requests);
    }

    public void ShareHandle(GameObject? go)
    {
        if (isOpen) Module_13.Send_C2S_13_5(NetContext.Current.Requests);
    }

    public void SocialHandle(GameObject? go) { }

    public void ShowAdsHandle(GameObject? go) { }

    public void ClickMask(GameObject? go) { }

    /// <summary>Opens the game's page of an outside app store; the address is the setting "StorePageUrl".</summary>
    public void ClickStore(GameObject? go) =>
        Application.OpenURL(Sortie.Framework.Settings.GetString(StoreUrlSetting, DefaultStoreUrl));

    /// <summary>
    /// The invitation button: the nickname dialog, whose success (the name the player confirms)
    /// opens the share panel and whose close brings the hub back.
    /// </summary>
    public void ShowSetNamePanel()
    {
        if (!isOpen) return;
        var panels = UIManager.Instance;
        // FindView returns null until the dialog exists, so it is created with PreInit first and
        // then looked up again for Show.
        if (panels.FindView<Sortie.Game.Platform.SetNamePanel>() is null) panels.PreInit<Sortie.Game.Platform.SetNamePanel>();
        panels.FindView<Sortie.Game.Platform.SetNamePanel>()?.Show(ReopenHub, OpenSharePanel);
    }

    /// <summary>
    /// ShowSetNamePanel does not close the hub, so it may still be open when the dialog goes. The
    /// test keeps OpenView from running again, with its fade and its career request.
    /// </summary>
    private static void ReopenHub()
    {
        if (!UIManager.Instance.IsOpen<MainUIPanel>()) UIManager.Instance.OpenView<MainUIPanel>(true);
    }

    private static void OpenSharePanel() => UIManager.Instance.OpenView<Sortie.Game.Inventory.SharePanel>(true);

    // ---- cube, sector views, strengthening ----

    public void ClickSquare(GameObject? go) => ClickSquareHandle(false);

    /// <summary>
    /// With auto true the call comes from the program and not from a tap: it works on a closed hub
    /// and skips the sound and the tap animation. The test for face 0 holds either way.
    /// </summary>
    public void ClickSquareHandle(bool auto)
    {
        if (!isOpen && !auto) return;
        if (_currentSelect != 0) return;
        if (!auto)
        {
            MenuScreens.Sound("Music/Effect/dianji_beixuan_2");
            if (Capsule.instance?.squareAnimator is { } tap && tap.gameObject.activeInHierarchy) tap.Play("UI_mofang_dianji", 0, 0f);
        }
        // A sector already chosen leads to its info view; 0 means none is chosen, and the
        // selection view comes instead.
        if (GameInfoModel.Instance.SelectSector != 0)
        {
            ShowSectorInfo();
            return;
        }
        ShowSelectSectorHandle();
        var coach = CoachController.Instance;
        if (coach.coachSquare)
        {
            // The tutorial step ends on the way to the selection view. MenuEffectPool.Cycle
            // ignores null, so this also holds when no hint was on screen.
            coach.CoachSquareComplete();
            MenuEffects.Current.Cycle(_coachEffect);
            _coachEffect = null;
        }
    }

    public void ShowSectorInfo()
    {
        UIManager.Instance.CloseView<MainUIPanel>(true, null);
        // The info view and its panel open from the capsule's callback, so they appear once the
        // capsule has gone and not over it.
        Capsule.instance?.Hide(ShowSectorInfoHandle);
    }

    public void ShowSectorInfoHandle()
    {
        SectorInfo.instance?.ShowAndActiveCamera();
        UIManager.Instance.OpenView<SectorInfoPanel>(true);
    }

    public void ShowSelectSectorHandle()
    {
        UIManager.Instance.CloseView<MainUIPanel>(true, null);
        // The info view is switched off first, so it does not stay active beside the selection
        // view.
        if (SectorInfo.instance is { } info) info.gameObject.SetActive(false);
        Capsule.instance?.Hide(ShowSelectSector);
    }

    public void ShowSelectSector()
    {
        SelectSector.instance?.Show();
        UIManager.Instance.OpenView<SelectSectorPanel>(true);
    }

    public void ShowStrength()
    {
        UIManager.Instance.CloseView<MainUIPanel>(true, () =>
        {
            // Runs once the hub has closed and takes the first fighter of the roster at that
            // moment. An empty roster ends here with a warning, before the capsule is touched.
            var lead = PlayerVo.Instance.fighters.FirstOrDefault();
            if (lead is null)
            {
                DebugLog.Warning("MainUIPanel.ShowStrength: the player has no fighter");
                return;
            }
            Capsule.instance?.CloseDoor(true, 0);
            Capsule.instance?.SetCecha(lead.fighterID, lead.skin, lead.level);
            UIManager.Instance.GetView<Sortie.Game.MechaScreens.MechaDetailsPanel>()?.SetMecha(lead);
        });
    }

    /// <summary>Snaps the cube to the face nearest the front. Nothing binds it: the cube keeps face 0.</summary>
    public void AdjustAngle()
    {
        if (Capsule.instance?.square is not { } sq) return;
        float a = FoldAngle(sq.eulerAngles.Y);
        (int face, float snapped) = SnapAngle(a);
        // Set before the turn starts, so ClickSquareHandle already goes by the target face during
        // the 0.3 seconds.
        _currentSelect = face;
        // Folding first keeps the turn short. At 200 degrees the folded angle is −160, which snaps
        // to −180: a turn of 20 degrees, where going to +180 would take 340.
        float from = a, delta = snapped - a;
        Tweens.Value(from, from + delta, 0.3f, y =>
        {
            var e = sq.eulerAngles;
            // Tilt and roll are reset to 0 along the way; the tween drives the Y angle alone.
            sq.eulerAngles = new Vector3(0, y, 0);
        });
    }

    /// <summary>An angle folded into −180 to 180 degrees.</summary>
    public static float FoldAngle(float a)
    {
        // The remainder keeps the sign of the input and lies between −360 and 360, so one
        // correction is enough: 270 gives −90, −200 gives 160 and 540 gives 180.
        a %= 360f;
        if (a > 180) a -= 360;
        if (a < -180) a += 360;
        return a;
    }

    /// <summary>
    /// Expects an angle from FoldAngle. Faces are 90 degrees wide: 45 is still face 0 and 46 is
    /// face 1, while −45 falls through to face 3. Face 2 lies across the ±180 seam and so has two
    /// targets, 180 for angles above 135 and −180 for those from −135 down.
    /// </summary>
    public static (int face, float angle) SnapAngle(float a)
    {
        if (a > -45 && a <= 45) return (0, 0);
        if (a > 45 && a <= 135) return (1, 90);
        if (a > 135) return (2, 180);
        if (a <= -135) return (2, -180);
        return (3, -90);
    }

    /// <summary>
    /// Makes go the object that dragging on the cube's area turns; null leaves the area without a
    /// target.
    /// </summary>
    public void SetStar(GameObject? go)
    {
        if (_square is not null) _square.targetObj = go;
    }

    public void ActiveSquareSpin(bool value, bool maskValue) => _mask?.SetActive(maskValue);

    public void ShowFightBtn(bool value)
    {
        if (_fight is null) return;
        _fight.gameObject.SetActive(value);
        // CloseView fades the button to 0. Without this reset, a button switched on afterwards
        // would be active but invisible.
        if (value && _fight.GetComponent<UIWidget>() is { } w) w.alpha = 1;
    }

    public UISpin? GetSpin() => _spin;

    // ---- fight ----

    public void StartFight(GameObject? go)
    {
        if (!isOpen) return;
        var model = GameInfoModel.Instance;
        // Difficulty 6 does not send directly: FightHandle is handed to MoneyUtil.OkFunc as the
        // step to run next, and the mecha check below is passed over.
        if (model.SelectDiff == 6)
        {
            MoneyUtil.OkFunc([10013u, 10u], FightHandle);
            return;
        }
        // In mode 2, difficulties 4 and 5 demand that the first mecha of the fight list is the
        // controller's modeMecha. If that is 7 and the list starts with 3, or is empty, no request
        // goes out.
        if (model.SelectMode == 2 && model.SelectDiff is 4 or 5)
        {
            uint need = SectorController.Instance.modeMecha;
            var lead = model.GetFightList().FirstOrDefault();
            if (lead is null || lead.fighterID != need)
            {
                // The keys are built from the numbers: difficulty 4 and mecha 7 give
                // "SectorInfoPanel.level4" and "mechaName7".
                string text = LanguageManager.GetWord("MainUIPanel.wrongMecha",
                    LanguageManager.GetWord("SectorInfoPanel.level" + model.SelectDiff), ColorUtil.GetBlueStr(LanguageManager.GetWord("mechaName" + need)));
                MenuScreens.Notice(text);
                return;
            }
        }
        FightHandle();
    }

    public void FightHandle()
    {
        var model = GameInfoModel.Instance;
        // Request and sound both sit inside the lock's action, so a tap while an earlier start
        // request is still pending neither sends nor sounds again.
        fightLock.TrySend(() =>
        {
            Module_2.Send_C2S_2_2(NetContext.Current.Requests, model.SelectMode, model.SelectDiff, model.SelectSector);
            MenuScreens.Sound("Music/Effect/dj_chuzhan_go");
        });
    }

    // ---- hints ----

    public bool CheckCoach()
    {
        // Returns true only when this call put the hint on screen; false covers a finished
        // tutorial step, a hint already shown and an effect the pool could not give.
        if (!CoachController.Instance.coachSquare || _coachEffect is not null) return false;
        _coachEffect = MenuEffects.Current.GetEffect("Effect/UI/ui_square_tishi", true);
        if (_coachEffect is null) return false;
        // A pooled effect can come back with the text of an earlier language, so the label is
        // written each time it is fetched.
        SetTapWord();
        MenuScreens.Attach(_coachEffect, transform, new Vector3(0, -200, 0));
        return true;
    }

    /// <summary>
    /// Shows the ranking hint on the task button while that tutorial step is open.
    /// </summary>
    public void CheckGuidanCoach()
    {
        if (!CoachController.Instance.coachRank || _coachGuidanEffect is not null) return;
        _coachGuidanEffect = MenuEffects.Current.GetEffect("Effect/UI/ui_square_tishi2", true);
        MenuScreens.Attach(_coachGuidanEffect, _task?.transform, new Vector3(32, -82, 0));
    }

    internal static bool IsPass()
    {
        var first = MenuRows.FirstDiff(PlayerVo.Instance.myDiffInfo);
        // Both conditions must hold: wave 25 with ratio 0 passes, wave 24 does not, and neither
        // does wave 30 with ratio 1.
        return first.wave >= 25 && first.ratio == 0;
    }

    private static Net.Ecode.EcodeManager EcodeManager() => NetContext.Current.Ecode;

    // ---- the connection's view of the hub ----

    bool IMenuSeam.IMainUIPanel.IsOpen() => isOpen;

    /// <summary>
    /// The connection closes the hub through these members and not through ClickPanelBtn, so there
    /// is no tap sound, no open check and no backdrop cover.
    /// </summary>
    void IMenuSeam.IMainUIPanel.Close() => UIManager.Instance.CloseView<MainUIPanel>(false, null);

    void IMenuSeam.IMainUIPanel.CloseThen(Action then) => UIManager.Instance.CloseView<MainUIPanel>(true, then);

    void IMenuSeam.IMainUIPanel.CloseWithAnimation() => UIManager.Instance.CloseView<MainUIPanel>(true, null);
}
