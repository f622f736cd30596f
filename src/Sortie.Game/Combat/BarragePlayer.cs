/*
 * Fires one pattern of bullets or monsters over time from a pooled player. Take supplies a player,
 * SetInfo loads it and fires whatever is due at once, and Update then runs once per frame until
 * isComplete is set; Release gives it back. Update counts the cooldown down and calls ShootHandle
 * for each due shot, which creates and places the object and may pass it to Motion for a tween.
 * The shot number _bulletNum indexes the pattern's lists, so it advances only after everything for
 * that shot has been read.
 */
using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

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
        // A reused player still carries values of its last pattern, so SetInfo must come before
        // any Update.
        return pool.Count > 0 ? pool.Pop() : new BarragePlayer();
    }

    internal static void Release(BarragePlayer bp)
    {
        // A second release is ignored; otherwise the same player would lie in the pool twice and
        // be handed to two users.
        if (bp._pooled) return;
        bp._pooled = true;
        // Drops the references so that a waiting player does not keep its former owner alive.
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
        // The shoot point may alter the interval through its growth; without one the row's
        // interval is used as written.
        _cd = shootPoint is not null ? shootPoint.GetGrowValue(barrageData.interval) : barrageData.interval;
        // Angle type 2 takes the yaw from the shoot point's own list, chosen by index, in place of
        // the caller's rotation.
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
        // Must come after all the fields above are set, because it can fire. The cooldown is 0 at
        // this point, so unless time is stopped the first shot leaves now and not a frame later.
        Update(false);
        // The sound and the fire effect play once per pattern, not once per shot.
        if (!string.IsNullOrEmpty(barrageData.music)) SoundManager.Instance.PlayEffectAudio(barrageData.music, false);
        if (shootPoint is not null && !string.IsNullOrEmpty(barrageData.fire)) shootPoint.FireHandle(barrageData.fire);
    }

    /// <summary>
    /// A mecha's patterns keep real time while the clock ignores the time scale; other owners
    /// follow scaled time. Update still stops for both at a time scale of 0.
    /// </summary>
    private float FrameTime() => _owner is IMechaHero && BattleContext.Current.Clock.ignoreScaleTime ? Time.unscaledDeltaTime : Time.deltaTime;

    /// <summary>One step (a loop over the shots due); true when at least one shot was fired.</summary>
    public bool Update(bool sameFrame)
    {
        if (Time.timeScale == 0 || isComplete) return false;
        if (!sameFrame) _cooldown -= FrameTime();
        if (_cooldown > 0) return false;
        int fired = 0;
        // Bounds the loop: a pattern of length 0 is endless and, with interval 0, would never
        // leave it.
        int cap = bulletLen > 0 ? bulletLen : ENDLESS_STEP_CAP;
        while (true)
        {
            ShootHandle();
            fired++;
            // Adding the interval instead of resetting keeps the overshoot. With a cooldown of
            // −0.25 and an interval of 0.1, three shots fire and 0.05 remains.
            _cooldown += _cd;
            if (bulletLen != 0 && _bulletNum >= bulletLen)
            {
                isComplete = true;
                break;
            }
            // An interval of 0 in the row ignores the cooldown, so a finite pattern fires
            // completely in one step.
            if (!(_cooldown <= 0 || _barrageData!.interval == 0)) break;
            if (fired >= cap)
            {
                if (bulletLen == 0)
                {
                    DebugLog.Error($"BarragePlayer: endless pattern {_barrageData!.unikey} with interval {_barrageData.interval} fired {cap} shots in one step; the rest waits");
                    // Drops the backlog of an endless pattern, so the next shot waits one interval
                    // instead of hitting the cap again to catch up.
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
        // Without a rotation list the shot follows the shoot point's yaw at this moment; otherwise
        // it uses the yaw fixed in SetInfo.
        float yaw = _shootpointData!.rotation.Count == 0 && _shootPoint?.transform is { } t && t.Exists() ? t.eulerAngles.Y : _rotation.Y;
        float id = AnalyzeConfig.GetValueByInfo(data.bullet_id, _bulletNum, 1, _bulletId);
        _bulletId = id;
        var euler = new Vector3(0, yaw + angle, 0);
        Transform? fired = null;
        BulletControlBase? bullet = null;
        float speedRatio = 1f;
        // Ids above 10000 name bullet rows; the rest name enemies, which are placed at the shoot
        // point, or at the origin without one.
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
        // If nothing was created, placement and motion are skipped, yet the angle and shot number
        // below still advance, so later shots keep their places in the pattern.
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
        // Steps add up: a start angle of 0 and a step of 15 give shots at 0, 15 and 30.
        angle += AnalyzeConfig.GetValueByInfo(data.change_a, _bulletNum, 1, -1);
        _bulletNum++;
    }

    private void Motion(SysBarrageData data, Transform fired, BulletControlBase? bullet, Vector3 euler, float speedRatio)
    {
        // A faster bullet ends its motion sooner: a time of 2 at ratio 2 lasts 1. A ratio of 0 or
        // less counts as 1, and monsters also use 1.
        float duration = data.tween_time / (speedRatio > 0 ? speedRatio : 1f);
        Tween tween;
        if (data.tween_type == 2)
        {
            // A missing list was already logged in SetInfo, so only a list too short for this shot
            // is reported here.
            if (_tweenPos is null || _bulletNum >= _tweenPos.Count)
            {
                if (_tweenPos is not null)
                    DebugLog.Error($"BarragePlayer: position list {data.tween_pos_id} has no entry {_bulletNum}; no motion");
                return;
            }
            var entry = _tweenPos[_bulletNum];
            tween = Tweens.Move(fired, entry.pos, duration);
            // The entry's scale applies at once, while its position is reached over the duration.
            fired.localScale = entry.scale;
        }
        else
        {
            var target = new Vector3(AnalyzeConfig.GetValueByInfo(data.tween_x, _bulletNum, 1, -1), 0,
                AnalyzeConfig.GetValueByInfo(data.tween_z, _bulletNum, 1, -1));
            // Type 1 turns the target by the shot's own angle, so the motion fans out with the
            // pattern; other types reaching here use the target unturned.
            if (data.tween_type == 1) target = Vector3.Transform(target, Rotations.Euler(euler));
            tween = Tweens.MoveBlendable(fired, target, duration);
        }
        bullet?.KeepTween(tween);
    }
}
