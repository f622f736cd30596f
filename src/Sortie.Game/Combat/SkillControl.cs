using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

public static class SkillConst
{
    public const int SKILL_TYPE_OwnerPos = 1;
    public const int SKILL_TYPE_ADDBUFF = 2;
    public const int SKILL_TYPE_FOLLOWPOS = 3;
    public const int SKILL_TYPE_ZEROPOS = 4;
    public const int SKILL_TYPE_TIME_SLOW = 5;
    public const int SKILL_TYPE_MULTIMISSILE = 6;
    public const int SKILL_TYPE_CALL_FRIEND = 7;
    public const int SKILL_TYPE_SHOOTPOINT = 8;
    public const int SKILL_TYPE_BULLET_RAIN = 9;
    public const int SKILL_TYPE_WARP_LASER = 10;
    public const int SKILL_TYPE_ARRAY = 11;
    public const int SKILL_TYPE_CHONGFENG = 12;
    public const int SKILL_TYPE_XUANFENGZHAN = 13;
    public const int SKILL_TYPE_CLEAR_BULLET = 14;
    public const int SKILL_TYPE_FRIEND_USE_SKILL = 15;
    public const int SKILL_TYPE_FLASH = 16;
    public const int SKILL_TYPE_SHOOTPOINT_LIST = 18;
    public const int SKILL_TYPE_CHARGE_VIOLENT = 19;
    public const int SKILL_TYPE_SEPARATED = 20;
}

/// <summary>
/// The skill runner of one actor: makes the kind of a skill row, starts it, and steps the kinds that run
/// over time until they report done. Stepped by its owner.
/// </summary>
public sealed class SkillControl : IUpdate, ISkillRunner
{
    public const uint USE_TYPE_UI = 0;
    public const uint USE_TYPE_CLICK = 1;

    private static readonly Dictionary<int, Func<SkillLogicBase>> _logicType = new()
    {
        [SkillConst.SKILL_TYPE_OwnerPos] = () => new SkillBulletOwnerPos(),
        [SkillConst.SKILL_TYPE_FOLLOWPOS] = () => new SkillBulletOwnerFollowPos(),
        [SkillConst.SKILL_TYPE_ZEROPOS] = () => new SkillBulletZeroPos(),
        [SkillConst.SKILL_TYPE_MULTIMISSILE] = () => new SkillMultiMissile(),
        [SkillConst.SKILL_TYPE_SHOOTPOINT] = () => new SkillShootPoint(),
        [SkillConst.SKILL_TYPE_WARP_LASER] = () => new SkillWarpLaser(),
        [SkillConst.SKILL_TYPE_BULLET_RAIN] = () => new SkillBulletRain(),
        [SkillConst.SKILL_TYPE_CHONGFENG] = () => new SkillChongfeng(),
        [SkillConst.SKILL_TYPE_XUANFENGZHAN] = () => new SkillXuanfengzhan(),
        [SkillConst.SKILL_TYPE_CLEAR_BULLET] = () => new SkillClearBullet(),
        [SkillConst.SKILL_TYPE_SHOOTPOINT_LIST] = () => new SkillShootPointList(),
        [SkillConst.SKILL_TYPE_ADDBUFF] = () => new SkillAddBuff(),
        [SkillConst.SKILL_TYPE_TIME_SLOW] = () => new SkillTimeSlow(),
        [SkillConst.SKILL_TYPE_CALL_FRIEND] = () => new SkillCallFriend(),
        [SkillConst.SKILL_TYPE_ARRAY] = () => new SkillArray(),
        [SkillConst.SKILL_TYPE_FRIEND_USE_SKILL] = () => new SkillFriendSkill(),
        [SkillConst.SKILL_TYPE_FLASH] = () => new SkillFlash(),
        [SkillConst.SKILL_TYPE_CHARGE_VIOLENT] = () => new SkillChargeViolent(),
        [SkillConst.SKILL_TYPE_SEPARATED] = () => new SkillSeparated(),
    };

