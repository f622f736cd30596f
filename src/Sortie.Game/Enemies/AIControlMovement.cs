/*
 * Moves and turns enemies: each control class steers one enemy, held as actor, in its own way, and
 * Steer holds helpers that several of them share. Init reads the text parameters or the formation
 * row into fields, so it has to run before the rest. After that, either Update advances the motion
 * by Time.deltaTime, or tweens and timers carry it and their callbacks choose the next step.
 * Controls that reach the edge of their box or the end of their flight take the enemy away through
 * actor.SetOutOfView. Where a control holds timers, tweens, effects or a turned part, its Dead
 * method stops, returns or resets them.
 */
using System.Numerics;
using Sortie.Data;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Enemies;

internal static class Steer
{
    /// <summary>Turns <paramref name="t"/> part of the way towards looking along <paramref name="dir"/> (nothing for a zero direction).</summary>
    public static void TurnTowards(Transform t, Vector3 dir, float factor)
    {
        // A squared length under 1e-12 is a vector shorter than 1e-6, too short to give a
        // direction, so the rotation stays as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        var want = Rotations.LookRotation(dir);
        // The clamp stops a long frame from turning past the goal. Callers pass deltaTime times a
        // rate: at rate 10 a 0.02 s frame covers a fifth of the angle left, and a frame of 0.1 s
        // or more lands on the goal.
        t.rotation = Quaternion.Slerp(t.rotation, want, Math.Clamp(factor, 0f, 1f));
    }

    /// <summary>
    /// The box is centred on the world origin and ignores height; a point exactly on the edge still
    /// counts as inside.
    /// </summary>
    public static bool OutOfBox(Vector3 p, float halfX, float halfZ) => MathF.Abs(p.X) > halfX || MathF.Abs(p.Z) > halfZ;

    /// <summary>
    /// The caller owns the returned item and hands it back through GiveBack. Without a model the
    /// item is still returned, just not attached.
    /// </summary>
    public static EffectItem? TakeEffect(string url, GameObject? model)
    {
        var fx = EffectPool.Instance.GetEffect(url, false, false, 0);
        if (fx?.go is { } go && model is not null)
        {
            go.transform.SetParent(model.transform, false);
            MonsterDataExtend.Reset(go.transform);
        }
        return fx;
    }

    /// <summary>
    /// Taking the field by reference clears it together with the return, so a second call does
    /// nothing and the same item is not cycled twice.
    /// </summary>
    public static void GiveBack(ref EffectItem? fx)
    {
        if (fx is null) return;
        EffectPool.Instance.Cycle(fx);
        fx = null;
    }
}

/// <summary>Control 0: drifts with the scrolling field and leaves at the border box.</summary>
public sealed class AIControlAutoFall : AIControlBase
{
    /// <summary>
    /// Half sizes of the box, with Z before X as in the parameters. These defaults stand only when
    /// the parameter list is null or empty.
    /// </summary>
    public float _boardZ = 25f;
    public float _boardX = 16f;
    public float ratio = 1f;
    public int type;

    public AIControlAutoFall(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        if (paramvalue is null || paramvalue.Count == 0) return;
        ratio = ParamFloat(0);
        _boardZ = ParamFloat(1);
        _boardX = ParamFloat(2);
        type = ParamInt(3);
    }

    public override void Update() => FallHandle();

    public void FallHandle()
    {
        // A ratio of 1 keeps pace with the field and 2 doubles it. Type 0 drifts along the world
        // axes; other types drift along the enemy's own axes, so its rotation turns the path.
        var v = BattleContext.Current.Director.DropSpeed * (ratio * Time.deltaTime);
        actor.transform.Translate(v, type == 0 ? Space.World : Space.Self);
        if (IsOut()) actor.SetOutOfView();
    }

    public bool IsOut()
    {
        // The move is applied to the actor but the test reads the model's position, so an offset
        // of the model within the actor counts.
        var p = (actor.Model ?? actor.gameObject).transform.position;
        return Steer.OutOfBox(p, _boardX, _boardZ);
    }
}

/// <summary>Control 1: turns a part (or the model) level towards the player's mecha, optionally in timed windows.</summary>
public sealed class AIControlLock : AIControlBase
{
    public Transform? _rotationGo;
    public float _time;
    public float _startTime;
    public float _endTime;
    public bool _checkTime;

    public AIControlLock(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        InitParam();
    }

