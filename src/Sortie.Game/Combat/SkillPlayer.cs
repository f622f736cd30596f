using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

/// <summary>
/// A barrage sequence: walks [delay, barrage id] pairs (delays cumulative, scaled by the point's
/// shoot-speed factor and growth) and starts one pattern emitter per pair. Registered with the update
/// hub while it runs; reused from a per-run pool once its shoot point lets it go.
/// </summary>
public sealed class SkillPlayer : IUpdate
{
    private sealed class Pool
    {
        public readonly Stack<SkillPlayer> free = new();
    }

    internal static SkillPlayer Take()
    {
        var pool = Run.Current.Service<Pool>().free;
        return pool.Count > 0 ? pool.Pop() : new SkillPlayer();
    }

    internal static void Release(SkillPlayer sp)
    {
        if (!sp.isComplete || sp._pooled) return;
        sp._pooled = true;
        Run.Current.Service<Pool>().free.Push(sp);
    }

    public static int PooledCount => Run.Current.Service<Pool>().free.Count;

    public SysBarrageData? _barrageData;
    private float _damage;
    private GroupType _groupType;
    private FightActorBase? _owner;
    private ShootPoint? _shootPoint;
    private SysShootpointData? _shootpointData;
    private List<float>? _barrage;
    private float _passTime;
    public float accumulateTime;
    public int groupIndex;
    public bool createComplete;
    public bool isComplete;
    public readonly List<BarragePlayer> _barragePlayers = new();
    private int _autoFall;
    public bool shootHandle;
    private float _cdOff;
    private Vector3 _rotation;
    private int _index;
    private bool _frozen;
    private bool _pooled;

    public void SetInfo(FightActorBase? owner, ShootPoint? transform, List<float> skillData, SysShootpointData shootpointData,
        GroupType groupType, float damage, int autoFall, float cdoff, Vector3 rotation, int index)
    {
        _pooled = false;
        _owner = owner;
        _shootPoint = transform;
        _barrage = skillData;
        _shootpointData = shootpointData;
        _groupType = groupType;
        _damage = damage;
        _autoFall = autoFall;
        _cdOff = cdoff;
        _rotation = rotation;
        _index = index;
        _barragePlayers.Clear();
        _passTime = 0;
        accumulateTime = 0;
        groupIndex = 0;
        createComplete = false;
        isComplete = false;
        shootHandle = false;
        _frozen = false;
        InitChangeValue();
        var hub = Engine.Instance;
        if (hub is null) DebugLog.Error("SkillPlayer: no update hub; the barrage does not run");
        else hub.addUpdate(this);
    }

    private void InitChangeValue()
    {
        var list = _barrage!;
        while (true)
        {
            if (groupIndex * 2 + 1 >= list.Count)
            {
                if (groupIndex * 2 < list.Count)
                    DebugLog.Error($"SkillPlayer: shoot point {_shootpointData?.unikey} has an odd barrage list; its last delay is ignored");
                createComplete = true;
                return;
            }
            float delay = list[groupIndex * 2];
            uint id = (uint)list[groupIndex * 2 + 1];
            accumulateTime += _shootPoint is not null ? _shootPoint.GetGrowValue(delay * _cdOff) : delay * _cdOff;
            groupIndex++;
            _barrageData = DataCenter.Instance.getSysVoByID<SysBarrageData>(id);
            createComplete = false;
            if (_barrageData is not null) return;
            // a missing pattern row was logged by the lookup; its delay still counts
        }
    }

    internal float FrameTime() => _owner is IMechaHero && BattleContext.Current.Clock.ignoreScaleTime ? Time.unscaledDeltaTime : Time.deltaTime;

    public void Update()
    {
        if (_frozen || isComplete) return;
        shootHandle = false;
        _passTime += FrameTime();
        while (!createComplete && _passTime >= accumulateTime)
        {
            var bp = BarragePlayer.Take();
            bp.SetInfo(_owner, _shootPoint, _barrageData!, _shootpointData!, _groupType, _damage, _autoFall, _rotation, _index, this);
            InitChangeValue();
            if (!bp.isComplete) _barragePlayers.Add(bp);
            else BarragePlayer.Release(bp);
        }
        for (int i = _barragePlayers.Count - 1; i >= 0; i--)
        {
            var bp = _barragePlayers[i];
            if (bp.Update(false)) shootHandle = true;
            if (bp.isComplete)
            {
                _barragePlayers.RemoveAt(i);
                BarragePlayer.Release(bp);
            }
        }
        if (createComplete && _barragePlayers.Count == 0) Clear();
    }

