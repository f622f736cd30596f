/*
 * Flies an enemy along its own heading and turns it into a homing bomb once the player's mecha
 * comes near. Update steers and moves it, then lets ChangeSpeed set the speed that the next frame
 * uses. The switch to homing happens once per life: it starts the fuse timer and takes the warning
 * effect. Restart and Dead both release these two through EndLifeWork, so neither outlasts the
 * life that started it.
 */
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>Control 2: flies straight; near the player's mecha it homes in, speeds up and blows itself up.</summary>
public sealed class AIControlTail : AIControlBase
{
    public const string YUJING_URL = "Effect/enemy_zdb/effect_zibao_yujing";
    /// <summary>
    /// Compared with the squared distance on X and Z, so homing starts within 10 units; height is
    /// ignored.
    /// </summary>
    public const float CATCH_DISTANCE_SQUARED = 100f;
    public const float BLOW_UP_TIME = 2.4f;

    public float _orginSpeed;
    public float _animatorSpeed;
    public bool _isCatching;
    public float _radio = 1f;
    public int _timerID = -1;
    public EffectItem? _yujingEffect;

    public AIControlTail(AIControlEnemy actor) : base(actor) { }

    // The blow-up timer is a life timer of the enemy (it checks the life it was set in), the warning
    // effect goes back at the life's end: nothing of a life acts on the next.
    public override bool Rewindable => true;

    protected override void Restart()
    {
        EndLifeWork();
        _orginSpeed = 0f;
        _animatorSpeed = 0f;
        _isCatching = false;
        _radio = 1f;
    }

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
            if (_isCatching) Steer.TurnTowards(t, target - pos, dt * 10f);
            else if (dx * dx + dz * dz < CATCH_DISTANCE_SQUARED)
            {
                _isCatching = true;
                // _isCatching stays set until Restart, so one life starts one fuse. The fuse calls
                // SetDead, which takes the full death path with the row's actions and effects.
                _timerID = actor.AddLifeTimer(BLOW_UP_TIME, actor.SetDead);
                _yujingEffect = Steer.TakeEffect(YUJING_URL, actor.Model);
            }
            t.position += t.forward * (_animatorSpeed * dt);
            var p = t.position;
            if (Steer.OutOfBox(p, 20f, 30f))
            {
                actor.SetOutOfView();
                // SetOutOfView has already handed the enemy back to its factory, so the rest of
                // the frame must not touch it.
                return;
            }
        }
        ChangeSpeed();
    }

    public void ChangeSpeed()
    {
        bool changed = false;
        // The step is per call, not per second: from 1 to 5 takes about 200 frames, in which a
        // base speed of 7 climbs to about 35.
        if (_isCatching && _radio < 5f) { _radio += 0.02f; changed = true; }
        else if (!_isCatching && _radio > 1f) { _radio -= 0.02f; changed = true; }
        if (changed) _animatorSpeed = _radio * _orginSpeed;
    }

    public override void Dead(RemoveEnemyReson reson, int action) => EndLifeWork();

    private void EndLifeWork()
    {
        if (_timerID != -1)
        {
            TimerManager.Instance.RemoveEvent(_timerID);
            _timerID = -1;
        }
        Steer.GiveBack(ref _yujingEffect);
    }
}