    /// <summary>The skill kinds (<c>sub_type</c>) that have a class.</summary>
    public static IEnumerable<int> Kinds => _logicType.Keys;

    private FightActorBase? _actor;
    public readonly List<SkillLogicBase> _skillLogic = new();
    private bool _unscaleTime;

    public void SetOwner(FightActorBase actor, bool unscaleTime)
    {
        _actor = actor;
        _unscaleTime = unscaleTime;
    }

    public bool UseSkill(SysSkillData data) => UseSkill(data, USE_TYPE_UI);

    /// <summary>
    /// Starts a skill; false when an exclusive one of that id runs, when its kind is not built or unknown,
    /// or when the kind could not act (logged).
    /// </summary>
    /// <summary>The player's side passes its use type as an int.</summary>
    bool ISkillRunner.UseSkill(SysSkillData data, int type) => UseSkill(data, (uint)type);

    public bool UseSkill(SysSkillData data, uint type)
    {
        if (_actor is null) return false;
        if (data.exclusive && GetSkillLogic(data.id) is not null) return false;
        var logic = CreateSkillByType(data.sub_type);
        if (logic is null)
        {
            DebugLog.Error("SkillControl: skill " + data.unikey.ToString(CultureInfo.InvariantCulture) + " has kind " +
                data.sub_type.ToString(CultureInfo.InvariantCulture) + ", which has no class here; not used");
            return false;
        }
        bool keep = logic.Start(data, _actor, _unscaleTime, type);
        if (logic.refused) return false;
        if (keep) _skillLogic.Add(logic);
        return true;
    }

    public SkillLogicBase? CreateSkillByType(int type) => _logicType.TryGetValue(type, out var make) ? make() : null;

    public void Update()
    {
        for (int i = _skillLogic.Count - 1; i >= 0; i--)
        {
            if (i >= _skillLogic.Count) continue;
            var s = _skillLogic[i];
            if (!s.Update()) continue;
            s.Dispose();
            _skillLogic.Remove(s);
        }
    }

    public void SetFrozen(bool value)
    {
        for (int i = _skillLogic.Count - 1; i >= 0; i--) _skillLogic[i].SetFrozen(value);
    }

    public void CancelSkill(uint id)
    {
        for (int i = 0; i < _skillLogic.Count; i++)
        {
            var s = _skillLogic[i];
            if (s.skillData.id != id) continue;
            s.Dispose();
            _skillLogic.RemoveAt(i);
            return;
        }
    }

    public void ClearSkill()
    {
        var list = _skillLogic.ToArray();
        _skillLogic.Clear();
        foreach (var s in list) s.Dispose();
    }

    public void ClearUpdate()
    {
        Engine.Instance?.removeUpdate(this);
        ClearSkill();
    }

    public SkillLogicBase? GetSkillLogic(uint id)
    {
        foreach (var s in _skillLogic)
            if (s.skillData.id == id) return s;
        return null;
    }
}

/// <summary>A skill kind: started once, stepped while it runs, disposed when it leaves the runner.</summary>
public class SkillLogicBase
{
    protected FightActorBase _actor = null!;
    public SysSkillData skillData = null!;
    protected bool _unscaleTime;
    protected EffectItem? _effect;
    protected uint _useType;

    /// <summary>Set by a start that could not act; the runner then answers false.</summary>
    public bool refused { get; protected set; }