    public void InitParam()
    {
        if (param is null || param.Count == 0)
        {
            // With no parameters the whole model turns, and _checkTime stays false, so there are
            // no timed windows.
            _rotationGo = actor.Model?.transform ?? actor.transform;
            return;
        }
        _rotationGo = ChildOrSelf(param[0].Trim());
        // A lone parameter names the part and leaves it turning without windows.
        if (param.Count < 2) return;
        _checkTime = true;
        _time = GetBulletGrowTime(ParamFloat(1));
        _startTime = GetBulletGrowTime(ParamFloat(2));
        _endTime = GetBulletGrowTime(ParamFloat(3));
    }

    public override void Update()
    {
        // Leaving here in other states also holds the countdown, so the window resumes where it
        // stopped.
        if (actor.Status != EnemyBase.STATE_ATTACK_HIT_BEHIT) return;
        if (_checkTime)
        {
            // The clock runs down: the part turns while _time is at or above _startTime, rests
            // below it, and gains _endTime once under zero. With _time 3, _startTime 1 and
            // _endTime 4 it turns for 2 s, rests for 1 s, then repeats 3 s of turning and 1 s of
            // rest.
            _time -= Time.deltaTime;
            if (_time < _startTime)
            {
                if (_time < 0) _time += _endTime;
                return;
            }
        }
        RotationHandle();
    }

    public void RotationHandle()
    {
        var mecha = BattleContext.Current.Mecha;
        if (mecha is null || _rotationGo is null) return;
        var d = mecha.transform.position - _rotationGo.position;
        // Dropping Y keeps the part level. A mecha straight above or below leaves a zero
        // direction, which TurnTowards ignores.
        Steer.TurnTowards(_rotationGo, new Vector3(d.X, 0, d.Z), Time.deltaTime * 10f);
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_rotationGo.Exists()) _rotationGo!.localEulerAngles = Vector3.Zero;
    }
}

/// <summary>Control 2: flies straight; near the player's mecha it homes in, speeds up and blows itself up.</summary>
public sealed class AIControlTail : AIControlBase
{
    public const string YUJING_URL = "Effect/enemy_zdb/effect_zibao_yujing";
    /// <summary>
    /// Compared with a squared distance to spare the root: 100 means 10 units, measured on X and Z
    /// only.
    /// </summary>
    public const float CATCH_DISTANCE_SQUARED = 100f;
    public const float BLOW_UP_TIME = 2.4f;

    public float _orginSpeed;
    public float _animatorSpeed;
    /// <summary>
    /// Nothing in this class clears it, so once homing starts it goes on even if the mecha gets out
    /// of range again.
    /// </summary>
    public bool _isCatching;
    public float _radio = 1f;
    public int _timerID = -1;
    public EffectItem? _yujingEffect;

    public AIControlTail(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        _orginSpeed = _animatorSpeed = 7f * GetAnimatGrowValue(1f);
    }

    public override void Update()
    {
        var mecha = BattleContext.Current.Mecha;
        if (mecha is not null && actor.CanAttack())
        {
            var t = actor.transform;
            var pos = t.position;
            var target = mecha.transform.position;
            float dx = target.X - pos.X, dz = target.Z - pos.Z;
            float dt = Time.deltaTime;
            // The catch test sits in the else branch, so the frame that starts the catch only arms
            // the timer and effect; turning begins with the next update.
            if (_isCatching) Steer.TurnTowards(t, target - pos, dt * 10f);
            else if (dx * dx + dz * dz < CATCH_DISTANCE_SQUARED)
            {
                _isCatching = true;
                // The id is kept so that Dead can cancel the timer when the enemy ends before the
                // 2.4 s are up.
                _timerID = actor.AddLifeTimer(BLOW_UP_TIME, actor.SetDead);
                _yujingEffect = Steer.TakeEffect(YUJING_URL, actor.Model);
            }
            // The heading is read after the turn above, so the step already follows the new
            // direction.
            t.position += t.forward * (_animatorSpeed * dt);
            var p = t.position;
            if (Steer.OutOfBox(p, 20f, 30f))
            {
                actor.SetOutOfView();
                return;
            }
        }
        ChangeSpeed();
    }

    public void ChangeSpeed()
    {
        bool changed = false;
        // The factor changes by 0.02 per call, not per second, so going from 1 to 5 takes about
        // 200 calls. An _orginSpeed of 7 then ends near 35.
        if (_isCatching && _radio < 5f) { _radio += 0.02f; changed = true; }
        else if (!_isCatching && _radio > 1f) { _radio -= 0.02f; changed = true; }
        if (changed) _animatorSpeed = _radio * _orginSpeed;
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_timerID != -1)
        {
            TimerManager.Instance.RemoveEvent(_timerID);
            _timerID = -1;
        }
        Steer.GiveBack(ref _yujingEffect);
    }
}

