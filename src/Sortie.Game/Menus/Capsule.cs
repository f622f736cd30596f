/*
 * Runs the hangar scene from two pieces of state: the sector chosen in GameInfoModel, which
 * decides between planet and cube, and _close, which decides the door and the mecha. Init must run
 * first, as the other methods use the parts it finds and skip most that are missing. SetIdle,
 * SetDepart and Retrun enter the view through Show and then RefreshStarGo, while HandleCloseAction
 * moves door, cube, planet and mecha together. Models are built by CreateMecha and kept by
 * SetCecha. The view is left either by a tap on the planet, for the sector's details, or by
 * FightHandle, which ends in Depart.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>
/// The hangar capsule, the menu's resting view: the lead mecha behind a sliding door, the magic
/// cube that leads to the galaxy, or the planet of the chosen sector with the hub's fight button;
/// and the launch that starts the departure.
/// </summary>
public sealed class Capsule : MainUIBase<Capsule>, IMenuSeam.ICapsule
{
    public static readonly Vector3 MechaPlace = new(0, 0.42f, -0.16f);

    public Camera? _camera;
    public Animator? _cameraAnimator;
    public Animator? _door;
    /// <summary>
    /// Key of the model last asked for, fighterID * 1000 + skin, the same key as in _mechaList. It
    /// can name a model that failed to load, so check mecha as well.
    /// </summary>
    public uint _currentMecha;
    public GameObject? _departPlayer;
    public Animator? _mechaAnimator;
    /// <summary>
    /// Models already built, by key. They are switched off rather than destroyed when another takes
    /// their place.
    /// </summary>
    public readonly Dictionary<uint, GameObject> _mechaList = new();
    public Transform? _mechaParent;
    public Animator? _sceneAnimator;
    public GameObject? _sectorLight;
    public Transform? _squareBt;
    public Animator? _btAnimator;
    public Animator? squareAnimator;
    public readonly List<Transform?> _starList = new();
    public GameObject? mecha;
    public Transform? square;
    public SysRoleData? _currentRoleData;
    /// <summary>
    /// Gates only the planet tap in Update; the other methods do not look at it.
    /// </summary>
    public bool _enableInput;
    /// <summary>
    /// True while the door is closed, which is also when the mecha is shown. Change it together
    /// with HandleCloseAction, or door, cube, planet and mecha fall out of step.
    /// </summary>
    public bool _close;
    private bool _started;

    public override void Init()
    {
        var cameraGo = transform.Find("Camera");
        _camera = cameraGo?.gameObject.GetComponent<Camera>();
        _cameraAnimator = cameraGo?.gameObject.GetComponent<Animator>();
        // The check keeps a repeated Init from adding a second tilt to the same camera.
        if (cameraGo is not null && cameraGo.gameObject.GetComponent<AccelerateCamera>() is null)
            cameraGo.gameObject.AddComponent<AccelerateCamera>();
        _door = transform.Find("door")?.gameObject.GetComponentInChildren<Animator>(true);
        _departPlayer = transform.Find("departPlayer")?.gameObject;
        _mechaAnimator = transform.Find("mecha")?.gameObject.GetComponent<Animator>();
        _mechaParent = transform.Find("mecha/1");
        _sceneAnimator = transform.Find("scene")?.gameObject.GetComponentInChildren<Animator>(true);
        _sectorLight = transform.Find("departPlayer/effect_gquan_1")?.gameObject;
        _squareBt = transform.Find("square/mofang");
        _btAnimator = _squareBt?.gameObject.GetComponentInChildren<Animator>(true);
        squareAnimator = transform.Find("square/mofang/ani/xz/bt")?.gameObject.GetComponent<Animator>();
        // Cleared so that a repeated Init does not append. Missing planets are stored as null,
        // which keeps index 0 for "xingqiu_1" up to index 4 for "xingqiu_5".
        _starList.Clear();
        for (int i = 1; i <= 5; i++) _starList.Add(transform.Find("square/star/xingqiu_" + i));
        square = transform.Find("square");
        _showTweenTime = 0.3f;
        _hideTweenTime = 0.3f;
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        _cameraAnimator?.Play("Approach", 0, 0f);
        // A door closed before the first frame is opened here, with its animation played from the
        // beginning.
        if (_close)
        {
            _close = false;
            HandleCloseAction(0);
        }
    }

    // ---- views ----

    public override void Show()
    {
        base.Show();
        SectorInfoObject(true);
        UpdateShowMechaStatus();
        // UpdateShowMechaStatus starts the action only when the mecha's visibility changes, so a
        // mecha that was already standing gets its action restarted here.
        PlayShowAction();
        UIManager.Instance.OpenView<MainUIPanel>(true);
    }

    public override void HideComplete()
    {
        base.HideComplete();
        UIManager.Instance.CloseView<MainUIPanel>(true, null);
    }

    public void SetIdle()
    {
        // Show comes first because it opens the hub panel, which RefreshStarGo looks up to set the
        // fight button and the star.
        Show();
        _departPlayer?.SetActive(false);
        RefreshStarGo();
        _cameraAnimator?.Play("Idle", 0, 0f);
        OpenDoorAtOnce();
    }

    public void SetDepart()
    {
        Show();
        OpenDoorAtOnce();
        SectorInfo.instance?.DisableSectorCamera(false);
        UIManager.Instance.FindView<MainUIPanel>()?.ShowFightBtn(true);
        RefreshStarGo();
        PlayDepart();
        // RefreshStarGo has already put a chosen planet in its end pose; PlayScene runs that
        // arrival from the start 1.3 seconds into the departure.
        TimerManager.Instance.AddOnce(1.3f, PlayScene);
    }

    public void Retrun()
    {
        // Must be cleared before RefreshStarGo, which then shows the cube and hides the fight
        // button.
        GameInfoModel.Instance.SelectSector = 0;
        Show();
        OpenDoorAtOnce();
        RefreshStarGo();
        PlayDepart();
    }

    private void OpenDoorAtOnce()
    {
        // An open door is left alone, so neither its sound nor its animation is repeated.
        if (!_close) return;
        _close = false;
        // A start time of 1 is the end of the clip, so the door stands open without being seen to
        // move.
        HandleCloseAction(1);
    }

    public void PlayDepart()
    {
        _departPlayer?.SetActive(true);
        if (_sectorLight is not null)
        {
            // Switching off and on makes the effect start afresh even if it was still active from
            // the last departure.
            _sectorLight.SetActive(false);
            _sectorLight.SetActive(true);
        }
        _cameraAnimator?.Play("Depart", 0, 0f);
        SoundManager.Instance.PlayEffectAudio("Music/Effect/sj_mujianchuansong");
    }

    public void PlayScene()
    {
        // The call comes from a timer, and the scene may have been hidden in the meantime.
        if (_sceneAnimator is not null && _sceneAnimator.gameObject.activeInHierarchy) _sceneAnimator.Play("Capsule_xingqiu_1", 0, 0f);
    }

    /// <summary>The chosen sector's planet with the fight button, or the magic cube.</summary>
    public void RefreshStarGo()
    {
        var model = GameInfoModel.Instance;
        var hub = UIManager.Instance.FindView<MainUIPanel>();
        var starHolder = transform.Find("square/star")?.gameObject;
        if (model.SelectSector != 0)
        {
            SectorInfo.instance?.DisableSectorCamera(false);
            hub?.ShowFightBtn(true);
            // Time 1 jumps to the last frame, so the planet stands in place without its arrival
            // being played.
            _sceneAnimator?.Play("Capsule_xingqiu_1", 0, 1f);
            starHolder?.SetActive(true);
            // All planets go off first, so only the chosen one can be left on from an earlier
            // choice.
            foreach (var star in _starList) star?.gameObject.SetActive(false);
            int slot = MenuRows.Slot(model.SelectSector, "Capsule.RefreshStarGo");
            // A slot outside the five planets, or one the scene lacks, leaves all planets off and
            // the hub's star unchanged.
            if (slot >= 0 && slot < _starList.Count && _starList[slot] is { } chosen)
            {
                chosen.gameObject.SetActive(true);
                hub?.SetStar(chosen.Find("ani/xingqiu")?.gameObject);
            }
            _squareBt?.gameObject.SetActive(false);
            hub?.ActiveSquareSpin(false, false);
        }
        else
        {
            SectorInfo.instance?.DisableSectorCamera(true);
            hub?.ShowFightBtn(false);
            starHolder?.SetActive(false);
            _squareBt?.gameObject.SetActive(true);
            hub?.SetStar(_squareBt?.Find("ani")?.gameObject);
            hub?.ActiveSquareSpin(true, false);
        }
    }

    // ---- door and model ----

    public void CloseDoor(bool close, float openAnimat)
    {
        // Asking for the state the door already has does nothing, so callers may repeat the call
        // without restarting sound or animation.
        if (close == _close) return;
        _close = close;
        HandleCloseAction(openAnimat);
    }

    public bool GetDoorClose() => _close;

    /// <summary>
    /// Applies the value of _close, which the caller sets beforehand. openAnimat is the start point
    /// from 0 to 1 of the opening clip only; closing runs from the beginning whatever it is.
    /// </summary>
    public void HandleCloseAction(float openAnimat)
    {
        var sound = SoundManager.Instance;
        if (_close)
        {
            sound.PlayEffectAudio("Music/Effect/open_sx_1");
            _door?.Play("scene_jiemianani_all", 0, 0f);
            _sceneAnimator?.Play("Capsule_scene_close", 0, 0f);
            TimerManager.Instance.AddOnce(0.6f, () =>
            {
                // The planet stays visible until the door has had 0.6 seconds to shut. The flag is
                // read again because the door may have been opened in that time.
                if (_close) SectorInfoObject(false);
            });
        }
        else
        {
            sound.PlayEffectAudio("Music/Effect/jijiaku_close");
            _door?.Play("scene_jiemianani_all3", 0, openAnimat);
            _sceneAnimator?.Play("Capsule_scene_open", 0, 0f);
            SectorInfoObject(true);
        }
        CloseSquare(_close);
        UpdateShowMechaStatus();
    }

    public void CloseSquare(bool close)
    {
        // An inactive cube is skipped; CoverBackdrop puts it in the pose matching the door when it
        // returns.
        if (_btAnimator is null || !_btAnimator.gameObject.activeInHierarchy) return;
        _btAnimator.Play(close ? "mofang_close" : "mofang_open", 0, 0f);
    }

    /// <summary>
    /// A screen opened from the hub that lies over the capsule (roster, runes, settings, hangar)
    /// covers the backdrop: the cube (or the chosen planet's marker) and the sector planet are put
    /// away while it shows, and come back when the hub opens again. The door's own state decides
    /// the planet on return, as its closing does.
    /// </summary>
    public void CoverBackdrop(bool covered)
    {
        // A repeated call changes nothing. Covers are not counted, so one uncover ends the cover
        // however many screens asked for it.
        if (covered == _covered) return;
        _covered = covered;
        square?.gameObject.SetActive(!covered);
        if (covered)
        {
            SectorInfoObject(false);
            return;
        }
        // Behind a closed door the planet stays away; opening the door brings it back.
        if (!_close) SectorInfoObject(true);
        // The door may have moved while the cube was away: it comes back as the door leaves it.
        if (_btAnimator is not null && _btAnimator.gameObject.activeInHierarchy) _btAnimator.Play(_close ? "mofang_close" : "mofang_open", 0, 1f);
    }

    /// <summary>
    /// A dialog opened over the hub puts the cube and the planet away while it shows, unless a screen
    /// already has; true when it did, so that its close (<see cref="UncoverAfterDialog"/>) brings them back.
    /// </summary>
    public static bool CoverForDialog()
    {
        // Also false when there is no capsule, so the dialog then has nothing to undo.
        if (instance is not { backdropCovered: false } capsule) return false;
        capsule.CoverBackdrop(true);
        return true;
    }

    /// <summary>The close of a dialog that covered the backdrop: it stands again.</summary>
    public static void UncoverAfterDialog(ref bool covered)
    {
        if (!covered) return;
        // The dialog's own flag is reset, so closing it twice cannot uncover a backdrop that
        // another screen has covered since.
        covered = false;
        instance?.CoverBackdrop(false);
    }

    /// <summary>Whether a screen over the hub has put the backdrop away.</summary>
    public bool backdropCovered => _covered;

    private bool _covered;

    /// <summary>
    /// Puts the door at the end of the clip that fits _close, without sound and without touching
    /// cube, planet or mecha.
    /// </summary>
    public void ResetDoorAnimator() => _door?.Play(_close ? "scene_jiemianani_all" : "scene_jiemianani_all3", 0, 1f);

    public void UpdateShowMechaStatus()
    {
        // The model is built only when the door first closes on an empty hangar, from the first
        // fighter in the player's list.
        if (_close && mecha is null)
        {
            var lead = PlayerVo.Instance.fighters.FirstOrDefault();
            if (lead is null) DebugLog.Warning("Capsule: the player has no fighter to show");
            else SetCecha(lead.fighterID, lead.skin, lead.level);
        }
        // Nothing to do when visibility already matches the door. That is also the case right
        // after SetCecha, which has switched the model on and started its action itself.
        if (mecha is null || mecha.activeSelf == _close) return;
        mecha.SetActive(_close);
        if (_close) PlayShowAction();
    }

    public void PlayShowAction()
    {
        // Quietly does nothing for a hidden mecha, a model without an animator or a role without a
        // show action.
        if (mecha is null || !mecha.activeInHierarchy) return;
        var animator = mecha.GetComponentInChildren<Animator>(true);
        if (animator is null || _currentRoleData is null || string.IsNullOrEmpty(_currentRoleData.show_action)) return;
        animator.Play(_currentRoleData.show_action, 0, 0f);
    }

    public void SetCecha(uint fighterID, uint skin, uint level)
    {
        // Fighter 12 with skin 3 gives 12003. Keys stay distinct as long as skin numbers are below
        // 1000.
        uint key = fighterID * 1000 + skin;
        // The model already in place is only moved back to x = 0; its action is not restarted. The
        // null check lets a model that failed earlier be tried again.
        if (key == _currentMecha && mecha is not null)
        {
            var p = mecha.transform.localPosition;
            mecha.transform.localPosition = new Vector3(0, p.Y, p.Z);
            return;
        }
        _currentMecha = key;
        // The old model goes off before the lookup, so a failure below leaves the hangar empty
        // rather than showing the wrong fighter.
        mecha?.SetActive(false);
        _currentRoleData = GameInfoModel.Instance.GetRoleData(fighterID, skin);
        if (!_mechaList.TryGetValue(key, out var model))
        {
            if (_currentRoleData is null)
            {
                DebugLog.Warning($"Capsule.SetCecha: no role row {key}; no model is shown");
                mecha = null;
                return;
            }
            model = CreateMecha(_currentRoleData);
            if (model is null)
            {
                mecha = null;
                return;
            }
            // Only a model that was built is stored, so a missing one is looked for again at the
            // next call.
            _mechaList[key] = model;
        }
        mecha = model;
        model.SetActive(true);
        model.transform.localPosition = MechaPlace;
        model.transform.localRotation = Quaternion.Identity;
        // The effect shows from level 5 up. A model from the cache may carry the setting of an
        // earlier level, so it is set here again.
        foreach (var t in model.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name == "fulleffect") t.gameObject.SetActive(level > 4);
        PlayShowAction();
    }

    /// <summary>The model of a role under "mecha/1", armed with the pieces of its first enhanced weapon.</summary>
    public GameObject? CreateMecha(SysRoleData roleData)
    {
        if (ResourcesManager.GetRes(roleData.resourceID) is not GameObject template)
        {
            DebugLog.Warning($"Capsule.CreateMecha: role {roleData.unikey} names the missing model \"{roleData.resourceID}\"");
            return null;
        }
        var model = Objects.Instantiate(template, _mechaParent);
        model.name = template.name;
        // A role without an enhanced weapon, or one whose weapon has no row, still gets its bare
        // model; null is returned only when the model itself is missing.
        if (roleData.enhance_weapon.Count == 0) return model;
        var weapon = DataCenter.Instance.GetWeaponData(roleData.enhance_weapon[0], 0);
        if (weapon is null)
        {
            DebugLog.Warning($"Capsule.CreateMecha: role {roleData.unikey} names weapon {roleData.enhance_weapon[0]} without a row");
            return model;
        }
        for (int i = 0; i < weapon.resource.Count; i++)
        {
            // The resource entry is a format pattern: {0} takes the role's property_string and {1}
            // the weapon's show_action.
            string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, weapon.resource[i], roleData.property_string, weapon.show_action);
            // Piece i belongs to wear point i. With three resources and two wear points the third
            // piece is skipped with a warning, and the others stay on.
            if (i >= weapon.wear_url.Count || model.transform.FindDeep(weapon.wear_url[i]) is not { } point)
            {
                DebugLog.Warning($"Capsule.CreateMecha: role {roleData.unikey} has no wear point for piece {i}");
                continue;
            }
            if (ResourcesManager.GetRes(path) is not GameObject pieceTemplate) continue;
            var piece = Objects.Instantiate(pieceTemplate, point);
            // The piece takes its place from the wear point, so its own offset and rotation are
            // cleared.
            piece.transform.localPosition = Vector3.Zero;
            piece.transform.localRotation = Quaternion.Identity;
        }
        return model;
    }

    public void ShowMecha(bool value, int layer)
    {
        _mechaParent?.gameObject.SetActive(value);
        if (!value || mecha is null) return;
        // Inactive children are included, so parts switched on later are already on the right
        // layer. Hiding leaves the layers as they were.
        foreach (var t in mecha.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = layer;
    }

    public void ShowFight1Mecha() { }

    public void EnableInput(bool value) => _enableInput = value;

    public void SetEnalbelCamera(bool value)
    {
        if (_camera is not null) _camera.enabled = value;
    }

    // ---- planet tap ----

    protected override void Update()
    {
        if (!_enableInput || !Input.GetMouseButtonDown(0)) return;
        var p = Input.mousePosition;
        CheckClick(p.X, p.Y);
    }

    public void CheckClick(float x, float y)
    {
        // A tap that lands on the interface must not also reach the planet behind it.
        if (UICamera.Raycast(new Vector2(x, y)) is not null) return;
        if (_camera is null) return;
        foreach (var hit in Physics.RaycastAll(_camera.ScreenPointToRay(new Vector3(x, y, 0))))
        {
            // Other colliders on the ray are passed over, and the first one named "star" ends the
            // search.
            if (hit.collider.gameObject.name != "star") continue;
            SectorInfoObject(false);
            var model = GameInfoModel.Instance;
            // Copies the chosen sector before the capsule hides and the sector screen opens.
            model.SelectSectoring = model.SelectSector;
            UIManager.Instance.CloseView<MainUIPanel>(true, null);
            // The sector view is passed as the callback of the hide rather than opened here.
            Hide(ShowSectorInfo);
            return;
        }
    }

    public void ShowSectorInfo()
    {
        SectorInfo.instance?.ShowAndActiveCamera();
        UIManager.Instance.OpenView<SectorInfoPanel>(true);
    }

    // ---- launch ----

    public void FightHandle()
    {
        var list = GameInfoModel.Instance.GetFightList();
        API.main?.StartMohu2();
        var timers = TimerManager.Instance;
        // The capsule starts to hide 1.5 seconds in, and the blur begun above is ended 0.3 seconds
        // later, so the change of view falls inside it.
        timers.AddOnce(1.5f, StartFight);
        timers.AddOnce(1.8f, () => API.main?.EndMohu());
        int start = 0;
        if (list.Count > 0)
        {
            var lead = list[0];
            _currentMecha = lead.fighterID * 1000 + lead.skin;
            // The lead's model from the hangar is used again if there is one, and the loop then
            // starts at 1. Otherwise it starts at 0 and builds the lead like the rest.
            if (_mechaList.TryGetValue(_currentMecha, out var cached))
            {
                mecha = cached;
                cached.SetActive(true);
                cached.transform.localPosition = MechaPlace;
                Fly(cached, GameInfoModel.Instance.GetRoleData(lead.fighterID, lead.skin));
                start = 1;
            }
        }
        for (int i = start; i < list.Count; i++)
        {
            var role = GameInfoModel.Instance.GetRoleData(list[i]);
            if (role is null)
            {
                DebugLog.Warning($"Capsule.FightHandle: fighter {list[i].fighterID} skin {list[i].skin} has no role row; it is not shown");
                continue;
            }
            var model = CreateMecha(role);
            if (model is null) continue;
            // Position i stands under "mecha/" + (i + 1), so the second fighter goes to "mecha/2".
            // Without that holder the model stays under "mecha/1", where CreateMecha put it.
            var holder = transform.Find("mecha/" + (i + 1));
            if (holder is not null) model.transform.SetParent(holder, false);
            model.transform.localPosition = MechaPlace;
            if (model.activeInHierarchy) Fly(model, role);
        }
        // The flight of the whole group depends on how many fighters are listed, including any
        // that were skipped above for want of a row or model.
        string state = list.Count switch
        {
            1 => "mecha_gogogo_y",
            2 => "mecha_gogogo2_y",
            3 => "mecha_gogogo3_y",
            _ => "",
        };
        _mechaAnimator?.Play(state, 0, 0f);
    }

    private static void Fly(GameObject model, SysRoleData? role)
    {
        var animator = model.GetComponentInChildren<Animator>(true);
        // Index 0 means the role has no flight action; index 2 plays "mecha_2_fly", blended in
        // over 0.1 seconds.
        if (animator is null || role is null || role.fight_action_index == 0) return;
        animator.CrossFadeInFixedTime("mecha_" + role.fight_action_index + "_fly", 0.1f, 0, 0f);
    }

    public void StartFight() => Hide(HandleFight);

    public void HandleFight()
    {
        // Show had switched the planet on, so it is put away before the departure view comes up.
        SectorInfoObject(false);
        Depart.instance?.Show();
    }

    private static void SectorInfoObject(bool on)
    {
        if (SectorInfo.instance is { } info) info.gameObject.SetActive(on);
    }
}