    public virtual bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        _useType = useTypeUi;
        _actor = actor;
        skillData = data;
        _unscaleTime = unscaleTime;
        if (!string.IsNullOrEmpty(data.environment)) _effect = EffectPool.Instance.GetEffect(data.environment, true, false, 0);
        if (!string.IsNullOrEmpty(data.music)) SoundManager.Instance.PlayEffectAudio(data.music, false);
        return false;
    }

    public virtual bool Update() => false;
    public virtual void Dispose() { }
    public virtual void SetFrozen(bool value) { }

    public float GetTime() => _unscaleTime ? BattleContext.Current.Clock.fightUnScaleTime : BattleContext.Current.Clock.fightTime;
    public float GetDeltaTime() => _unscaleTime ? Time.unscaledDeltaTime : Time.deltaTime;

    protected bool ActorIsMecha => ReferenceEquals(_actor, API.CurrentMecha);

    protected GroupType Side => _actor.GetVo()?.groupType ?? _actor.GetGroupType();

    protected string Data(int i) => i < skillData.data.Count ? skillData.data[i] : "";

    protected bool HasData(int i) => i < skillData.data.Count && skillData.data[i].Length > 0;

    protected float Number(int i)
    {
        if (float.TryParse(Data(i), NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
        DebugLog.Error($"Skill {skillData.unikey}: data[{i}] \"{Data(i)}\" is not a number; 0 is used");
        return 0f;
    }

    protected int Integer(int i) => (int)Number(i);

    protected SysBulletData? BulletRow(int i)
    {
        uint id = (uint)Number(i);
        return DataCenter.Instance.getSysVoByID<SysBulletData>(id);
    }

    /// <summary>Returns the start effect to the pool.</summary>
    public void CycleStartEffect()
    {
        if (_effect is not null) EffectPool.Instance.Cycle(_effect);
        _effect = null;
    }

    protected Transform ModelTransform => (_actor.Model ?? _actor.gameObject).transform;

    /// <summary>Ends the start without acting: logged, and the runner answers false.</summary>
    protected bool Refuse(string why)
    {
        DebugLog.Error($"Skill {skillData.unikey}: {why}");
        refused = true;
        return false;
    }
}

/// <summary>1: one bullet at the actor's model.</summary>
public class SkillBulletOwnerPos : SkillLogicBase
{
    public BulletControlBase? _bullet;

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        var row = BulletRow(0);
        if (row is null) return Refuse("no bullet row");
        float damage = Integer(1);
        if (ActorIsMecha) damage = (int)(damage * BattleContext.Current.Model.GetPowerUpValue());
        var m = ModelTransform;
        _bullet = BulletFactory.Instance.GetBullet(actor, row, Side, damage, null, m.position, 0, 0, m.eulerAngles, BulletFactory.EULER_TYPE_SHOOPOINT);
        return false;
    }
}

/// <summary>3: one bullet at a muzzle of the actor's model, through an unstepped shoot point of the bullet's id.</summary>
public sealed class SkillBulletOwnerFollowPos : SkillLogicBase
{
    public ShootPoint? _shootPoint;

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        var row = BulletRow(0);
        if (row is null) return Refuse("no bullet row");
        float damage = Number(1);
        if (ActorIsMecha) damage *= BattleContext.Current.Model.GetPowerUpValue();
        var muzzle = HasData(2) ? actor.Model?.transform.FindDeep(Data(2)) : actor.GetShootPoint(1);
        muzzle ??= ModelTransform;
        _shootPoint = ShootPoint.Create(muzzle, row.id, actor.GetGroupType(), actor, damage, 0, false, 0);
        if (_shootPoint is null) return Refuse($"needs a shoot point row {row.id}");
        BulletFactory.Instance.GetBullet(actor, row, Side, damage, _shootPoint, Vector3.Zero, 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT);
        return false;
    }
}

/// <summary>4: one bullet at a fixed place.</summary>
public class SkillBulletZeroPos : SkillLogicBase
{
    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        var row = BulletRow(0);
        if (row is null) return Refuse("no bullet row");
        float damage = Number(1);
        if (ActorIsMecha && data.power_up) damage *= BattleContext.Current.Model.GetPowerUpValue();
        var at = HasData(2) ? MonsterDataExtend.GetVector3(Data(2), 0, '_') : Vector3.Zero;
        BulletFactory.Instance.GetBullet(actor, row, Side, damage, null, at, 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT);
        return false;
    }
}