/// <summary>Control 3: spins a part about its own axes or orbits it about the world origin, in timed windows.</summary>
public sealed class AIControlRotation : AIControlBase
{
    public Transform? _rotationGo;
    public float _startTime;
    public float _endTime;
    public float _time;
    public Vector3 _rotationSpeed;
    public float _rotationSpeed2;
    public int _type;

    public AIControlRotation(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        InitParam();
    }

    public void InitParam()
    {
        _rotationGo = ChildOrSelf(ParamText(0));
        // The type decides how the parameters from index 5 on are read: type 0 takes three spin
        // speeds, one per axis, and type 1 takes a single orbit speed. Other types leave both
        // speeds at zero and the part still.
        _type = ParamInt(1);
        _time = GetAnimatGrowTime(ParamFloat(2));
        _startTime = GetAnimatGrowTime(ParamFloat(3));
        _endTime = GetAnimatGrowTime(ParamFloat(4));
        // The factor is applied once here, so a later change of bulletSpeed does not reach an
        // enemy already set up.
        float s = BattleContext.Current.Director.bulletSpeed;
        if (_type == 0) _rotationSpeed = new Vector3(ParamFloat(5), ParamFloat(6), ParamFloat(7)) * s;
        else if (_type == 1) _rotationSpeed2 = ParamFloat(5) * s;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        _time += dt;
        // The clock above runs on even while this test fails. With _time 0, _startTime 1 and
        // _endTime 3 the part rests for 1 s and turns for 2 s in each round.
        if (!(actor.curHP > 0 && _time > _startTime) || _rotationGo is null) return;
        if (_type == 1) _rotationGo.RotateAround(Vector3.Zero, Vector3.UnitY, _rotationSpeed2 * dt);
        else if (_type == 0) _rotationGo.Rotate(_rotationSpeed * dt, Space.Self);
        // Subtracting instead of setting zero keeps the overshoot, so rounds do not drift: 3.02
        // with an end of 3 goes on from 0.02.
        if (_time > _endTime) _time -= _endTime;
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_rotationGo.Exists()) _rotationGo!.localEulerAngles = Vector3.Zero;
    }
}

/// <summary>Control 9: flies up to three scripted legs of the formation row, then leaves.</summary>
public class AIControlStraigthFly : AIControlBase
{
    public const int START = 0;
    public const int ATTACK = 1;
    public const int LEVEL = 2;
    public const int ACTION_TYPE_MOVE = 0;
    public const int ACTION_TYPE_FACE = 1;
    public const int ACTION_TYPE_STRAIGTHFLY = 2;

    public Tween? _tween;
    /// <summary>
    /// One list per leg, with at least six numbers: action type, duration, offset x, y and z, and
    /// ease type.
    /// </summary>
    public List<List<float>>? _animatData;
    /// <summary>
    /// Serves both as the index of the leg in _animatData and as the stage that PhaseComplete acts
    /// on.
    /// </summary>
    public int _phase;
    private Action? _phaseComplete;

    public AIControlStraigthFly(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        _phase = START;
        _animatData = actor.monsterVo?.arrayData?.other;
        // The first leg starts inside Init, so actor.monsterVo must already hold its row.
        HandlePhase();
    }

    public void HandlePhase()
    {
        if (_animatData is null || _phase >= _animatData.Count || _animatData[_phase].Count < 6)
        {
            DebugLog.Error($"monster {actor.monsterVo?.id}: straight flight has no leg for phase {_phase} in its formation row; it stops");
            return;
        }
        var leg = _animatData[_phase];
        var offset = new Vector3(leg[2], leg[3], leg[4]);
        switch ((int)leg[0])
        {
            case ACTION_TYPE_STRAIGTHFLY:
                // Jumping to LEVEL makes this leg the last one wherever it stands in the row: its
                // completion takes the enemy out of view. The status is set here because the jump
                // skips the START case that would set it.
                _phase = LEVEL;
                actor.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
                break;
            case ACTION_TYPE_FACE:
                // without the player's mecha the leg keeps its offset as written
                if (BattleContext.Current.Mecha is { } mecha)
                {
                    var from = (actor.Model ?? actor.gameObject).transform.position - mecha.transform.position;
                    // The offset is turned to look along the line from the mecha to the enemy, so
                    // its forward part runs on that line. It is measured once as the leg starts;
                    // later moves of the mecha do not bend the leg.
                    if (from.LengthSquared() > 1e-12f) offset = Vector3.Transform(offset, Rotations.LookRotation(from));
                }
                break;
            case ACTION_TYPE_MOVE:
                break;
            default:
                // An unknown action type starts no tween, so no completion follows and the chain
                // of legs ends here.
                return;
        }
        // One delegate serves all legs. As PhaseComplete is virtual, an override in a derived
        // class is what runs.
        _phaseComplete ??= PhaseComplete;
        _tween = Tweens.MoveBlendable(actor.transform, offset, leg[1]).SetEase(GetEaseByType((int)leg[5])).SetTarget(actor).OnComplete(_phaseComplete);
    }