    /// <summary>Stops at once: its emitters are dropped and it leaves the update hub.</summary>
    public void Clear()
    {
        foreach (var bp in _barragePlayers) BarragePlayer.Release(bp);
        _barragePlayers.Clear();
        isComplete = true;
        Engine.Instance?.removeUpdate(this);
    }

    public void ClearUpdate() => Clear();

    public void SetFrozen(bool value) => _frozen = value;
}

/// <summary>
/// Plays one pattern: <c>length</c> shots <c>interval</c> apart (several in one step when intervals
/// have passed), each one bullet or monster, turned by a start angle and an angle step, with offsets
/// and an optional tweened motion.
/// </summary>
public sealed class BarragePlayer
{
    /// <summary>The most shots an endless pattern fires in one step.</summary>
    public const int ENDLESS_STEP_CAP = 360;

    private sealed class Pool
    {
        public readonly Stack<BarragePlayer> free = new();
    }

    internal static BarragePlayer Take()
    {
        var pool = Run.Current.Service<Pool>().free;
        return pool.Count > 0 ? pool.Pop() : new BarragePlayer();
    }

    internal static void Release(BarragePlayer bp)
    {
        if (bp._pooled) return;
        bp._pooled = true;
        bp._owner = null;
        bp._shootPoint = null;
        bp._tweenPos = null;
        Run.Current.Service<Pool>().free.Push(bp);
    }

    public SysBarrageData? _barrageData;
    public SysBulletData? _bulletData;
    public int _bulletNum;
    private float _cooldown;
    private float _damage;
    private GroupType _groupType;
    private FightActorBase? _owner;
    private ShootPoint? _shootPoint;
    private SysShootpointData? _shootpointData;
    public float angle;
    public int bulletLen;
    public bool isComplete;
    private Vector3 _rotation;
    private int _autoFall;
    private float _cd;
    private int _index;
    private List<BarrageItemVo>? _tweenPos;
    public float _bulletId = -1;
    private bool _pooled;
    private SkillPlayer? _sequence;

    public void SetInfo(FightActorBase? owner, ShootPoint? shootPoint, SysBarrageData barrageData, SysShootpointData shootpointData,
        GroupType groupType, float damage, int autoFall, Vector3 rotation, int index, SkillPlayer? sequence = null)
    {
        _pooled = false;
        _sequence = sequence;
        _owner = owner;
        _shootPoint = shootPoint;
        _barrageData = barrageData;
        _shootpointData = shootpointData;
        _groupType = groupType;
        _damage = damage;
        _autoFall = autoFall;
        _index = index;
        _bulletId = -1;
        _bulletData = null;
        _cooldown = 0;
        isComplete = false;
        angle = AnalyzeConfig.GetValueByInfo(barrageData.init_a, index, 1, -1);
        _cd = shootPoint is not null ? shootPoint.GetGrowValue(barrageData.interval) : barrageData.interval;
        if (barrageData.angle_type == 2 && shootpointData.rotation.Count > 0)
            _rotation = new Vector3(0, AnalyzeConfig.GetValueByInfo(shootpointData.rotation, index, 1, -1), 0);
        else _rotation = rotation;
        _tweenPos = null;
        if (barrageData.tween_time != 0 && barrageData.tween_type == 2)
        {
            _tweenPos = DataCenter.Instance.GetBarrageListByID(barrageData.tween_pos_id);
            if (_tweenPos is null) DebugLog.Error($"BarragePlayer: pattern {barrageData.unikey} names position list {barrageData.tween_pos_id}, which is missing; no motion");
        }
        _bulletNum = 0;
        bulletLen = barrageData.length;
        Update(false);
        if (!string.IsNullOrEmpty(barrageData.music)) SoundManager.Instance.PlayEffectAudio(barrageData.music, false);
        if (shootPoint is not null && !string.IsNullOrEmpty(barrageData.fire)) shootPoint.FireHandle(barrageData.fire);
    }

    private float FrameTime() => _owner is IMechaHero && BattleContext.Current.Clock.ignoreScaleTime ? Time.unscaledDeltaTime : Time.deltaTime;

