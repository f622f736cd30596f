using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

/// <summary>
/// Control 9: flies up to three scripted legs of the formation row, then leaves. A leg is a pooled
/// tween: the control forgets it when it ends or is killed, so it never holds a tween handed on to
/// someone else, and the life's end kills the leg still running.
/// </summary>
public class AIControlStraigthFly : AIControlBase
{
    public const int START = 0;
    public const int ATTACK = 1;
    public const int LEVEL = 2;
    public const int ACTION_TYPE_MOVE = 0;
    public const int ACTION_TYPE_FACE = 1;
    public const int ACTION_TYPE_STRAIGTHFLY = 2;

    public Tween? _tween;
    public List<List<float>>? _animatData;
    public int _phase;
    private readonly Action _phaseComplete;
    private readonly Action _legKilled;

    public AIControlStraigthFly(AIControlEnemy actor) : base(actor)
    {
        _phaseComplete = PhaseComplete;
        // a leg's kill comes after its completion, which may have started the next leg already
        _legKilled = () => { if (_tween is { } t && !t.IsActive()) _tween = null; };
    }

    public override bool Rewindable => true;

    protected override void Restart()
    {
        StopLeg();
        _animatData = null;
        _phase = START;
    }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        _phase = START;
        _animatData = actor.monsterVo?.arrayData?.other;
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
                _phase = LEVEL;
                actor.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
                break;
            case ACTION_TYPE_FACE:
                // without the player's mecha the leg keeps its offset as written
                if (BattleContext.Current.Mecha is { } mecha)
                {
                    var from = (actor.Model ?? actor.gameObject).transform.position - mecha.transform.position;
                    if (from.LengthSquared() > 1e-12f) offset = Vector3.Transform(offset, Rotations.LookRotation(from));
                }
                break;
            case ACTION_TYPE_MOVE:
                break;
            default:
                return;
        }
        _tween = Tweens.MoveBlendable(actor.transform, offset, leg[1]).SetEase(GetEaseByType((int)leg[5])).SetTarget(actor)
            .SetRecyclable().OnComplete(_phaseComplete).OnKill(_legKilled);
    }

    public virtual void PhaseComplete()
    {
        _tween = null;   // the leg that ended goes back to the pool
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

    public override void Dead(RemoveEnemyReson reson, int action) => StopLeg();

    private void StopLeg()
    {
        if (_tween is { } t && t.IsActive()) t.Kill();
        _tween = null;
    }
}
