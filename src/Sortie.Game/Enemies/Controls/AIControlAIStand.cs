/*
 * Status 0 starts the glide in SetTailStatus; its completion enters IDLE, and from there IdleMove
 * chains itself, each finished move starting the next. The callbacks check Alive, so the chain
 * ends with the enemy. The glide and the wander have separate tweens, and freezing acts on the
 * wander alone.
 */
using System.Numerics;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;

namespace Sortie.Game.Enemies;

/// <summary>
/// Control 16: at a status change to 0 the enemy glides 20 units forward from its birth point in 1 s,
/// then wanders for ever inside the box x [−12, 12], z [0, 17]. A new glide replaces the running glide
/// and wander, so repeated restarts never stack up chains of moves.
/// </summary>
public sealed class AIControlAIStand : AIControlBase
{
    public const int APPEAR = 0;
    public const int IDLE = 1;
    private int _status;
    private Tween? _tween;
    private Tween? _glide;
    private Vector3 _idleStartPos;
    public float speed = 1.5f;
    private Action? _toIdle;
    private Action? _idleMove;

    public AIControlAIStand(AIControlEnemy actor) : base(actor) { }

    public int State => _status;
    public Vector3 IdleStartPos => _idleStartPos;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        speed = ParamFloat(0);
    }

    public override void SetStatus(uint status)
    {
        if (status == 0) SetTailStatus(APPEAR);
    }

    public void SetTailStatus(int status)
    {
        _status = status;
        var t = actor.transform;
        if (status == APPEAR)
        {
            _glide?.Kill();
            _tween?.Kill();
            // Set to null so that SetFrozen cannot act on the killed wander while the new glide
            // runs.
            _tween = null;
            _idleStartPos = actor.monsterVo!.bornPos + t.forward * 20f;
            _toIdle ??= () => { if (Alive) SetTailStatus(IDLE); };
            _glide = Tweens.Move(t, _idleStartPos, 1f).SetTarget(actor).OnComplete(_toIdle);
            return;
        }
        actor.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
        t.position = _idleStartPos;
        IdleMove();
    }

    public void IdleMove()
    {
        var rnd = CombatRandom.Source;
        // Picked around _idleStartPos, not the current position, so the wander does not drift
        // away. A start X of 11 with an offset of 3 gives 14, cut to 12 below.
        var target = _idleStartPos + new Vector3(rnd.Range(-4f, 4f), 0, rnd.Range(-4f, 4f));
        target.X = Math.Clamp(target.X, -12f, 12f);
        target.Z = Math.Clamp(target.Z, 0f, 17f);
        var t = actor.transform;
        // The minimum of 0.01 prevents a division by zero: at speed 0 a move of 4 units takes 400
        // s.
        float time = Vector3.Distance(t.position, target) / MathF.Max(0.01f, speed);
        _idleMove ??= () => { if (Alive) IdleMove(); };
        _tween = Tweens.Move(t, target, time).SetEase(Ease.Linear).SetTarget(actor).OnComplete(_idleMove);
    }

    public override void SetFrozen(bool value)
    {
        if (_tween is null) return;
        if (value) { if (_tween.IsPlaying()) _tween.Pause(); }
        else _tween.Play();
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_tween is not null && _tween.IsPlaying()) _tween.Kill();
        _glide?.Kill();
    }
}
