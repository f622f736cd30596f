using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Player;

/// <summary>Common base of every mecha on the player's side.</summary>
public class MechaBase : FightActorBase
{
    public const string ANIMAT_NAME_ATTACK = "mecha_{0}_attack";

    protected Animator? _animator;
    public MechaVo? mechaVo;
    protected Vector3 _fightEuler;
    public SysWeaponData? currentWeapon;

    public Animator? animator => _animator;
    public Vector3 fightEuler => _fightEuler;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        if (vo is MechaVo m)
        {
            mechaVo = m;
            m.groupType = GroupType.ME;
        }
        _fightEuler = FightEuler(mechaVo?.roleData);
        if (_model is not null) _model.transform.eulerAngles = _fightEuler;
        if (mechaVo?.fighterVo is { ability.Count: > 0 } f)
        {
            if (GameInfoModel.Instance.SelectDiff is 5 or 6) curHP = maxHP = 1;
            else
            {
                float hp = (BattleContext.Current.Skills.GetPassiveValue(AbilityType.hp) + f.ability[0])
                    * (1 + AffixManager.Instance.GetValueByType(9) / 100f);
                curHP = maxHP = MathF.Floor(hp);
            }
        }
        _animator = _model?.GetComponentInChildren<Animator>(true);
    }

    public override bool CanAttack() => true;

    public GameObject? GetModel() => _model;

    protected static Vector3 FightEuler(SysRoleData? role) =>
        role is { fight_rotation.Count: >= 3 } r ? new Vector3(r.fight_rotation[0], r.fight_rotation[1], r.fight_rotation[2]) : Vector3.Zero;

    /// <summary>"mecha_{n}_attack", or null when the index is 0.</summary>
    public static string? AttackName(int index) =>
        index == 0 ? null : "mecha_" + index.ToString(CultureInfo.InvariantCulture) + "_attack";

    /// <summary>A weapon model of the row at position i: the fight resource formatted with the icon (and skin).</summary>
    protected GameObject? HangWeapon(SysWeaponData row, int i, bool withSkin, bool scaled)
    {
        if (_model is null || i >= row.fight_resource.Count) return null;
        string icon = row.icon.ToString(CultureInfo.InvariantCulture);
        string path = withSkin && row.skin != 0
            ? row.fight_resource[i].Replace("{0}", icon, StringComparison.Ordinal).Replace("{1}", row.skin.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : row.fight_resource[i].Replace("{0}", icon, StringComparison.Ordinal);
        var res = ResourcesManager.GetRes(path) as GameObject;
        if (res is null)
        {
            DebugLog.Warning(GetType().Name + ": no weapon model at \"" + path + "\"");
            return null;
        }
        var mount = i < row.wear_url.Count ? _model.transform.FindDeep(row.wear_url[i]) : null;
        var go = Objects.Instantiate(res, mount ?? _model.transform);
        if (scaled)
        {
            MonsterDataExtend.Reset(go.transform);
            go.transform.localScale = Vector3.One * (row.fight_scale == 0 ? 1 : row.fight_scale);
        }
        else MonsterDataExtend.ResetNoScale(go.transform);
        return go;
    }

    /// <summary>Anchor n (from 1) is the child "shootpoint" of weapon model n; 0 is the model itself.</summary>
    protected Transform? Anchor(List<GameObject> weapons, int anchor)
    {
        if (anchor == 0) return _model?.transform ?? Trans;
        if (anchor - 1 < weapons.Count && weapons[anchor - 1].Exists())
            return weapons[anchor - 1].transform.FindDeep("shootpoint") ?? weapons[anchor - 1].transform;
        return _model?.transform ?? Trans;
    }

    protected static float StartDelay(SysShootpointData row) => AnalyzeConfig.GetValueByInfo(row.init_cd, 0, 1, -1);

    protected void DestroyWeapons(List<GameObject> weapons)
    {
        foreach (var w in weapons)
            if (w.Exists()) Objects.Destroy(w);
        weapons.Clear();
    }

    public void PlayLoop(string? music)
    {
        if (!string.IsNullOrEmpty(music)) SoundManager.Instance.PlayEffectAudio(music, true);
    }

    public void StopLoop(string? music)
    {
        if (!string.IsNullOrEmpty(music)) SoundManager.Instance.Stop(music);
    }
}

