/*
 * Runs a dash attack as a chain of steps: glide in, turn towards the mecha, recoil, then fly off
 * with rising speed. SetStatus starts the chain, SetTailStatus enters a step and books the
 * following one through a tween or a life timer, and Update does the turning and flying frame by
 * frame. The booked callbacks carry the number of the chain that made them, so a restart or a
 * death, which both raise _chain, cuts them off.
 */
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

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
    public int _status = -1;
    public float _radio;
    public int _timerID = -1;
    public float _speedUpTime;
    public double _speedUpStartTime;
    public EffectItem? _yujingEffect;
    public EffectItem? _attackEffect;
    public float _maxSpeed = 10f;
    public float _rotationSpeed;
    /// <summary>
    /// 1 goes straight to the dash, any other value runs the whole chain. It keeps its value when
    /// Init gets no parameters.
    /// </summary>
    public int _type;

    /// <summary>Moves on at each start of the chain; steps of an earlier chain do nothing.</summary>
    private int _chain;

    public AIControlTail2(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        float a = BattleContext.Current.Director.animatSpeed;
        _orginSpeed = _animatorSpeed = 9f * a;
        // The ramp shortens as the speed grows: an animatSpeed of 2 gives a base speed of 18 and a
        // ramp of 0.125 s.
        _speedUpTime = 0.25f / a;
        _maxSpeed = 10f;
        _rotationSpeed = 12f * a;
        if (paramvalue is { Count: > 0 }) _type = ParamInt(0);
    }

    public override void SetStatus(uint status)
    {
        // Other statuses leave a running chain alone.
        if (status != EnemyBase.STATE_ATTACK_HIT_BEHIT) return;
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
        // Captured when the step is booked and compared when it fires: a callback made in chain 3
        // does nothing once _chain is 4.
        int chain = _chain;
        return () =>
        {
            if (Alive && chain == _chain) SetTailStatus(status);
        };
    }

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
                // An effect left from an interrupted chain goes back first; overwriting the field
                // would lose the only reference to it.
                Steer.GiveBack(ref _yujingEffect);
                _yujingEffect = Steer.TakeEffect(YUJING_URL, actor.Model);
                // This timer's id is not kept, so the chain check in Next is what stops it after a
                // restart. The recoil below takes 0.4 s of the 0.5 s and is over before the dash
                // begins.
                actor.AddLifeTimer(0.5f, Next(FLYING));
                Tweens.MoveBlendable(t, t.forward * -2f, 0.4f).SetTarget(actor);
                break;
            case FLYING:
                Steer.GiveBack(ref _yujingEffect);
                // ChangeSpeed measures its ramp from this moment, so it must be set on entering
                // the dash.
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
            Steer.TurnTowards(t, mecha.transform.position - t.position, _rotationSpeed * Time.deltaTime);
        }
    }

    public void ChangeSpeed()
    {
        float e = (float)(Time.timeAsDouble - _speedUpStartTime);
        // After the ramp the last computed speed stays in force. Halfway through it OutSine gives
        // about 0.707, so the factor is 7.07 and a base speed of 9 becomes about 63.6 units per
        // second.
        if (e >= _speedUpTime) return;
        _radio = Tweens.EasedValue(0f, _maxSpeed, e / _speedUpTime, Ease.OutSine);
        _animatorSpeed = _radio * _orginSpeed;
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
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