/// <summary>6: a volley of missiles 0.1 s apart from the actor.</summary>
public sealed class SkillMultiMissile : SkillLogicBase
{
    public int _bulletCount;
    public uint _bulletID;
    public int _currentIndex;
    public float _cd = 0.1f;
    public float _coldDown;
    public float _damage;
    public ShootPoint? _shootPoint;
    private SysBulletData? _row;

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        _bulletID = (uint)Number(0);
        _bulletCount = Integer(1);
        _currentIndex = 0;
        _damage = ActorIsMecha ? Number(2) * BattleContext.Current.Model.skillHurtRatio : Number(2);
        _row = DataCenter.Instance.getSysVoByID<SysBulletData>(_bulletID);
        if (_row is null) return Refuse("no bullet row");
        _shootPoint = ShootPoint.Create(actor.transform, _bulletID, actor.GetGroupType(), actor, 100, 0, false, 0);
        if (_shootPoint is null) return Refuse($"needs a shoot point row {_bulletID}");
        return true;
    }

    public override bool Update()
    {
        if (_coldDown <= 0)
        {
            BulletFactory.Instance.GetBullet(_actor, _row!, Side, _damage, _shootPoint, Vector3.Zero, 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT);
            _coldDown += _cd;
            _currentIndex++;
            return _currentIndex >= _bulletCount;
        }
        _coldDown -= GetDeltaTime();
        return false;
    }
}

/// <summary>8: a temporary shoot point stepped for a while (scaled time).</summary>
public class SkillShootPoint : SkillLogicBase
{
    public float _endTime;
    public ShootPoint? _shootPoint;

    public virtual uint GetShootpointID() => (uint)Number(0);

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        uint id = GetShootpointID();
        if (refused) return false;
        float damage = Number(1);
        if (actor.GetVo() is { actorType: not ActorType.Fighter })
        {
            _endTime = Number(2);
            if (actor.GetVo() is MonsterVo { sysMonsterData.animat_grow: true })
            {
                float speed = BattleContext.Current.Director.bulletSpeed;
                if (speed > 0) _endTime /= speed;
            }
        }
        else
        {
            _endTime = Number(2);
            damage *= BattleContext.Current.Model.GetPowerUpValue();
        }
        var row = DataCenter.Instance.getSysVoByID<SysShootpointData>(id);
        if (row is null) return Refuse($"no shoot point row {id}");
        float delay = AnalyzeConfig.GetValueByInfo(row.init_cd, 0, 1, -1);
        int fall = HasData(3) ? Integer(3) : 0;
        Transform? muzzle;
        if (HasData(4)) muzzle = Data(4) == "parent" ? actor.Model?.transform : actor.Model?.transform.FindDeep(Data(4));
        else muzzle = actor.GetShootPoint(1);
        muzzle ??= ModelTransform;
        DebugLog.Info("shootpointPath = " + id.ToString(CultureInfo.InvariantCulture));
        _shootPoint = new ShootPoint(muzzle, row, Side, actor, damage, delay, false, fall);
        return true;
    }

    public override bool Update()
    {
        _endTime -= Time.deltaTime;
        if (_endTime <= 0) return true;
        if (_shootPoint is not null && _shootPoint.Update()) OnCue();
        return false;
    }

    protected virtual void OnCue() { }

    public override void Dispose()
    {
        _shootPoint?.Cancel();
        _shootPoint = null;
    }

    public override void SetFrozen(bool value) => _shootPoint?.SetFrozen(value);
}

/// <summary>13: as 8, the actor's model hidden from the first cue to the end.</summary>
public class SkillXuanfengzhan : SkillShootPoint
{
    protected override void OnCue() => _actor.ShowModel(false);

    public override void Dispose()
    {
        base.Dispose();
        _actor.ShowModel(true);
    }
}