/// <summary>The run's steering settings and board size of the player's mecha.</summary>
public sealed class HeroSteering
{
    public int controlType = MechaHero.CONTROL_RELATIVE;
    public float controlValue = 1f;
    public float BOARD_HEIGHT;

    public HeroSteering() => BOARD_HEIGHT = BoardHeight(Screen.width, Screen.height);

    public static HeroSteering Current => Run.Current.Service<HeroSteering>();

    /// <summary>Half the board's depth: taller than 16:9 grows it with the screen.</summary>
    public static float BoardHeight(int width, int height) =>
        width > 0 && (float)height / width > 1.7777778f ? height * 10.125f / width : 18f;

    /// <summary>The stored settings: "relativeCTL" 1 steers relatively; "RELATIVEVALUE" 0..100 sets the factor.</summary>
    public void LoadSettings()
    {
        controlType = Settings.GetInt("relativeCTL", 1) == 1 ? MechaHero.CONTROL_RELATIVE : MechaHero.CONTROL_POS;
        controlValue = 1 + Math.Clamp(Settings.GetInt("RELATIVEVALUE", 0), 0, 100) / 50f;
    }

    public void SetControlType(int value) => controlType = value;

    /// <summary>The stored setting "relativeCTL" as the settings reply carries it.</summary>
    public void SetControlType(bool relative) => controlType = relative ? MechaHero.CONTROL_RELATIVE : MechaHero.CONTROL_POS;

    /// <summary>The relative-steering factor itself (1 + stored value / 50 from the settings reply).</summary>
    public void SetControlValue(float value) => controlValue = value;

    /// <summary>The settings screen's slider value (0..1).</summary>
    public void SetControlSlider(float slider) => controlValue = 1 + 2 * slider;
}

/// <summary>The steerable mecha of the try-out panels: always absolute steering.</summary>
public class MechaModel : MechaBase
{
    public const int CONTROL_POS = 0;
    public const int CONTROL_RELATIVE = 1;

    public string? attackName;
    public readonly RaycastHit[] hit = new RaycastHit[4];
    private bool _canShoot = true;
    public Vector3 targetPos = new(0, 0, -10);
    public float MaxSpeed = 1.5f;
    public bool isMoving { get; set; }
    private readonly Vector3 _preOffset = new(0, 0, 150);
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
        _onShoot ??= CanShoot;
        CommonDispatcher.Instance.addEventListener(CommonEnum.HERO_SET_SHOOT, _onShoot);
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
                    targetPos = new Vector3(Math.Clamp(p.X, -11, 11), p.Y, p.Z + 3);
                }
            }
        }
        else if (_isControling)
        {
            _isControling = false;
            _lastPos = Vector3.Zero;
            targetPos = Trans.position;
        }
        if (_buffControl.frozenStatus) return;
        float dt = BattleContext.Current.Clock.ignoreScaleTime ? Time.unscaledDeltaTime : Time.deltaTime;
        float step = dt * MaxSpeed * 60;
        var pos = Trans.position;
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
            if (dx > 0) { if (rotationOffset.Z > -30) delta = -_preOffset * dt; }
            else if (rotationOffset.Z < 30) delta = _preOffset * dt;
            rotationOffset += delta;
        }
        else
        {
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
                if (_model is not null) _model.transform.eulerAngles = _fightEuler;
            }
        }
        if (delta != Vector3.Zero) _model?.transform.Rotate(delta, Space.World);
    }

    public override Transform? GetShootPoint(int index) => Trans;

    public override int GetProperty() => (int)(mechaVo?.roleData?.property ?? 0);

    public void RefreshWeapon(SysWeaponData weaponData, bool isViolent)
    {
        CancelShootPoint();
        currentWeapon = weaponData;
        attackName = AttackName(isViolent ? weaponData.violent_action_index : weaponData.action_index);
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
        if (currentWeapon is not null) RefreshItemWeapon(currentWeapon, isViolent);
    }

    public bool UseSkill(SysSkillData skillData) => _skillControl?.UseSkill(skillData, 0) ?? false;

    public override void ShootSpeedUp(float value)
    {
        base.ShootSpeedUp(value);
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
        _canShoot = e.data is true;
        if (!_canShoot) PlayAnimat(MechaHero.ANIMAT_NAME_FLY, true);
    }
}
