/*
 * Turns the chosen transform towards the mecha while the enemy is in the attack-hit-behit status.
 * InitParam picks the transform and, if times are given, sets up a repeating countdown that Update
 * uses to switch the turning on and off. Dead sets the transform's local angles back to zero.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

/// <summary>Control 1: turns a part (or the model) level towards the player's mecha, optionally in timed windows.</summary>
public sealed class AIControlLock : AIControlBase
{
    public Transform? _rotationGo;
    public float _time;
    public float _startTime;
    public float _endTime;
    public bool _checkTime;

    public AIControlLock(AIControlEnemy actor) : base(actor) { }

    public override bool Rewindable => true;

    protected override void Restart()
    {
        _rotationGo = null;
        _time = 0;
        _startTime = 0;
        _endTime = 0;
        _checkTime = false;
    }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        InitParam();
    }

    public void InitParam()
    {
        if (param is null || param.Count == 0)
        {
            _rotationGo = actor.Model?.transform ?? actor.transform;
            return;
        }
        _rotationGo = ChildOrSelf(param[0].Trim());
        // One entry names only the part, which then turns without windows. A second entry makes
        // the third and fourth required.
        if (param.Count < 2) return;
        _checkTime = true;
        _time = GetBulletGrowTime(ParamFloat(1));
        _startTime = GetBulletGrowTime(ParamFloat(2));
        _endTime = GetBulletGrowTime(ParamFloat(3));
    }

    public override void Update()
    {
        if (actor.Status != EnemyBase.STATE_ATTACK_HIT_BEHIT) return;
        if (_checkTime)
        {
            _time -= Time.deltaTime;
            // The part turns while the countdown is at or above the start time. With start 1 and
            // end 3, it turns from 3 down to 1, rests from 1 to 0, then goes back up by 3.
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
        // Dropping the height difference keeps the turn level.
        Steer.TurnTowards(_rotationGo, new Vector3(d.X, 0, d.Z), Time.deltaTime * 10f);
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_rotationGo.Exists()) _rotationGo!.localEulerAngles = Vector3.Zero;
    }
}
