/*
 * Runs the player's mecha through a battle, from setup to death. SetInfo must come first: it reads
 * speed and shield values, makes the shield, skill runner and input controller, and hangs the
 * weapons. While control is enabled, Update ticks these helpers, and MoveHandler turns the pointer
 * into targetPos, moves and tilts the mecha, records its path and fires. Buff states in
 * _buffControl gate movement, shooting and damage, while BattleModel supplies the current weapon,
 * the violent state and the damage ratios. BeHit takes hits and ends in DeadHandle.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Player;

/// <summary>
/// The player's mecha in a battle: follows the finger over the board, fires by itself, recharges a
/// shield, takes hits, eats drops and records the path its followers fly along.
/// </summary>
public class MechaHero : MechaBase, IMechaHero
{
    public const string ANIMAT_NAME_FLY_1 = "mecha_1_fly";
    public const string ANIMAT_NAME_FLY = "mecha_paoku_fly1";
    public const int CONTROL_POS = 0;
    public const int CONTROL_RELATIVE = 1;
    public const string COLLIDER_EFFECT = "Effect/mecha_sjd_";
    public const string TALENT_EFFECT = "Effect/hero_lvup_1";

    /// <summary>
    /// Roll rate about z in degrees per second, used for banking into a move and for levelling out
    /// after it.
    /// </summary>
    private readonly Vector3 _preOffset = new(0, 0, 150);
    private bool _canshoot;
    private bool _enable = true;
    private bool _isControling;
    private bool _canShowControlPanel = true;
    private bool _isDead;
    /// <summary>
    /// Board point under the pointer on the previous frame of a drag; the zero vector means there
    /// is none.
    /// </summary>
    private Vector3 _lastPos;
    private PathManager? _pathManager;
    private Sortie.Game.Combat.ISkillRunner? _skillControl;
    private double _startTime;
    public string? attackName;
    public float BornInvincibleTime = 1f;
    public readonly RaycastHit[] hit = new RaycastHit[8];
    public float MaxSpeed = 0.3f;
    /// <summary>
    /// Where UpdatePos flies to. Code that moves the mecha directly must set this too, or it flies
    /// back.
    /// </summary>
    public Vector3 targetPos;
    public Vector3 controlPos;
    public bool isMoving { get; set; }
    /// <summary>
    /// Roll gathered so far, relative to _fightEuler; UpdateRotation changes it in step with the
    /// model.
    /// </summary>
    public Vector3 rotationOffset { get; set; }
    private ShieldProtect? _shieldProtect;
    public float shileldPower;
    public float maxShileldPower = 20f;
    private HeroInputController? _heroInputController;
    private BattleModel? _battleModel;
    private EffectItem? _colliderEffect;
    private float _preSpeed;
    private readonly List<GameObject> _weapons = new();
    private bool _isPlaying;
    private Tweener? _speedTween;
    private readonly Action _speedTweenDone;
    private readonly Func<float> _getSpeed;
    private readonly Action<float> _setSpeed;
    /// <summary>
    /// The loop actually started, kept so that the same one can be stopped after currentWeapon has
    /// changed.
    /// </summary>
    private string? _loopMusic;

    public MechaHero()
    {
        // The tween callbacks are made once here and reused, so SetAnimatSpeed creates no new
        // closures when called.
        _speedTweenDone = () => _speedTween = null;
        _getSpeed = () => _animator?.speed ?? 0;
        _setSpeed = v => { if (_animator is not null) _animator.speed = v; };
    }

    /// <summary>
    /// These three forward to HeroSteering.Current and store nothing here, so a change is seen by
    /// other readers of that object.
    /// </summary>
    public static int controlType { get => HeroSteering.Current.controlType; set => HeroSteering.Current.controlType = value; }
    public static float controlValue { get => HeroSteering.Current.controlValue; set => HeroSteering.Current.controlValue = value; }
    public static float BOARD_HEIGHT { get => HeroSteering.Current.BOARD_HEIGHT; set => HeroSteering.Current.BOARD_HEIGHT = value; }

    public bool isDead => _isDead;
    public bool enable => _enable;
    public ShieldProtect? shieldProtect => _shieldProtect;
    public HeroInputController? inputController => _heroInputController;
    public Sortie.Game.Combat.ISkillRunner? skillControl => _skillControl;
    public IReadOnlyList<GameObject> Weapons => _weapons;
    public bool loopPlaying => _isPlaying;
    public EffectItem? colliderEffect => _colliderEffect;
    public bool canShowControlPanel => _canShowControlPanel;

    /// <summary>
    /// Fetched on first use, so methods called before Start, such as InitShootPoint from SetInfo,
    /// already have the model.
    /// </summary>
    private BattleModel BM => _battleModel ??= BattleModel.Instance;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        // An affix of 50 gives 1.5, hence a hit radius of 0.15; the marker below takes the same
        // factor so that it matches the collider.
        float colliderScale = 1 + AffixManager.Instance.GetValueByType(12) / 100f;
        if (_hitElement?.collider is SphereCollider sphere) sphere.radius = 0.1f * colliderScale;
        var fighter = mechaVo?.fighterVo;
        var model = BattleModel.Instance;
        float speedValue = 0.3f;
        if (fighter is not null && model.GetAbilityData(fighter, AbilityType.speed) is { } speedRow) speedValue = speedRow.value;
        // The affix is a percentage: 20 turns the default of 0.3 into 0.36.
        MaxSpeed = (1 + AffixManager.Instance.GetValueByType(10) / 100f) * speedValue;
        uint shieldLevel = fighter is null ? 0 : model.GetAbilityLevel(fighter, AbilityType.shield);
        // Each shield level takes 2 off a base of 40, so level 5 leaves 30.
        maxShileldPower = 40 - 2f * shieldLevel;
        _shieldProtect = new ShieldProtect(this);
        _skillControl = BattleContext.Current.Skills.NewRunner();
        _skillControl.SetOwner(this, true);
        _startTime = Time.timeAsDouble;
        _heroInputController = new HeroInputController();
        _heroInputController.SetOwner(this);
        // Must follow the creation of the skill runner, because a weapon in the violent state
        // starts its skill from here.
        InitShootPoint();
        DeacitveEffect(_model);
        string diff = GameInfoModel.Instance.SelectDiff.ToString(CultureInfo.InvariantCulture);
        _colliderEffect = EffectPool.Instance.GetEffect(COLLIDER_EFFECT + diff, false, false, 0);
        if (_colliderEffect?.go is { } marker && _hitElement?.colliderTrans is { } ct)
        {
            marker.transform.SetParent(ct, false);
            MonsterDataExtend.Reset(marker.transform);
            marker.transform.localScale = Vector3.One * colliderScale;
        }
    }

    // The buffs the mecha gives itself: the recharged shield, and what a hit or a broken shield gives
    // (a talent may swap these for the longer rows).
    private static readonly uint[] OwnBuffs =
        [ShieldProtect.BUFFID, BattleModel.HURT_BUFF, BattleModel.HURT_LONG_BUFF, BattleModel.HURT_BUFFID, BattleModel.HURT_LONG_BUFFID];

    /// <summary>
    /// Makes ready what the mecha's own shield, hits and death show, as the battle is set up: the
    /// effects in the pool and the buffs, each of which would otherwise be loaded and made at its
    /// first use in the fight. Buffs of different types run side by side, so a visual is made once
    /// per type that shows it.
    /// </summary>
    public void ReadyEffects()
    {
        var model = BM;
        var pool = EffectPool.Instance;
        pool.Fill(ShieldProtect.BREAK_EFFECT, 1);
        pool.Fill(mechaVo?.roleData?.dead_effect, 1);
        var data = DataCenter.Instance;
        // The two extra slots hold the buffs the model uses now. They may repeat an id of the
        // fixed list; the type sets below absorb such repeats.
        Span<uint> ids = stackalloc uint[OwnBuffs.Length + 2];
        OwnBuffs.CopyTo(ids);
        ids[^2] = model.hurtBuff;
        ids[^1] = model.shieldBuff;
        var shown = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        foreach (uint id in ids)
        {
            if (data.getSysVoByID<SysBuffData>(id, false) is not { } row) continue;
            _buffControl.Prepare(row.type);
            if (!string.IsNullOrEmpty(row.resourceID))
            {
                if (!shown.TryGetValue(row.resourceID, out var types)) shown[row.resourceID] = types = new HashSet<int>();
                types.Add(row.type);
            }
            pool.Fill(row.environment, 1);
        }
        // Two rows of types 3 and 4 that share a resource ask for 2 copies; two rows of the same
        // type ask for 1.
        foreach (var (url, types) in shown) pool.Fill(url, types.Count);
    }

    protected override void Start()
    {
        _pathManager = PathManager.Instance;
        _battleModel = BattleModel.Instance;
    }

    protected override void Update()
    {
        base.Update();
        // The base update has already run at this point; only skills, shield, steering and fire
        // stop while control is off, time stands still or the camera is playing.
        if (!_enable || Time.timeScale == 0 || BattleContext.Current.Camera.Playing) return;
        _skillControl?.Update();
        _shieldProtect?.Update();
        if (_enableMove) MoveHandler();
        _heroInputController?.Update();
    }

    /// <summary>Whether the pointer is over a UI widget.</summary>
    public static bool OverUI()
    {
        // Only the first touch is tested, and without a touch the answer is false.
        if (Input.touchCount == 0) return false;
        var p = Input.GetTouch(0).position;
        return Sortie.Framework.UI.UICamera.Raycast(new Vector2(p.X, p.Y)) is not null;
    }

    private void MoveHandler()
    {
        if (API.IsClicking())
        {
            // True only on the first frame of a press, so the time scale is restored once per
            // press.
            if (!_isControling)
            {
                _isControling = true;
                NormalTimeScale();
            }
            controlPos = API.GetClickPos();
            var cam = Camera.main;
            if (cam is not null)
            {
                var ray = cam.ScreenPointToRay(controlPos);
                int n = Physics.RaycastNonAlloc(ray, hit, 1000, LayerManager.WithOutPlaneLayer);
                // With nothing hit, the target and the last point stay as they are and the mecha
                // keeps flying to its old target.
                if (n > 0)
                {
                    var p = Nearest(n);
                    // Relative control shifts the target by the pointer's travel: 2 units at a
                    // controlValue of 1.5 move it 3. While IsInSuidao holds, the positional branch
                    // is used whatever controlType says.
                    if (controlType != CONTROL_POS && !BattleContext.Current.Director.IsInSuidao())
                    {
                        // The first frame of a drag only records its point; without this check the
                        // target would jump by the whole distance from the origin.
                        if (_lastPos != Vector3.Zero)
                        {
                            targetPos += (p - _lastPos) * controlValue;
                            BoardProtect();
                        }
                        _lastPos = p;
                    }
                    else
                    {
                        // The target lies 3 units further along z than the touched point, before
                        // the clamp.
                        targetPos = p + new Vector3(0, 0, 3);
                        BoardProtect();
                    }
                }
            }
        }
        else if (_isControling)
        {
            _isControling = false;
            _lastPos = Vector3.Zero;
            // On release the target becomes the current position, so the mecha stops instead of
            // finishing the way.
            targetPos = Trans.position;
        }
        // Taken before the move because UpdateRotation measures the sideways distance from where
        // the frame began.
        var before = Trans.position;
        UpdatePos();
        (_pathManager ??= PathManager.Instance).AddPath(Trans.position);
        UpdateRotation(before);
        // Movement is done by now, so a mecha that may not shoot still flies; this return also
        // skips BM.Update for the frame.
        if (!_canshoot || _buffControl.silentStatus || _buffControl.frozenStatus) return;
        // ShootPointHandle comes first in the condition so that firing does not depend on the
        // animation. The attack clip restarts only after a result of 0 or more and without the
        // weapon power buff.
        if (ShootPointHandle() >= 0 && !_buffControl.weaponPowerStatus && _animator is not null && attackName is not null)
            _animator.Play(attackName, 0, 0);
        BM.Update();
    }

    private Vector3 Nearest(int n)
    {
        // The caller must pass at least 1. Entries from n onward can be left over from earlier
        // frames, so the scan stops before them.
        int best = 0;
        for (int i = 1; i < n; i++)
            if (hit[i].distance < hit[best].distance) best = i;
        return hit[best].point;
    }

    /// <summary>
    /// How far, in world units, the mecha's centre keeps from the edges of the part of the play plane
    /// the battle camera shows: its hull stays in the window (the wing tips may reach past the edge),
    /// and a drop at the very edge is still within the 1 unit at which the mecha eats it.
    /// </summary>
    public const float FieldMargin = 1f;

    /// <summary>The same at the top edge, which the nose reaches: it stands out about twice as far ahead as the wings to the sides.</summary>
    public const float FieldMarginAhead = 2f;

    /// <summary>
    /// Keeps the steering target on the board (x within ±12, z within ±<see cref="BOARD_HEIGHT"/>) and
    /// <see cref="FieldMargin"/> (at the top <see cref="FieldMarginAhead"/>) inside the part of the play
    /// plane the battle camera shows, so that the mecha cannot be steered out of the window however
    /// wide the board is against the camera's view.
    /// </summary>
    public void BoardProtect()
    {
        float h = BOARD_HEIGHT;
        float x0 = -12, x1 = 12, z0 = -h, z1 = h;
        // In this rectangle y stands for world z. A view reaching x = 10 and z = 15 limits the
        // target to 9 and 13; without a visible field only the board limits apply.
        if (SeenField(Camera.main, Trans.position.Y) is { } seen)
        {
            x0 = MathF.Max(x0, seen.xMin + FieldMargin);
            x1 = MathF.Min(x1, seen.xMax - FieldMargin);
            z0 = MathF.Max(z0, seen.yMin + FieldMargin);
            z1 = MathF.Min(z1, seen.yMax - FieldMarginAhead);
        }
        targetPos = new Vector3(Clamp(targetPos.X, x0, x1), targetPos.Y, Clamp(targetPos.Z, z0, z1));
    }

    /// <summary>A clamp to a range that may have closed up (a view narrower than the margins): its middle then.</summary>
    private static float Clamp(float v, float lo, float hi) => lo <= hi ? Math.Clamp(v, lo, hi) : (lo + hi) / 2f;

    /// <summary>
    /// The rectangle of the plane at height <paramref name="y"/> that <paramref name="camera"/> shows,
    /// as x and z; none without a camera or when the view does not meet the plane (looking along it).
    /// </summary>
    public static Rect? SeenField(Camera? camera, float y)
    {
        if (camera is null) return null;
        // The edges start unbounded, and each corner tightens the two edges it belongs to.
        float x0 = float.MinValue, x1 = float.MaxValue, z0 = float.MinValue, z1 = float.MaxValue;
        Span<Vector2> corners = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
        foreach (var c in corners)
        {
            var ray = camera.ViewportPointToRay(new Vector3(c.X, c.Y, 0));
            if (MathF.Abs(ray.direction.Y) < 1e-5f) return null;
            // Distance along the ray to the plane: from height 20 with a direction Y of -0.8 down
            // to height 0 it is 25. A nearly level ray is refused above because the division would
            // blow up, and a result of 0 or less means the plane is not in front.
            float t = (y - ray.origin.Y) / ray.direction.Y;
            if (t <= 0) return null;
            var p = ray.origin + ray.direction * t;
            // The inner rectangle of the four corners: every point of it is seen.
            if (c.X == 0) x0 = MathF.Max(x0, p.X); else x1 = MathF.Min(x1, p.X);
            if (c.Y == 0) z0 = MathF.Max(z0, p.Z); else z1 = MathF.Min(z1, p.Z);
        }
        // In a strongly slanted view the edges can cross, leaving no inner rectangle; BoardProtect
        // then falls back to the board limits.
        return x1 > x0 && z1 > z0 ? new Rect(x0, z0, x1 - x0, z1 - z0) : null;
    }

    /// <summary>
    /// When the clock ignores the time scale, steering runs on real time and slow motion does not
    /// slow the mecha.
    /// </summary>
    private static float FrameTime() => BattleContext.Current.Clock.ignoreScaleTime ? Time.unscaledDeltaTime : Time.deltaTime;

    public void UpdatePos()
    {
        if (_buffControl.frozenStatus) return;
        float dt = FrameTime();
        var pos = Trans.position;
        var d = targetPos - pos;
        // The limit is squared, so being within 0.05 units counts as arrived and the position is
        // left alone.
        if (d.LengthSquared() < 0.0025f)
        {
            isMoving = false;
            return;
        }
        // MaxSpeed is units per frame at 60 frames a second: 0.3 makes 18 units a second at a
        // speed_ratio of 1.
        float step = dt * MaxSpeed * 60 * BM.speed_ratio;
        // A step longer than the way left lands exactly on the target, so the mecha does not swing
        // back and forth across it.
        Trans.position = d.LengthSquared() < step * step ? targetPos : pos + Vector3.Normalize(d) * step;
        isMoving = true;
    }

    public void UpdateRotation(Vector3 previous)
    {
        if (_buffControl.frozenStatus) return;
        float dt = FrameTime();
        var delta = Vector3.Zero;
        if (isMoving)
        {
            float dx = targetPos.X - previous.X;
            // Banking weakens when less than 1 unit is left sideways: with 0.5 to go the roll rate
            // is 75 instead of 150 degrees a second.
            float f = MathF.Min(MathF.Abs(dx), 1);
            // Moving toward positive x rolls negative. The limit of 30 is tested before the step
            // is added, so the roll can pass it by up to one frame's step.
            if (dx > 0) { if (rotationOffset.Z > -30) delta = -_preOffset * dt * f; }
            else if (rotationOffset.Z < 30) delta = _preOffset * dt * f;
            rotationOffset += delta;
        }
        else
        {
            delta = _preOffset * dt;
            // Levelling goes on while more than one step remains; a smaller rest is cleared at
            // once, as another step would tip the mecha to the other side.
            if (MathF.Abs(rotationOffset.Z) > delta.Length())
            {
                if (rotationOffset.Z > 0) delta = -delta;
                rotationOffset += delta;
            }
            else
            {
                rotationOffset = Vector3.Zero;
                delta = Vector3.Zero;
                // Setting the angles outright removes any error the summed rotations have left.
                if (_model is not null) _model.transform.eulerAngles = _fightEuler;
            }
        }
        if (delta != Vector3.Zero) _model?.transform.Rotate(delta, Space.World);
    }

    // ---- operations of other battle objects ----

    public void EnableControl(bool value)
    {
        _enable = value;
        // Dropping the pressed state makes a pointer that is still down count as a new press once
        // control returns.
        _isControling = false;
    }

    /// <summary>Switches the current mecha's control; nothing outside a battle.</summary>
    public static void EnableCurrentControl(bool value)
    {
        if (API.CurrentMecha is MechaHero hero && hero.Exists()) hero.EnableControl(value);
    }

    public void SetIsControling(bool value) => _isControling = value;

    public bool IsControling() => _isControling;

    public void ResetTartPos(Vector3 point)
    {
        var p = new Vector3(point.X, 0, point.Z);
        Trans.position = p;
        // The target moves along with the mecha; otherwise UpdatePos would fly it back to the old
        // one.
        targetPos = p;
    }

    public void ResetLastPost() => _lastPos = Vector3.Zero;

    public void CanShoot(bool value)
    {
        // Must be set before InitShootPoint, whose music start reads it. Switching on rebuilds the
        // weapons, while switching off only cancels the points and keeps the models.
        _canshoot = value;
        if (value) InitShootPoint();
        else CancelShootPoint();
    }

    public bool GetCanshoot() => _canshoot;

    public bool UseSkill(SysSkillData skillData, int type) => _skillControl?.UseSkill(skillData, type) ?? false;

    public void AliveHandle()
    {
        // Clears the dead marks but leaves _enable alone; DeadHandle switches that off, and
        // EnableControl is what sets it.
        if (mechaVo is not null) mechaVo.isDead = false;
        _isControling = false;
        _isDead = false;
        NormalTimeScale();
    }

    public void Hide()
    {
        ClearShootPoint();
        _skillControl?.ClearUpdate();
        BulletFactory.Instance.DeadBulletByOwner(this, false);
        gameObject.SetActive(false);
    }

    public void ChangeToReady(float time)
    {
        // Without an attack name, as with action index 0, there is no clip to blend to and the
        // animator is left as it is.
        if (attackName is not null) _animator?.CrossFadeInFixedTime(attackName, time, 0, 0.8f);
    }

    public void ChangeToFly()
    {
        var model = BM;
        if (model.actionType == 1) PlayAnimat(ANIMAT_NAME_FLY, true, 0.1f);
        else ChangeToReady(0.2f);
        if (model.flyEffect?.go is { } fly && _model is not null)
        {
            fly.transform.SetParent(_model.transform, false);
            MonsterDataExtend.Reset(fly.transform);
        }
    }

    public void ConverStatus(MechaHero currentMecha)
    {
        // Going through CanShoot makes this mecha build weapons of its own when the other one was
        // shooting, and cancels its points when it was not.
        CanShoot(currentMecha._canshoot);
        controlPos = currentMecha.controlPos;
        if (BM.flyEffect is not null) ChangeToFly();
    }

    public void PlayAnimat(string name, bool fade, float time)
    {
        if (_animator is null) return;
        if (fade) _animator.CrossFadeInFixedTime(name, time);
        else _animator.Play(name);
    }

    public void ShowColliderEffect(bool value) => _colliderEffect?.go?.SetActive(value);

    public void ResetShieldProtect() => _shieldProtect?.Reset();

    public void ResetBuffCtl()
    {
        _buffControl.Clear();
        _buffControl.Reset(this);
    }

    public void NormalTimeScale() => BattleContext.Current.Clock.RecoverTimeScale();

    public void SetCanShowControlPanel(bool value) => _canShowControlPanel = value;

    /// <summary>Switches off every object named "texiao" under the object.</summary>
    public static void DeacitveEffect(GameObject? go)
    {
        if (go is null) return;
        if (go.name == "texiao") go.SetActive(false);
        var t = go.transform;
        // The walk goes down to the deepest child, also below an object that was just switched
        // off.
        for (int i = 0; i < t.childCount; i++) DeacitveEffect(t.GetChild(i).gameObject);
    }

    // ---- weapons ----

    public void InitShootPoint()
    {
        // Must run while currentWeapon is still the old one, because it cancels that weapon's
        // violent skill and may need its loop music.
        ClearShootPoint();
        var model = BM;
        currentWeapon = model.GetCurrentWeapon().weaponData;
        // Without a weapon the mecha stays unarmed: the old points are gone and no change event is
        // sent.
        if (currentWeapon is null) return;
        for (int i = 0; i < currentWeapon.resource.Count; i++)
        {
            // Positions that give no model are left out, so _weapons can be shorter than the
            // resource list.
            if (HangWeapon(currentWeapon, i, true, true) is not { } go) continue;
            DeacitveEffect(go);
            _weapons.Add(go);
        }
        // The models must hang first, since the shoot points take their anchors from _weapons.
        RefreshWeapon(currentWeapon);
        attackName = AttackName(model.isViolent ? currentWeapon.violent_action_index : currentWeapon.action_index);
        PlayWeaponMusic();
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_CHANGE_WEAPON);
        // Each rebuild in the violent state starts the skill again; ClearShootPoint has cancelled
        // the earlier run.
        if (model.isViolent && currentWeapon.violent_skill != 0 && DataCenter.Instance.getSysVoByID<SysSkillData>(currentWeapon.violent_skill) is { } skill)
            _skillControl?.UseSkill(skill, 0);
    }

    public void RefreshWeapon(SysWeaponData? weapon)
    {
        // Points are appended, so _shootpoints has to be empty beforehand, as ClearShootPoint
        // leaves it.
        if (weapon is null) return;
        bool violent = BM.isViolent;
        var ids = violent ? weapon.violent_shootpoint : weapon.shootpoint;
        var anchors = violent ? weapon.violent_shootpoint_index : weapon.shootpoint_index;
        for (int i = 0; i < ids.Count; i++)
        {
            var row = DataCenter.Instance.getSysVoByID<SysShootpointData>(ids[i]);
            if (row is null) continue;
            // An id without an anchor index uses 0, which fires from the model itself.
            var anchor = Anchor(_weapons, i < anchors.Count ? anchors[i] : 0);
            // The point starts with a damage of 0; RefresDamage below gives it the real value.
            _shootpoints.Add(new ShootPoint(anchor, row, _vo?.groupType ?? GroupType.ME, this, 0, StartDelay(row), false, 0));
        }
        RefresDamage();
    }

    public void RefresDamage()
    {
        if (currentWeapon is null || _shootpoints.Count == 0) return;
        var model = BM;
        var ids = model.isViolent ? currentWeapon.violent_shootpoint : currentWeapon.shootpoint;
        bool boss = BattleContext.Current.Director.fightingBoss;
        float ratio = model.GetPowerUpValue();
        // Ids and points are paired by position, so this relies on _shootpoints keeping the order
        // in which RefreshWeapon added them.
        for (int i = 0; i < ids.Count && i < _shootpoints.Count; i++)
        {
            var row = DataCenter.Instance.getSysVoByID<SysShootpointData>(ids[i], false);
            if (row is null) continue;
            // A row damage of 40 at a ratio of 1.5 sets 60. The product is worked out only here,
            // so a change of power or of the boss state needs a new call.
            _shootpoints[i].ResetDamage((boss ? row.damage_boss : row.damage) * ratio);
        }
    }

    public void CancelShootPoint()
    {
        foreach (var p in _shootpoints) p.Cancel();
        // The remembered loop is checked as well as the current weapon's, so music started by an
        // earlier weapon is stopped too.
        if (!string.IsNullOrEmpty(currentWeapon?.loop_music) || _loopMusic is not null)
        {
            _isPlaying = false;
            StopLoop(_loopMusic ?? currentWeapon?.loop_music);
            _loopMusic = null;
        }
    }

    public void ClearShootPoint()
    {
        DestroyWeapons(_weapons);
        // Cancelling works through the list, so it has to come before the list is emptied.
        CancelShootPoint();
        _shootpoints.Clear();
        if (currentWeapon is { violent_skill: not 0 } w) _skillControl?.CancelSkill(w.violent_skill);
    }

    public void PlayWeaponMusic()
    {
        // The playing mark prevents a second loop on top of the first; CancelShootPoint clears it.
        if (!_canshoot || _isPlaying || string.IsNullOrEmpty(currentWeapon?.loop_music)) return;
        _isPlaying = true;
        _loopMusic = currentWeapon.loop_music;
        PlayLoop(_loopMusic);
    }

    // ---- overridden slots ----

    public override Transform? GetShootPoint(int index) => Trans;

    public override void ShootSpeedUp(float value)
    {
        base.ShootSpeedUp(value);
        // The value works as an interval, so the clip speed is its inverse: 0.5 plays twice as
        // fast. A value of 0 is passed over to avoid the division.
        if (_animator is not null && value != 0) _animator.speed = 1 / value;
    }

    public override void SetFrozen(bool value)
    {
        base.SetFrozen(value);
        SetAnimatSpeed();
    }

    public override void Hiding(bool value)
    {
        base.Hiding(value);
        MaxSpeed = value ? 0.6f : 0.3f;
    }

    public override float GetBodyRatio() => 1f;

    public override int GetProperty() => (int)(mechaVo?.roleData?.property ?? 0);

    public override GroupType GetGroupType() => GroupType.ME;

    public override void ShowModel(bool value)
    {
        base.ShowModel(value);
        ChangeToReady(0.2f);
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.MODEL_STATUS_CHANGE);
        BattleContext.Current.Hud?.UpdateModelStatus();
    }

    public void SetAnimatSpeed()
    {
        if (_animator is null) return;
        // A tween still running would pull the speed toward its own goal while the new one works
        // against it.
        _speedTween?.Kill();
        if (_isPause || _buffControl.frozenStatus)
        {
            _preSpeed = _animator.speed;
            _speedTween = Tweens.To(_getSpeed, _setSpeed, 0, 0.5f);
        }
        else
        {
            _speedTween = Tweens.To(_getSpeed, _setSpeed, _preSpeed, 0.5f);
        }
        _speedTween.OnComplete(_speedTweenDone);
    }

    // ---- hits and death ----

    public override void BeHit(IHitAble hitThing)
    {
        // Hits are ignored for BornInvincibleTime seconds after SetInfo, and again once the mecha
        // is dead.
        if (Time.timeAsDouble - _startTime < BornInvincibleTime || _isDead) return;
        var model = BM;
        // A parried hit vanishes whole, without effect, shake or damage; at a parry of 0 no random
        // number is drawn.
        if (model.parry != 0 && CombatRandom.Source.value < model.parry) return;
        string effect = hitThing.GetHitEffect();
        float damage = hitThing.GetDamage();
        if (!string.IsNullOrEmpty(effect)) EffectPool.Instance.GetEffect(effect, Trans.position, Trans.rotation, true, false, 0);
        // Read once before the base handling, so the whole hit is judged by the state it met,
        // whatever happens to the buffs meanwhile.
        bool protect = _buffControl.protectStatus;
        if (damage != 0)
        {
            BattleContext.Current.Camera.Shake(0.3f, 1, !protect);
            // The director's extra damage is added only to hits that already do some, so harmless
            // contacts stay harmless.
            damage += BattleContext.Current.Director.extra_damage;
        }
        base.BeHit(hitThing);
        if (protect)
        {
            model.ExcuteEffect(8, null);
            // A protected hit costs no hit points. If the mecha's own shield buff was among the
            // buffs, its recharge starts over and the model's shield buff is given.
            if (_buffControl.HasBuffByID(ShieldProtect.BUFFID))
            {
                _shieldProtect?.Reset();
                AddBuff(model.shieldBuff, this);
            }
            return;
        }
        if (hitThing.GetDamageType() == 3) damage *= model.strikeHurtRatio;
        // Damage of 10 and type 3, with a strike ratio of 0.5 and a hurt ratio of 1.2, takes 6.
        float taken = damage * model.hurtRatio;
        curHP = MathF.Max(curHP - taken, 0);
        // The statistics get the full amount, even when it is more than the hit points that were
        // left.
        BattleContext.Current.Stats.Hurt(taken);
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_BLOOD_CHANGE);
        // A hit reduced to nothing has still sent the blood event, but loses no follower or score
        // and gives no hurt buff.
        if (taken <= 0) return;
        model.ExcuteEffect(8, null);
        model.ExcuteEffect(9, null);
        BattleContext.Current.Fighters.SubcatchMechaFighter();
        model.SubtractScore();
        if (curHP > 0)
        {
            AddBuff(model.hurtBuff, this);
            return;
        }
        if (_isDead) return;
        // Points are spent in hundreds: 130 leaves 30, and the mecha goes on with half its maximum
        // hit points instead of dying.
        if (model.relive_point >= 100)
        {
            model.relive_point -= 100;
            curHP = maxHP * 0.5f;
            return;
        }
        // Set before the death handling so that further hits return at the top of this method.
        _isDead = true;
        var role = mechaVo?.roleData;
        if (!string.IsNullOrEmpty(role?.dead_effect)) EffectPool.Instance.GetEffect(role.dead_effect, Trans.position, Quaternion.Identity, true, false, 0);
        DeadHandle();
    }

    public void DeadHandle()
    {
        var role = mechaVo?.roleData;
        if (!string.IsNullOrEmpty(role?.dead_music)) SoundManager.Instance.PlayEffectAudio(role.dead_music);
        if (mechaVo is not null) mechaVo.isDead = true;
        NormalTimeScale();
        _buffControl.Clear();
        _skillControl?.ClearUpdate();
        ClearShootPoint();
        BulletFactory.Instance.DeadBulletByOwner(this, false);
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_DEAD);
        // These follow the event, so listeners still find control enabled, and a listener that
        // enables it is overruled here. The repeated time scale call likewise runs after the
        // listeners.
        _isControling = false;
        _enable = false;
        NormalTimeScale();
    }

    // ---- drops ----

    public void Eat(Drop drop)
    {
        var row = drop.dropVo?.dropData;
        if (row is null) return;
        var model = BM;
        var stats = BattleContext.Current.Stats;
        // Missing values read as 0, so the cases below can use both without checking the list.
        uint v0 = row.value.Count > 0 ? row.value[0] : 0;
        uint v1 = row.value.Count > 1 ? row.value[1] : 0;
        var at = drop.Trans.position;
        // A type without a case here has no effect.
        switch (row.type)
        {
            case DropType.HP:
            {
                uint add = model.extra_add_hp + 1;
                // Maximum and current rise together, so the damage already taken stays the same:
                // with an extra of 1, 3 of 5 becomes 5 of 7.
                maxHP += add;
                curHP += add;
                stats.AddBattleInfo(10008, (int)maxHP, false);
                CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_BLOOD_CHANGE);
                SoundManager.Instance.PlayEffectAudio("Music/Effect/sj_shengming");
                BattleContext.Current.Hud?.SetHp(at);
                stats.SetValue(10, add);
                break;
            }
            case DropType.Assit_CD:
            case DropType.Assit_Damage:
                // Both assist drops do nothing unless a living MechaAssit is in the battle.
                if (API.CurrentAssitMecha is MechaAssit assist && assist.Exists())
                {
                    var fly = EffectPool.Instance.GetEffect("Effect/1_1/mecha_help_eatfly_1", at, Quaternion.Identity, true, false, 0);
                    if (fly?.go is { } flyGo)
                    {
                        var target = assist.Trans.position;
                        var ft = flyGo.transform;
                        for (int i = 0; i < ft.childCount; i++)
                        {
                            var child = ft.GetChild(i);
                            child.localPosition = Vector3.One;
                            BezierMove.To(child, target, 0.5f, 0.5f);
                        }
                    }
                    int type = row.type;
                    // The upgrade waits for the 0.5 second flight of the effect. The assist is
                    // checked again because it can be destroyed in that time.
                    TimerManager.Instance.AddOnce(0.5f, () => { if (assist.Exists()) assist.Upgrade(type); });
                    SoundManager.Instance.PlayEffectAudio("Music/Effect/sj_shengji_1");
                }
                break;
            case DropType.SKILL_ICON:
                model.AddAllSkill(1);
                stats.SetValue(11, 1);
                BattleContext.Current.Fighters.UpdateScoreFighter();
                break;
            case DropType.POWER:
                model.AddScore(v0, at);
                stats.AddScore(v0);
                break;
            case DropType.WEAPON:
                SoundManager.Instance.PlayEffectAudio("Music/Effect/sy_huode_skill");
                BattleContext.Current.Drops.CreateOldWeaponDrop(v0);
                model.GetNewWeapon(v0);
                stats.SetValue(6, v0);
                break;
            case DropType.TALENT:
                model.LearnTalent(row.id);
                BattleContext.Current.Hud?.RefreshWeapon();
                stats.SetValue(7, row.id);
                if (EffectPool.Instance.GetEffect(TALENT_EFFECT, true, false, 0)?.go is { } fx && _model is not null)
                {
                    // Parented to the model so that the effect moves and tilts with the mecha.
                    fx.transform.SetParent(_model.transform, false);
                    MonsterDataExtend.Reset(fx.transform);
                }
                SoundManager.Instance.PlayEffectAudio("Music/Effect/sy_xishou_ok");
                break;
            case DropType.MECHA:
                BattleContext.Current.Hud?.ShowCircleCatch(20, v0, v1);
                SoundManager.Instance.PlayEffectAudio("Music/Effect/sy_huode_skill");
                model.AddDropFighter(drop);
                break;
            case DropType.GOLD:
                stats.AddGold(v0);
                break;
        }
    }
}
