using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// A carrier that flies in from the top, the left or the right with a grid of batteries, lets them
/// attack on arrival and flies away once all of them are destroyed, taking them to the pool with it.
/// Each battery counts once, and batteries are placed only on free slots.
/// </summary>
public class BatteryPlane : EnemyBase
{
    public const uint BATTERY_GROUP = 31;
    public const float SLOT_Y = -5.9f;
    public const float SLOT_SCALE = 0.7f;

    public readonly List<Vector3> _Pos1List = Slots((0, 0), (4.5f, 0), (9, 0), (0, 4.5f), (4.5f, 4.5f), (9, 4.5f), (0, 9), (4.5f, 9));
    public readonly List<Vector3> _Pos2List = Slots((0, 4.5f), (4.5f, 4.5f), (9, 4.5f), (0, 9), (4.5f, 9));
    public readonly List<Vector3> _Pos3List = Slots((4.5f, 0), (9, 0), (4.5f, 4.5f), (9, 4.5f), (4.5f, 9));
    protected readonly List<EnemyBase> _batteryBases = new();
    protected readonly List<EnemyBase> _deadList = new();
    private readonly List<int> _batteryLives = new();
    public int appearType;
    protected bool _isBig;

    private MyEventDispatcher.CallBack? _listener;

    private sealed class Draw
    {
        public Func<uint> draw = static () => ArrayDataManager.Instance.GetMonsterTypeID(BATTERY_GROUP);
    }

    /// <summary>Draws the monster id of the next battery (per run); the formation data's monster group 31 by default.</summary>
    public static Func<uint> DrawBattery
    {
        get => Run.Current.Service<Draw>().draw;
        set => Run.Current.Service<Draw>().draw = value;
    }

    public IReadOnlyList<EnemyBase> Batteries => _batteryBases;
    public IReadOnlyList<EnemyBase> DeadBatteries => _deadList;
    public bool IsBig => _isBig;

    private static List<Vector3> Slots(params (float x, float z)[] xz) => xz.Select(p => new Vector3(p.x, SLOT_Y, p.z)).ToList();

    // The battle camera sees the play plane to about |x| ≤ 9.7 and |z| ≤ 17.3. A plane parked further
    // out (a small one at z = 22 or x = ±14, a big one at x = ±10) keeps batteries off the screen
    // where nobody can shoot them, and its wave would never end: each plane stops with every slot in view.
    private static readonly (Vector3 start, Vector3 bigEnd, Vector3 smallEnd, (int x, int z) even, (int x, int z) odd, Vector3 bigExit, Vector3 smallExit)[] Sides =
    {
        (new(0, 0, 50), new(0, 0, 16), new(0, 0, 19), (1, -1), (-1, -1), new(0, 0, -50), new(0, 0, 50)),
        (new(-50, 0, 6), new(-8, 0, 6), new(-11, 0, 6), (1, 1), (1, -1), new(50, 0, 6), new(-50, 0, 6)),
        (new(50, 0, 6), new(8, 0, 6), new(11, 0, 6), (-1, 1), (-1, -1), new(-50, 0, 6), new(50, 0, 6)),
    };

    public override void ReNew()
    {
        base.ReNew();
        ClearBattery();
        var o = Row.other.Count > 0 ? Row.other[0] : new List<uint>();
        if (o.Count < 3)
        {
            DebugLog.Error($"battery plane {monsterVo!.id}: its other cell needs [count, unused, cap]; no batteries");
            return;
        }
        int n = (int)Math.Min(o[0] + Battle.Director.currentWave / 20, o[2]);
        appearType = CombatRandom.Source.Range(0, 3);
        _isBig = n > 3;
        var side = Sides[appearType];
        var slots = _isBig ? _Pos1List : appearType == 0 ? _Pos2List : _Pos3List;
        transform.position = side.start;
        int life = Life;
        Tweens.Move(transform, _isBig ? side.bigEnd : side.smallEnd, 2f).SetTarget(this).OnComplete(() =>
        {
            if (IsLife(life)) StartAttack();
        });
        for (int i = 0; i < n; i++)
        {
            var sign = i % 2 == 0 ? side.even : side.odd;
            // the free positions left for this parity: slots on the mirror axis coincide for both
            var free = new List<Vector3>();
            foreach (var s in slots)
            {
                var p = new Vector3(sign.x * s.X, s.Y, sign.z * s.Z) * SLOT_SCALE;
                if (!free.Contains(p) && !_batteryBases.Exists(b => b.transform.localPosition == p)) free.Add(p);
            }
            if (free.Count == 0)
            {
                DebugLog.Warning($"battery plane {monsterVo!.id}: no free slot for battery {i + 1} of {n}; no more are placed");
                break;
            }
            var at = free[CombatRandom.Source.Range(0, free.Count)];
            var battery = EnemyFactory.Instance.GetEnemy(DrawBattery(), Vector3.Zero);
            if (battery is null) continue;
            battery.transform.SetParent(transform, false);
            battery.transform.localPosition = at;
            if (battery.Model is { } m) m.transform.localScale = new Vector3(2.5f, 2.5f, 2.5f);
            battery.transform.localEulerAngles = new Vector3(0, 180, 0);
            battery.ResetBloodPointPos();
            _batteryBases.Add(battery);
            _batteryLives.Add(battery.Life);
            BattleContext.Current.Actors.AddActor(battery);
        }
        _listener ??= EnemyDead;
        CommonDispatcher.Instance.addEventListener(CommonEnum.ENEMY_DEAD, _listener);
    }

    public void ClearBattery()
    {
        _batteryBases.Clear();
        _batteryLives.Clear();
        _deadList.Clear();
    }

    public void StartAttack()
    {
        foreach (var b in _batteryBases) b.SetStatus(STATE_ATTACK_HIT_BEHIT);
    }

    public void EnemyDead(MyEvent e)
    {
        if (e.data is not EnemyBase b || _deadList.Contains(b)) return;
        int at = _batteryBases.IndexOf(b);
        if (at < 0 || !b.IsLife(_batteryLives[at])) return;
        _deadList.Add(b);
        if (_deadList.Count == _batteryBases.Count) AllDead();
    }

    public void AllDead()
    {
        DeadAction(1);
        var side = Sides[appearType];
        int life = Life;
        Tweens.Move(transform, _isBig ? side.bigExit : side.smallExit, _isBig ? 4f : 2f).SetEase(Ease.InSine).SetTarget(this).OnComplete(() =>
        {
            if (IsLife(life)) DeadFlyComplete();
        });
    }

    public void DeadFlyComplete()
    {
        StopListening();
        LeaveBatteries();
        Battle.Actors.RemoveEnemy(this, RemoveEnemyReson.OUT_OF_VIEW);
        SetOutOfView();
    }

    /// <summary>Every battery still in the life it was placed in leaves (a lingering wreck, or one the plane takes along).</summary>
    private void LeaveBatteries()
    {
        for (int i = 0; i < _batteryBases.Count; i++)
            if (_batteryBases[i].IsLife(_batteryLives[i])) _batteryBases[i].SetOutOfView();
    }

    private void StopListening()
    {
        if (_listener is not null) CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, _listener);
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        StopListening();
        // a plane leaving for the pool or for good takes its batteries along, so none stays registered under it
        if (action == 1 || action == 2) LeaveBatteries();
        base.Dead(reson, action);
    }
}