    /// <summary>One step (a loop over the shots due); true when at least one shot was fired.</summary>
    public bool Update(bool sameFrame)
    {
        if (Time.timeScale == 0 || isComplete) return false;
        if (!sameFrame) _cooldown -= FrameTime();
        if (_cooldown > 0) return false;
        int fired = 0;
        int cap = bulletLen > 0 ? bulletLen : ENDLESS_STEP_CAP;
        while (true)
        {
            ShootHandle();
            fired++;
            _cooldown += _cd;
            if (bulletLen != 0 && _bulletNum >= bulletLen)
            {
                isComplete = true;
                break;
            }
            if (!(_cooldown <= 0 || _barrageData!.interval == 0)) break;
            if (fired >= cap)
            {
                if (bulletLen == 0)
                {
                    DebugLog.Error($"BarragePlayer: endless pattern {_barrageData!.unikey} with interval {_barrageData.interval} fired {cap} shots in one step; the rest waits");
                    if (_cooldown <= 0) _cooldown = _cd > 0 ? _cd : 0;
                }
                break;
            }
        }
        return true;
    }

    private void ShootHandle()
    {
        var data = _barrageData!;
        float yaw = _shootpointData!.rotation.Count == 0 && _shootPoint?.transform is { } t && t.Exists() ? t.eulerAngles.Y : _rotation.Y;
        float id = AnalyzeConfig.GetValueByInfo(data.bullet_id, _bulletNum, 1, _bulletId);
        _bulletId = id;
        var euler = new Vector3(0, yaw + angle, 0);
        Transform? fired = null;
        BulletControlBase? bullet = null;
        float speedRatio = 1f;
        if (id > 10000)
        {
            _bulletData = DataCenter.Instance.getSysVoByID<SysBulletData>((uint)id);
            if (_bulletData is not null)
            {
                bullet = BulletFactory.Instance.GetBullet(_owner, _bulletData, _groupType, _damage, _shootPoint, Vector3.Zero, _bulletNum,
                    _autoFall, euler, BulletFactory.EULER_TYPE_EULER);
                if (bullet is not null)
                {
                    fired = bullet.transform;
                    speedRatio = bullet.bulletSpeedRatio;
                }
            }
        }
        else
        {
            var at = _shootPoint?.transform is { } st && st.Exists() ? st.position : Vector3.Zero;
            var actor = BattleContext.Current.Enemies.GetEnemy((uint)id, Vector3.Zero);
            if (actor is not null)
            {
                if (actor.Model is { } model) model.transform.localScale = new Vector3(0.5f);
                actor.Trans.eulerAngles = euler;
                actor.Trans.position = at;
                BattleContext.Current.Actors.AddActor(actor);
                fired = actor.Trans;
            }
        }
        if (fired is not null)
        {
            if (data.offset_x.Count > 0)
            {
                var offset = new Vector3(AnalyzeConfig.GetValueByInfo(data.offset_x, _bulletNum, 1, -1), 0,
                    AnalyzeConfig.GetValueByInfo(data.offset_z, _bulletNum, 1, -1));
                if (data.offset_rotation) offset = Vector3.Transform(offset, fired.rotation);
                fired.position += offset;
            }
            if (data.tween_time != 0) Motion(data, fired, bullet, euler, speedRatio);
        }
        angle += AnalyzeConfig.GetValueByInfo(data.change_a, _bulletNum, 1, -1);
        _bulletNum++;
    }

    private void Motion(SysBarrageData data, Transform fired, BulletControlBase? bullet, Vector3 euler, float speedRatio)
    {
        float duration = data.tween_time / (speedRatio > 0 ? speedRatio : 1f);
        Tween tween;
        if (data.tween_type == 2)
        {
            if (_tweenPos is null || _bulletNum >= _tweenPos.Count)
            {
                if (_tweenPos is not null)
                    DebugLog.Error($"BarragePlayer: position list {data.tween_pos_id} has no entry {_bulletNum}; no motion");
                return;
            }
            var entry = _tweenPos[_bulletNum];
            tween = Tweens.Move(fired, entry.pos, duration);
            fired.localScale = entry.scale;
        }
        else
        {
            var target = new Vector3(AnalyzeConfig.GetValueByInfo(data.tween_x, _bulletNum, 1, -1), 0,
                AnalyzeConfig.GetValueByInfo(data.tween_z, _bulletNum, 1, -1));
            if (data.tween_type == 1) target = Vector3.Transform(target, Rotations.Euler(euler));
            tween = Tweens.MoveBlendable(fired, target, duration);
        }
        bullet?.KeepTween(tween);
    }
}
