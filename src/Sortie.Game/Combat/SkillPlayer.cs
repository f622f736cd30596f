/*
 * Runs one timed barrage list for a shoot point. Take supplies a player, and SetInfo must follow,
 * as it resets the state left from the last use, prepares the first pair and joins the update hub.
 * Each Update adds frame time, starts an emitter for every pair now due and steps the live ones.
 * When the list is used up and no emitter is left, Clear marks the player complete and takes it
 * off the hub, and only then does Release accept it back into the pool.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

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
        // A player still running stays out of the pool, and one already there is not pushed twice,
        // or two later Take calls would receive the same object.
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
    /// <summary>
    /// Time run so far; the prepared pair starts once this reaches accumulateTime, the sum of the
    /// scaled delays up to that pair.
    /// </summary>
    private float _passTime;
    public float accumulateTime;
    public int groupIndex;
    /// <summary>
    /// True once no pair is left to start, while emitters may still be firing; isComplete follows
    /// when those are done too.
    /// </summary>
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
        // The list is kept by reference and read as the sequence advances, so it must not change
        // during the run.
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
        // Needs the resets above, because it reads groupIndex and adds to accumulateTime.
        InitChangeValue();
        var hub = Engine.Instance;
        if (hub is null) DebugLog.Error("SkillPlayer: no update hub; the barrage does not run");
        else hub.addUpdate(this);
    }

    /// <summary>
    /// Prepares the next pair without starting it. With the list 0.5, 101, 0.25, 102, a factor of 1
    /// and no shoot point, the calls give pattern 101 at 0.5, pattern 102 at 0.75, then
    /// createComplete.
    /// </summary>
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

    /// <summary>
    /// At a time scale of 0.4, a real frame of 0.02 s counts as 0.008 s, but as the full 0.02 s for
    /// a hero mecha while the clock ignores scaling.
    /// </summary>
    internal float FrameTime() => _owner is IMechaHero && BattleContext.Current.Clock.ignoreScaleTime ? Time.unscaledDeltaTime : Time.deltaTime;

    public void Update()
    {
        // No time is added while frozen, so the remaining delays carry on from where they stopped.
        if (_frozen || isComplete) return;
        shootHandle = false;
        _passTime += FrameTime();
        // A loop, since one long frame can make several pairs due; each is then started in this
        // step.
        while (!createComplete && _passTime >= accumulateTime)
        {
            var bp = BarragePlayer.Take();
            bp.SetInfo(_owner, _shootPoint, _barrageData!, _shootpointData!, _groupType, _damage, _autoFall, _rotation, _index, this);
            // Must follow the emitter's SetInfo, as it replaces _barrageData with the next
            // pattern.
            InitChangeValue();
            if (!bp.isComplete) _barragePlayers.Add(bp);
            else BarragePlayer.Release(bp);
        }
        for (int i = _barragePlayers.Count - 1; i >= 0; i--)
        {
            var bp = _barragePlayers[i];
            // shootHandle ends up true if at least one emitter's Update returned true in this
            // step.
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
        // Set here also on an early stop, which lets Release take the player back.
        isComplete = true;
        Engine.Instance?.removeUpdate(this);
    }

    public void ClearUpdate() => Clear();

    public void SetFrozen(bool value) => _frozen = value;
}