    public virtual void PhaseComplete()
    {
        if (!Alive) return;
        switch (_phase)
        {
            case LEVEL:
                actor.SetOutOfView();
                break;
            case START:
                actor.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
                break;
            case ATTACK:
                actor.SetStatus(EnemyBase.STATE_NONE);
                break;
        }
        // The index must rise before HandlePhase reads the next leg. Legs 0 and 1 lead on to 1 and
        // 2; after LEVEL, which is 2, the test fails and the chain stops.
        if (_phase <= ATTACK)
        {
            _phase++;
            HandlePhase();
        }
    }

    public static Ease GetEaseByType(int type) => type switch
    {
        0 => Ease.OutSine,
        1 => Ease.InCubic,
        _ => Ease.Linear,
    };

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_tween is not null && _tween.IsPlaying()) _tween.Kill();
    }
}

/// <summary>Control 12: moves by two velocity curves of time (x and z).</summary>
public sealed class AIControlCurvesMove : AIControlBase
{
    public CurvesData? _XCurvesData;
    public CurvesData? _ZCurvesData;
    public float _passTime;
    public float _valueRatio;
    public float _timeRatio;
    public int type;
    private Sortie.Framework.Animation.AnimationCurve? _x;
    private Sortie.Framework.Animation.AnimationCurve? _z;

    public AIControlCurvesMove(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        uint xId = ParamUInt(0), zId = ParamUInt(1);
        // The value ratio scales the speed, while the time ratio scales how fast the curves are
        // read. Doubling only the time ratio runs the same pattern in half the time and so covers
        // half the distance.
        _valueRatio = GetAnimatGrowValue(ParamFloat(2));
        _timeRatio = GetAnimatGrowValue(ParamFloat(3));
        // A start value above zero enters the curves part of the way in.
        _passTime = ParamFloat(4);
        type = ParamInt(5);
        _XCurvesData = DataCenter.Instance.GetCurevDataByID(xId);
        _ZCurvesData = DataCenter.Instance.GetCurevDataByID(zId);
        if (_XCurvesData is null || _ZCurvesData is null)
            DebugLog.Error($"monster {actor.monsterVo?.id}: curve move names curves {xId} and {zId}, and one is missing; it stands still");
        _x = _XCurvesData is null ? null : CurveCache.Of(_XCurvesData);
        _z = _ZCurvesData is null ? null : CurveCache.Of(_ZCurvesData);
    }

    public override void Update()
    {
        // Both curves are needed: if one is missing, neither axis moves.
        if (_x is null || _z is null) return;
        float dt = Time.deltaTime;
        _passTime += dt * _timeRatio;
        float vx = _x.Evaluate(_passTime), vz = _z.Evaluate(_passTime);
        // The curves give velocities, so they are multiplied by the frame time: vx 5 with ratio 2
        // over 0.02 s moves 0.2 units.
        actor.transform.Translate(new Vector3(dt * vx * _valueRatio, 0, dt * vz * _valueRatio), type == 0 ? Space.World : Space.Self);
    }
}

/// <summary>Control 15: on activation glides in, aims at the player's mecha, recoils and dashes.</summary>
public sealed class AIControlTail2 : AIControlBase
{
    public const int APPEAR = 0;
    public const int LOCK = 1;
    public const int READYTOFLY = 2;
    public const int FLYING = 3;
    public const string YUJING_URL = "Effect/enemy_zdb/effect_zibao_yujing2";
    public const string ATTACK_URL = "Effect/enemy_zdb/effect_zibao2_follow";

    public float _orginSpeed;
    public float _animatorSpeed;
    /// <summary>
    /// The value -1 matches no stage, so Update leaves the enemy alone until SetStatus starts the
    /// chain.
    /// </summary>
    public int _status = -1;
    public float _radio;
    public int _timerID = -1;
    public float _speedUpTime;
    public double _speedUpStartTime;
    public EffectItem? _yujingEffect;
    public EffectItem? _attackEffect;
    public float _maxSpeed = 10f;
    public float _rotationSpeed;
    public int _type;

