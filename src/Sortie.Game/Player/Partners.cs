/*
 * Arms, moves and fires the mechas that accompany the player's. The base class rebuilds weapons
 * and shoot points in RefreshAllShoot, asking the virtual GetWeaponID and GetShootPoint for the
 * weapon key and the muzzles, and its Update fires while two switches are on. The subclasses add
 * movement: one flies in and joins PathManager's chain, one drifts and aims by itself, one keeps
 * an offset from the hero. They call the base Update first, so firing is handled before that
 * frame's movement. MechaFriend stands apart and only works its shoot points.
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

namespace Sortie.Game.Player;

/// <summary>Base of the mechas that fly with the player's mecha.</summary>
public class MechaPartnerBase : MechaBase, IMechaPartner
{
    public const int POWER_TYPE_NORMAL = 1, POWER_TYPE_LASER = 2, POWER_TYPE_FROZEN = 3, POWER_TYPE_SILENT = 4;

    public int level { get; set; } = 1;

    /// <summary>Starts a skill on the partner's own skill runner; only the assist partner has one.</summary>
    public virtual bool UseSkill(SysSkillData skillData) => false;
    public bool canMissile;
    public int powerType = POWER_TYPE_NORMAL;
    public int powerLv;
    public int specialLv;
    public string? shootActionName;
    public bool canShoot;
    /// <summary>
    /// Second fire switch beside canShoot, set by the partner itself; the assist partner turns it
    /// off while it has nothing to aim at.
    /// </summary>
    protected bool _privateCanshoot;
    protected readonly List<GameObject> _weapons = new();

    public bool privateCanshoot => _privateCanshoot;
    public IReadOnlyList<GameObject> Weapons => _weapons;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        // Set before RefreshAllShoot, because each new shoot point takes its group from the value
        // object.
        vo.groupType = GroupType.ME;
        _privateCanshoot = true;
        RefreshAllShoot();
    }

    public void RefreshAllShoot()
    {
        // Runs before the row is looked up, so a weapon key without a row leaves the partner
        // unarmed.
        CancelShootPoint();
        uint key = GetWeaponID();
        var row = DataCenter.Instance.getSysVoByID<SysWeaponData>(key);
        if (row is null) return;
        // The previous action name stays when the row's action index yields none.
        if (AttackName(row.action_index) is { } name) shootActionName = name;
        if (row.resource.Count > 0 && _model is not null)
        {
            string prop = mechaVo?.roleData?.property_string ?? "";
            string icon = row.icon.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < row.resource.Count; i++)
            {
                // Fills the role's property string and the weapon's icon number into the path:
                // "gun_{0}_{1}" with "a" and 12 becomes "gun_a_12".
                string path = row.resource[i].Replace("{0}", prop, StringComparison.Ordinal).Replace("{1}", icon, StringComparison.Ordinal);
                if (ResourcesManager.GetRes(path) is not GameObject res)
                {
                    DebugLog.Warning(GetType().Name + ": no weapon model at \"" + path + "\"");
                    continue;
                }
                // Without a wear_url entry, or when no node of that name is found, the weapon
                // hangs on the model's root.
                var mount = i < row.wear_url.Count ? _model.transform.FindDeep(row.wear_url[i]) : null;
                var go = Objects.Instantiate(res, mount ?? _model.transform);
                MonsterDataExtend.ResetNoScale(go.transform);
                MechaHero.DeacitveEffect(go);
                _weapons.Add(go);
            }
        }
        RefreshItemWeapon(row);
        // Takes over the hero's fire switch so that a rearmed partner matches it; without a living
        // hero canShoot keeps its value.
        if (API.CurrentMecha is MechaHero hero && hero.Exists()) canShoot = hero.GetCanshoot();
    }

    public void RefreshItemWeapon(SysWeaponData row)
    {
        // The ratio is multiplied into each point's damage as it is created, so a later power-up
        // needs another refresh to count: damage 10 at ratio 1.5 is passed on as 15.
        float ratio = BattleModel.Instance.GetPowerUpValue();
        for (int i = 0; i < row.shootpoint.Count; i++)
        {
            var sp = DataCenter.Instance.getSysVoByID<SysShootpointData>(row.shootpoint[i]);
            if (sp is null) continue;
            var anchor = GetShootPoint(row, i);
            _shootpoints.Add(new ShootPoint(anchor, sp, _vo?.groupType ?? GroupType.ME, this, sp.damage * ratio, StartDelay(sp), false, 0));
        }
    }

    public void CancelShootPoint()
    {
        DestroyWeapons(_weapons);
        foreach (var p in _shootpoints) p.Cancel();
        _shootpoints.Clear();
    }

    public void PlayAnimat(string name) => _animator?.Play(name);

    public virtual uint GetWeaponID() => DataCenter.GetDoubleKey(mechaVo?.roleData?.default_fuweapon ?? 0, 0);

    public virtual Transform? GetShootPoint(SysWeaponData weaponData, int index)
    {
        // Index 0, also used when the entry is missing, means the model's own "shootPoint" node;
        // other values pick an anchor on the hung weapons.
        int a = index < weaponData.shootpoint_index.Count ? weaponData.shootpoint_index[index] : 0;
        if (a != 0) return Anchor(_weapons, a);
        return _model?.transform.FindDeep("shootPoint");
    }

    protected override void Update()
    {
        base.Update();
        if (_isPause) return;
        // Both switches are tested before ShootPointHandle, so the shoot points are not worked
        // while either is off.
        if (canShoot && _privateCanshoot && ShootPointHandle() >= 0 && shootActionName is not null) PlayAnimat(shootActionName);
    }
}

/// <summary>A follower: flies in to the newest path point, then joins the end of the chain.</summary>
public class MechaFighterPartner : MechaPartnerBase
{
    public const float CATCH_SPEED = 30f;

    private bool _isCatch;
    private Action? _catchComplete;

    public bool isCatch => _isCatch;

    protected override void Update()
    {
        base.Update();
        if (!_isCatch) return;
        // Read anew each frame because the path moves with the player; an object not yet in the
        // chain gets the newest point.
        var target = PathManager.Instance.GetGoPos(gameObject);
        var pos = Trans.position;
        var d = target - pos;
        float step = CATCH_SPEED * Time.deltaTime;
        // Landing on the target once it is within one step prevents overshooting and avoids
        // normalising a zero vector. At 0.02 s a step is 0.6 units.
        Trans.position = d.LengthSquared() <= step * step ? target : pos + Vector3.Normalize(d) * step;
        var now = Trans.position;
        float dx = now.X - target.X, dz = now.Z - target.Z;
        // Compares a squared distance on the ground plane, so the catch ends within about 0.63
        // units, whatever the height.
        if (dx * dx + dz * dz < 0.4f)
        {
            // Cleared before the callback, so the partner is added to the chain once per catch.
            _isCatch = false;
            _catchComplete?.Invoke();
        }
    }

    public void StartCatch()
    {
        Trans.position = new Vector3(0, 0, -30);
        _isCatch = true;
        _catchComplete ??= CatchComplete;
    }

    public void CatchComplete() => PathManager.Instance.AddFollowItem(gameObject);
}

/// <summary>The support mecha: drifts about the lower board and fires at the nearest enemy.</summary>
public class MechaAssistPartner : MechaPartnerBase
{
    public static readonly uint[] weaponList = [20001, 20002, 20003];

    private FightActorBase? _target;
    public float _perFixAngles = 3f;
    private Sortie.Game.Combat.ISkillRunner? _skillControl;
    public Vector3 offset;
    public float speed = 0.8f;
    private Tweener? _tween;

    public FightActorBase? target => _target;

    public override void SetInfo(ActorBaseVo vo)
    {
        _skillControl = BattleContext.Current.Skills.NewRunner();
        base.SetInfo(vo);
        _skillControl.SetOwner(this, true);
        Trans.position = new Vector3(-5, 0, -30);
        _tween = Tweens.Move(Trans, new Vector3(-5, 0, -10), 1f).OnComplete(IdleMove);
        // Needs the shoot points that base.SetInfo has just created.
        SetCutOff();
        if (_model is not null) _model.transform.localScale = Vector3.One * (mechaVo?.roleData?.fight_scale is > 0 and var s ? s : 1);
    }

    /// <summary>
    /// Picks a random spot and starts itself again on arrival, so the drift goes on until the tween
    /// is killed.
    /// </summary>
    public void IdleMove()
    {
        var rnd = CombatRandom.Source;
        float x = rnd.Range(-7f, 7f);
        int z = rnd.Range(-15, -5);
        var to = new Vector3(x, 0, z);
        // Dividing by speed keeps the pace even whatever the distance: 4 units at 0.8 take 5
        // seconds.
        float time = Vector3.Distance(Trans.position, to) / speed;
        _tween = Tweens.Move(Trans, to, time).SetEase(Ease.Linear).OnComplete(IdleMove);
    }

    public void RefreshLevel()
    {
        RefreshAllShoot();
        // The refresh made new shoot points, which have not been given the cut-off yet.
        SetCutOff();
    }

    public override bool UseSkill(SysSkillData skillData) => _skillControl?.UseSkill(skillData, 0) ?? false;

    public void SetCutOff()
    {
        var item = BattleModel.Instance.GetSmallSkillItem();
        if (item is null) return;
        // The second cd entry is the divisor below; a missing or zero entry leaves the shoot
        // points unchanged. With item.cd 6 and an entry of 8 the cut-off is 0.75.
        float cd1 = item.skillData.cd.Count > 1 ? item.skillData.cd[1] : 0;
        if (cd1 == 0) return;
        foreach (var p in _shootpoints) p.SetCutOff(item.cd / cd1);
    }

    public FightActorBase? GetNewTarget() => BattleContext.Current.Actors.GetNearestEnemy(Trans);

    protected override void Update()
    {
        base.Update();
        if (_isPause) return;
        _skillControl?.Update();
        // A target is kept until it is gone, inactive, outside the border or out of health, so the
        // aim does not jump whenever another enemy comes nearer.
        if (_target is null || !_target.Exists() || !_target.gameObject.activeInHierarchy || !_target.isInBorder || _target.curHP <= 0)
            _target = GetNewTarget();
        // A share of the remaining turn, not an angle: 3 at 0.02 s turns 6% of the way. The cap of
        // 1 stops long frames from turning past the goal.
        float t = MathF.Min(1, _perFixAngles * Time.deltaTime);
        if (_target is not null && _target.GetHitElement().colliderTrans is { } ct && ct.Exists())
        {
            var dir = ct.position - Trans.position;
            // A direction of almost no length has no heading, so the rotation is left alone.
            if (dir.LengthSquared() > 1e-6f) Trans.rotation = Quaternion.Slerp(Trans.rotation, Rotations.LookRotation(dir), t);
            _privateCanshoot = true;
        }
        else
        {
            Trans.rotation = Quaternion.Slerp(Trans.rotation, Quaternion.Identity, t);
            // Takes effect at the next frame's base.Update, as this frame's firing has already
            // been handled.
            _privateCanshoot = false;
        }
    }

    public override Transform? GetShootPoint(int index) => Trans;

    /// <summary>The weapon of the partner's level, counted from 1 and kept within the list.</summary>
    public override uint GetWeaponID()
    {
        // Level 0 counts as 1 and level 5 as 3; level 2 gives 20002 * 1000 = 20002000.
        int lv = Math.Clamp(BattleModel.Instance.partnerLevel, 1, weaponList.Length);
        return weaponList[lv - 1] * 1000;
    }

    public override Transform? GetShootPoint(SysWeaponData weaponData, int index) => _model?.transform ?? Trans;

    protected override void OnDestroy()
    {
        // Otherwise the tween could go on moving a destroyed object and call IdleMove again.
        _tween?.Kill();
        base.OnDestroy();
    }
}

/// <summary>A partner held at a fixed offset from the current mecha.</summary>
public class MechaWingPartner : MechaPartnerBase
{
    public MechaHero? owner;
    public Vector3 offset;

    public override void SetInfo(ActorBaseVo vo)
    {
        // Must come first, since its weapon refresh may write shootActionName, which is then fixed
        // to "attack".
        base.SetInfo(vo);
        shootActionName = "attack";
    }

    public void SetCanShoot(bool value)
    {
        canShoot = value;
        // Points are renewed only when fire is switched on; switching it off just stops Update
        // from working them.
        if (value)
            foreach (var p in _shootpoints) p.ReNew();
    }

    protected override void Update()
    {
        base.Update();
        if (API.CurrentMecha is MechaHero hero && hero.Exists()) Trans.position = hero.Trans.position + offset;
    }
}

/// <summary>A friend mecha that only fires.</summary>
public class MechaFriend : FightActorBase
{
    /// <summary>
    /// Has no fire switch; only the pause stops it.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        if (_isPause) return;
        ShootPointHandle();
    }
}