/// <summary>12: as 13, the actor also stands still, and ends protected by buff 10008.</summary>
public sealed class SkillChongfeng : SkillXuanfengzhan
{
    protected override void OnCue()
    {
        _actor.ShowModel(false);
        _actor.EnableMove(false);
    }

    public override void Dispose()
    {
        base.Dispose();
        _actor.EnableMove(true);
        _actor.AddBuff(10008, _actor);
    }
}

/// <summary>14: as 8; each cue clears everybody else's once-bullets.</summary>
public sealed class SkillClearBullet : SkillShootPoint
{
    protected override void OnCue() => BulletFactory.Instance.DeadAllEnemyBullet(_actor);
}

/// <summary>18: as 8, with the shoot point row chosen by the sector's last digit from the row's <c>cd</c> list.</summary>
public sealed class SkillShootPointList : SkillShootPoint
{
    public override uint GetShootpointID()
    {
        int index = (int)(BattleContext.Current.Director.sectorID % 10) - 1;
        if (index < 0 || index >= skillData.cd.Count)
        {
            Refuse($"sector {BattleContext.Current.Director.sectorID} has no entry in the cd list ({skillData.cd.Count} entries)");
            return 0;
        }
        return skillData.cd[index];
    }

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        bool keep = base.Start(data, actor, unscaleTime, useTypeUi);
        if (keep && _shootPoint is { ShootpointData.id: 200013 }) _shootPoint.ResetDamage(_shootPoint.damage + 2);
        return keep;
    }
}

/// <summary>A planned drop of the bullet rain.</summary>
public struct BulletInfo
{
    public float time;
    public Vector3 pos;
}

/// <summary>9: bullets dropped 0.15 s apart over the free cells of a 5 × 4 grid.</summary>
public sealed class SkillBulletRain : SkillLogicBase
{
    public const int Cells = 20;

    public SysBulletData? _bulletData;
    public readonly List<BulletInfo> _bulletInfos = new();
    public int _damage;
    public float _endTime;
    public int _num;
    public float _startTime;
    public readonly List<BulletControlBase> _bulletBase = new();
    private readonly List<int> _bulletOrid = new();

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        _startTime = GetTime();
        _bulletData = BulletRow(0);
        if (_bulletData is null) return Refuse("no bullet row");
        _num = Integer(1);
        _endTime = Number(2);
        _damage = Integer(3);
        if (_num > Cells)
        {
            DebugLog.Error($"Skill {data.unikey}: a rain of {_num} drops; the grid has {Cells} cells, {Cells} fall");
            _num = Cells;
        }
        var free = new List<Vector3>(Cells);
        for (int a = -2; a <= 2; a++)
            for (int b = -2; b <= 1; b++) free.Add(new Vector3(5 * a, 0, 5 * b - 6));
        var rnd = CombatRandom.Source;
        for (int i = 0; i < _num; i++)
        {
            int k = rnd.Range(0, free.Count);
            _bulletInfos.Add(new BulletInfo { time = i * 0.15f, pos = free[k] });
            free.RemoveAt(k);
        }
        return true;
    }

    public override bool Update()
    {
        float elapsed = GetTime() - _startTime;
        if (elapsed > _endTime) return true;
        for (int i = _bulletInfos.Count - 1; i >= 0; i--)
        {
            var drop = _bulletInfos[i];
            if (drop.time > elapsed) continue;
            _bulletInfos.RemoveAt(i);
            var b = BulletFactory.Instance.GetBullet(_actor, _bulletData!, Side, _damage, null, drop.pos, 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT);
            if (b is null) continue;
            _bulletBase.Add(b);
            _bulletOrid.Add(b.orid);
        }
        return false;
    }

    public override void Dispose()
    {
        for (int i = 0; i < _bulletBase.Count; i++)
        {
            var b = _bulletBase[i];
            if (b.Exists() && b.orid == _bulletOrid[i] && !b.IsDead) b.ClearShootpointCD();
        }
        _bulletBase.Clear();
        _bulletOrid.Clear();
    }
}
