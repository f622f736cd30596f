/*
 * Moves a mecha toward the point under the held pointer, banks it on the way, and fires the weapon
 * last set. SetInfo must run before skills can start, because it creates the runner they need.
 * Each unpaused Update handles shoot points, then the runner, then Steer. RefreshWeapon changes
 * models, animation, points and skill together, while ChangeWeaponModel changes models and
 * rebuilds the points from currentWeapon. Points are anchored on the hung weapons, so models are
 * put in place before points.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The steerable mecha of the try-out panels: always absolute steering.</summary>
public class MechaModel : MechaBase
{
    public const int CONTROL_POS = 0;
    public const int CONTROL_RELATIVE = 1;

    public string? attackName;
    /// <summary>
    /// Reused ray-cast buffer, so steering allocates no array per frame.
    /// </summary>
    public readonly RaycastHit[] hit = new RaycastHit[4];
    private bool _canShoot = true;
    public Vector3 targetPos = new(0, 0, -10);
    public float MaxSpeed = 1.5f;
    public bool isMoving { get; set; }
    /// <summary>
    /// Roll rate in degrees per second about Z; Steer scales it by the frame time.
    /// </summary>
    private readonly Vector3 _preOffset = new(0, 0, 150);
    /// <summary>
    /// Running total of the roll applied to the model, which Steer compares with its 30 degree
    /// limits.
    /// </summary>
    public Vector3 rotationOffset { get; set; }
    private Vector3 _lastPos;
    private bool _isControling;
    private Sortie.Game.Combat.ISkillRunner? _skillControl;
    private readonly List<GameObject> _weapons = new();
    private MyEventDispatcher.CallBack? _onShoot;

    public bool canShoot => _canShoot;
    public IReadOnlyList<GameObject> Weapons => _weapons;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        vo.groupType = GroupType.ME;
        isInBorder = true;
        _skillControl = BattleContext.Current.Skills.NewRunner();
        _skillControl.SetOwner(this, true);
        _fightEuler = FightEuler(mechaVo?.roleData);
        // The delegate is kept in a field so that OnDestroy removes the same one that was added
        // here.
        _onShoot ??= CanShoot;
        CommonDispatcher.Instance.addEventListener(CommonEnum.HERO_SET_SHOOT, _onShoot);
        // A missing or non-positive fight_scale falls back to 1, so the model can't vanish or be
        // mirrored.
        if (_model is not null) _model.transform.localScale = Vector3.One * (mechaVo?.roleData?.fight_scale is > 0 and var s ? s : 1);
    }

    protected override void OnDestroy()
    {
        if (_onShoot is not null && CommonDispatcher.HasInstance) CommonDispatcher.Instance.removeEventListener(CommonEnum.HERO_SET_SHOOT, _onShoot);
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        if (_isPause) return;
        // ShootPointHandle is called before the buff test, so points are still handled during
        // weaponPowerStatus and just the animation is held back.
        if (_canShoot && ShootPointHandle() >= 0 && !_buffControl.weaponPowerStatus && _animator is not null && attackName is not null)
            _animator.Play(attackName, 0, 0);
        _skillControl?.Update();
        if (_enableMove && !MechaHero.OverUI()) Steer();
    }

    private void Steer()
    {
        if (Input.GetMouseButton(0))
        {
            _isControling = true;
            var cam = Camera.main;
            if (cam is not null)
            {
                var ray = cam.ScreenPointToRay(Input.mousePosition);
                if (Physics.RaycastNonAlloc(ray, hit, 1000, LayerManager.WithOutPlaneLayer) > 0)
                {
                    var p = hit[0].point;
                    // X is held within -11 to 11 and the target sits 3 further along Z than the
                    // hit: a hit at (14, 0, 5) gives (11, 0, 8).
                    targetPos = new Vector3(Math.Clamp(p.X, -11, 11), p.Y, p.Z + 3);
                }
            }
        }
        else if (_isControling)
        {
            _isControling = false;
            _lastPos = Vector3.Zero;
            // On release the target becomes the current position, so the mecha stops instead of
            // gliding on to the last point.
            targetPos = Trans.position;
        }
        // The target has already been updated here, so a pointer held during a freeze decides
        // where the mecha heads once it ends.
        if (_buffControl.frozenStatus) return;
        float dt = BattleContext.Current.Clock.ignoreScaleTime ? Time.unscaledDeltaTime : Time.deltaTime;
        // MaxSpeed counts units per sixtieth of a second: 1.5 means 90 units per second, or 1.8 in
        // a 0.02 s frame.
        float step = dt * MaxSpeed * 60;
        var pos = Trans.position;
        // Snaps to the target when less than one step remains, which prevents overshooting and
        // swinging back and forth.
        if (Vector3.DistanceSquared(pos, targetPos) < step * step)
        {
            Trans.position = targetPos;
            isMoving = false;
        }
        else
        {
            Trans.position = pos + Vector3.Normalize(targetPos - pos) * step;
            isMoving = true;
        }
        var delta = Vector3.Zero;
        if (isMoving)
        {
            float dx = targetPos.X - Trans.position.X;
            // The limit is tested before the roll is added, so it can be passed by one step: at
            // -29 with a 0.02 s frame, 3 degrees are added and the roll ends at -32.
            if (dx > 0) { if (rotationOffset.Z > -30) delta = -_preOffset * dt; }
            else if (rotationOffset.Z < 30) delta = _preOffset * dt;
            rotationOffset += delta;
        }
        else
        {
            // Levels out at the same rate once the mecha has arrived. With 3 degrees per frame a
            // roll of 7 goes to 4, then 1, and then snaps to zero.
            delta = _preOffset * dt;
            if (MathF.Abs(rotationOffset.Z) > delta.Length())
            {
                if (rotationOffset.Z > 0) delta = -delta;
                rotationOffset += delta;
            }
            else
            {
                rotationOffset = Vector3.Zero;
                delta = Vector3.Zero;
                // Setting the base angles outright removes any error left by the many small
                // rotations.
                if (_model is not null) _model.transform.eulerAngles = _fightEuler;
            }
        }
        // Applies the same delta that was added to rotationOffset, which keeps the total and the
        // visible model in step.
        if (delta != Vector3.Zero) _model?.transform.Rotate(delta, Space.World);
    }

    public override Transform? GetShootPoint(int index) => Trans;

    public override int GetProperty() => (int)(mechaVo?.roleData?.property ?? 0);

    public void RefreshWeapon(SysWeaponData weaponData, bool isViolent)
    {
        // Must come before currentWeapon is replaced, because it uses the old weapon to stop its
        // loop sound and cancel its violent skill.
        CancelShootPoint();
        currentWeapon = weaponData;
        attackName = AttackName(isViolent ? weaponData.violent_action_index : weaponData.action_index);
        // A weapon without resources leaves the models already hung in place.
        if (weaponData.resource.Count > 0)
        {
            DestroyWeapons(_weapons);
            for (int i = 0; i < weaponData.resource.Count; i++)
                if (HangWeapon(weaponData, i, true, true) is { } go) _weapons.Add(go);
        }
        PlayLoop(weaponData.loop_music);
        RefreshItemWeapon(weaponData, isViolent);
        if (attackName is not null) _animator?.CrossFadeInFixedTime(attackName, 0.2f, 0, 0.8f);
        if (isViolent && weaponData.violent_skill != 0 && DataCenter.Instance.getSysVoByID<SysSkillData>(weaponData.violent_skill) is { } skill)
            _skillControl?.UseSkill(skill, 0);
    }

    /// <summary>
    /// Only adds points, so callers clear the old ones first. Ids without a data row are skipped,
    /// and an id with no matching anchor entry uses anchor 0.
    /// </summary>
    public void RefreshItemWeapon(SysWeaponData weaponData, bool isViolent)
    {
        var ids = isViolent ? weaponData.violent_shootpoint : weaponData.shootpoint;
        var anchors = isViolent ? weaponData.violent_shootpoint_index : weaponData.shootpoint_index;
        for (int i = 0; i < ids.Count; i++)
        {
            var row = DataCenter.Instance.getSysVoByID<SysShootpointData>(ids[i]);
            if (row is null) continue;
            var anchor = Anchor(_weapons, i < anchors.Count ? anchors[i] : 0);
            _shootpoints.Add(new ShootPoint(anchor, row, _vo?.groupType ?? GroupType.ME, this, row.damage, StartDelay(row), false, 0));
        }
    }

    public void CancelShootPoint()
    {
        foreach (var p in _shootpoints) p.Cancel();
        StopLoop(currentWeapon?.loop_music);
        _shootpoints.Clear();
        if (currentWeapon is { violent_skill: not 0 } w) _skillControl?.CancelSkill(w.violent_skill);
    }

    public void ChangeWeaponAction(int index, bool isViolent)
    {
        // Index 3 gives "mecha_3_attack", whatever isViolent says.
        attackName = "mecha_" + index.ToString(CultureInfo.InvariantCulture) + "_attack";
        _animator?.Play(attackName, 0, 0);
    }

    public void ChangeWeaponModel(SysWeaponData weaponData, bool isViolent)
    {
        if (_weapons.Count > 0)
        {
            DestroyWeapons(_weapons);
            _shootpoints.Clear();
        }
        for (int i = 0; i < weaponData.resource.Count; i++)
            if (HangWeapon(weaponData, i, false, false) is { } go) _weapons.Add(go);
        // Points are rebuilt from currentWeapon, not weaponData, so the new look keeps the firing
        // data of the equipped weapon.
        if (currentWeapon is not null) RefreshItemWeapon(currentWeapon, isViolent);
    }

    public bool UseSkill(SysSkillData skillData) => _skillControl?.UseSkill(skillData, 0) ?? false;

    public override void ShootSpeedUp(float value)
    {
        base.ShootSpeedUp(value);
        // Animation speed is the inverse of the value: 2 plays at half speed and 0.5 at double.
        // Zero is skipped because it can't be inverted.
        if (_animator is not null && value != 0) _animator.speed = 1 / value;
    }

    public void PlayAnimat(string name, bool fade)
    {
        if (_animator is null) return;
        string state = name.Replace("{0}", mechaVo?.roleData?.show_action ?? "", StringComparison.Ordinal);
        if (fade) _animator.CrossFadeInFixedTime(state, 0.1f);
        else _animator.Play(state);
    }

    public void CanShoot(MyEvent e)
    {
        // Anything but a boxed true, null included, turns shooting off.
        _canShoot = e.data is true;
        if (!_canShoot) PlayAnimat(MechaHero.ANIMAT_NAME_FLY, true);
    }
}