    /// <summary>Moves on at each start of the chain; steps of an earlier chain do nothing.</summary>
    private int _chain;

    public AIControlTail2(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        float a = BattleContext.Current.Director.animatSpeed;
        _orginSpeed = _animatorSpeed = 9f * a;
        // The run-up shortens as the speed grows: animatSpeed 2 gives a base speed of 18 and a
        // run-up of 0.125 s.
        _speedUpTime = 0.25f / a;
        _maxSpeed = 10f;
        _rotationSpeed = 12f * a;
        if (paramvalue is { Count: > 0 }) _type = ParamInt(0);
    }

    public override void SetStatus(uint status)
    {
        if (status != EnemyBase.STATE_ATTACK_HIT_BEHIT) return;
        // This has to come before the new first stage, so that callbacks made for the previous run
        // no longer match. Only the LOCK timer has its id kept; the glide and the recoil timer are
        // made harmless by this count.
        _chain++;
        if (_timerID != -1)
        {
            TimerManager.Instance.RemoveEvent(_timerID);
            _timerID = -1;
        }
        if (_type == 1)
        {
            // without the player's mecha the dash keeps the enemy's heading
            if (BattleContext.Current.Mecha is { } mecha) actor.transform.LookAt(mecha.transform.position);
            SetTailStatus(FLYING);
        }
        else SetTailStatus(APPEAR);
    }

    private Action Next(int status)
    {
        // The number is copied when the callback is made. Reading the field only inside the lambda
        // would compare it with itself and let old steps through.
        int chain = _chain;
        return () =>
        {
            if (Alive && chain == _chain) SetTailStatus(status);
        };
    }

    /// <summary>
    /// Type 0 walks through the stages in 2 s: a glide of 10 units for 1 s, aiming for 0.5 s, then
    /// a recoil of 2 units in 0.4 s within a 0.5 s wait, and the dash. Type 1 enters at FLYING.
    /// </summary>
    public void SetTailStatus(int s)
    {
        _status = s;
        var t = actor.transform;
        switch (s)
        {
            case APPEAR:
                Tweens.MoveBlendable(t, t.forward * 10f, 1f).SetTarget(actor).OnComplete(Next(LOCK));
                break;
            case LOCK:
                _timerID = actor.AddLifeTimer(0.5f, Next(READYTOFLY));
                break;
            case READYTOFLY:
                // An effect still held is returned before the field is overwritten, or nothing
                // could return it later.
                Steer.GiveBack(ref _yujingEffect);
                _yujingEffect = Steer.TakeEffect(YUJING_URL, actor.Model);
                actor.AddLifeTimer(0.5f, Next(FLYING));
                Tweens.MoveBlendable(t, t.forward * -2f, 0.4f).SetTarget(actor);
                break;
            case FLYING:
                Steer.GiveBack(ref _yujingEffect);
                _speedUpStartTime = Time.timeAsDouble;
                Steer.GiveBack(ref _attackEffect);
                _attackEffect = Steer.TakeEffect(ATTACK_URL, actor.Model);
                break;
        }
    }

    public override void Update()
    {
        var mecha = BattleContext.Current.Mecha;
        if (mecha is null || !actor.CanAttack()) return;
        var t = actor.transform;
        if (_status == FLYING)
        {
            ChangeSpeed();
            t.position += t.forward * (_animatorSpeed * Time.deltaTime);
            if (Steer.OutOfBox(t.position, 20f, 30f)) actor.SetOutOfView();
        }
        else if (_status == LOCK)
        {
            // Aiming happens in LOCK only, so the recoil and the dash keep the heading reached
            // there.
            Steer.TurnTowards(t, mecha.transform.position - t.position, _rotationSpeed * Time.deltaTime);
        }
    }

    public void ChangeSpeed()
    {
        float e = (float)(Time.timeAsDouble - _speedUpStartTime);
        // After the run-up the last speed stays. The multiplier eases from 0 towards _maxSpeed, so
        // a base speed of 9 peaks at about 90.
        if (e >= _speedUpTime) return;
        _radio = Tweens.EasedValue(0f, _maxSpeed, e / _speedUpTime, Ease.OutSine);
        _animatorSpeed = _radio * _orginSpeed;
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        // Callbacks still waiting, including those whose timer id is not kept, now find a newer
        // chain and do nothing.
        _chain++;
        if (_timerID != -1)
        {
            TimerManager.Instance.RemoveEvent(_timerID);
            _timerID = -1;
        }
        Steer.GiveBack(ref _attackEffect);
        Steer.GiveBack(ref _yujingEffect);
    }
}
