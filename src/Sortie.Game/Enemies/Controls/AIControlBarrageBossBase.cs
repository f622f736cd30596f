/*
 * Carries out barrage steps for its subclasses. Init takes a skill runner and reads the battle's
 * bullet speed and difficulty once. UseSkill starts the movement that belongs to the step's
 * action, and HandleSkill fires the skills and sets _skillCD, at once or on arrival. The subclass
 * counts _skillCD down in its own Update and decides what follows. Single moves are kept in _tween
 * and chained ones in mySequence, so that ClearTimer can stop either.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// The base of the barrage boss and the barrage monster: its own skill runner, the movement patterns
/// of the skill steps and the step logic (a step moves the enemy and fires its skills; the next one
/// comes <c>time</c> ÷ the bullet speed factor after the skills fired).
/// </summary>
public abstract class AIControlBarrageBossBase : AIControlBase
{
    public static readonly Vector3 TOP = new(0, 0, 15);

    public ISkillRunner? _skillControl;
    public float _bulletSpeed = 1f;
    public bool round;
    public SysBarrageskillData? _currentSkill;
    /// <summary>
    /// Seconds until the current step is over. float.MaxValue parks it: subtracting a frame's time
    /// leaves that value unchanged, so it cannot run out by itself.
    /// </summary>
    public float _skillCD;
    public Tween? _tween;
    public Sequence? mySequence;
    private Action? _handleSkill;

    protected AIControlBarrageBossBase(AIControlEnemy actor) : base(actor) { }

    protected static IRandomSource Random => CombatRandom.Source;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        _skillControl = BattleContext.Current.Skills.NewRunner();
        _skillControl.SetOwner(actor, false);
        _bulletSpeed = BattleContext.Current.Director.bulletSpeed;
        round = BattleContext.Current.Director.SelectDiff > 1;
    }

    /// <summary>
    /// One delegate is created on first use and kept for later steps. It tests Alive because a move
    /// can finish after the enemy has died.
    /// </summary>
    private Action HandleSkillOnce => _handleSkill ??= () => { if (Alive) HandleSkill(); };

    public void UseSkill(SysBarrageskillData step)
    {
        _currentSkill = step;
        DebugLog.Info("useskill " + step.id.ToString(CultureInfo.InvariantCulture));
        float s = _bulletSpeed;
        // The step's duration shrinks as the bullet speed factor grows: a time of 8 at factor 2
        // gives 4 seconds. Movements that take T divide it among their legs.
        float T = step.time / s;
        var t = actor.transform;
        switch (step.action)
        {
            // Actions 1 and 6 fire only when the move has arrived, so their travel time comes on
            // top of the step's time. The others fire immediately and move meanwhile.
            case 1:
                _tween = Tweens.Move(t, TOP, 1f / s).SetTarget(actor).OnComplete(HandleSkillOnce);
                break;
            case 2:
                Idle2Move(3f);
                HandleSkill();
                break;
            case 4: Idle4Move(T); HandleSkill(); break;
            case 5: Idle5Move(T); HandleSkill(); break;
            case 6:
                _tween = Tweens.Move(t, Vector3.Zero, 1.5f / s).SetTarget(actor).OnComplete(HandleSkillOnce);
                break;
            case 7: Idle7Move(T); HandleSkill(); break;
            case 8: Idle8Move(T); HandleSkill(); break;
            case 9: MoveTopThenWander(3f); HandleSkill(); break;
            case 10: MoveTopThenWander(6f); HandleSkill(); break;
            case 11: Idle11Move(T); HandleSkill(); break;
            case 12: Idle12Move(T); HandleSkill(); break;
            case 13: MoveTopThenWander(12f); HandleSkill(); break;
            default:
                // a step without a movement of its own still fires, so the next step comes
                DebugLog.Warning($"barrage step {step.id} has action {step.action}, which moves nothing; its skills fire at once");
                HandleSkill();
                break;
        }
    }

    /// <summary>
    /// Flies to TOP in one second at factor 1, then wanders at the given speed. _tween is replaced
    /// by the wander, so it refers to the leg in progress.
    /// </summary>
    private void MoveTopThenWander(float speed)
    {
        _tween = Tweens.Move(actor.transform, TOP, 1f / _bulletSpeed).SetTarget(actor).OnComplete(() =>
        {
            if (Alive) Idle2Move(speed);
        });
    }

    public virtual void HandleSkill()
    {
        if (_currentSkill is null) return;
        // Set before the skills are looked up, so a step with an empty list or missing rows still
        // runs out and lets the next one come.
        _skillCD = _currentSkill.time / _bulletSpeed;
        var list = GetSkillList();
        for (int i = 0; i < list.Count; i++)
        {
            var row = DataCenter.Instance.getSysVoByID<SysSkillData>(list[i]);
            if (row is not null) _skillControl!.UseSkill(row);
        }
    }

    /// <summary>
    /// Picks the list for the selected difficulty and falls back to an easier one when it is empty.
    /// Difficulty 0 or 1 takes skill_list, 2 and 3 try the round 2 list first, and 4 or more try
    /// round 3, then round 2, then skill_list.
    /// </summary>
    public List<uint> GetSkillList()
    {
        var step = _currentSkill!;
        uint diff = BattleContext.Current.Director.SelectDiff;
        if (diff < 2) return step.skill_list;
        if (diff <= 3) return step.round2_skill_list.Count > 0 ? step.round2_skill_list : step.skill_list;
        if (step.round3_skill_list.Count > 0) return step.round3_skill_list;
        return step.round2_skill_list.Count > 0 ? step.round2_skill_list : step.skill_list;
    }

    /// <summary>
    /// Stops the running movement and parks the countdown. Whoever calls it must start another step
    /// or end the enemy's turn, as nothing else will bring _skillCD down.
    /// </summary>
    public void ClearTimer()
    {
        if (mySequence is not null && mySequence.IsPlaying()) mySequence.Kill();
        if (_tween is not null && _tween.IsPlaying()) _tween.Kill();
        _skillCD = float.MaxValue;
    }

    private Tweener MoveTo(Vector3 to, float time, Ease ease) => Tweens.Move(actor.transform, to, time).SetEase(ease);

    private Sequence NewSequence()
    {
        mySequence = Tweens.Sequence();
        mySequence.SetTarget(actor);
        return mySequence;
    }

    /// <summary>Endless wander at speed <paramref name="v"/> to random points of the upper field.</summary>
    public void Idle2Move(float v)
    {
        var target = new Vector3(Random.Range(-9f, 9f), 0, Random.Range(5, 18));
        // Distance over speed keeps the pace even: 12 units at speed 3 take 4 seconds. The
        // target's z is a whole number from 5 to 17.
        float time = Vector3.Distance(actor.transform.position, target) / v;
        _tween = MoveTo(target, time, Ease.Linear).SetTarget(actor).OnComplete(() =>
        {
            // Each leg starts the next, so the wander lasts until the enemy is no longer alive or
            // _tween is killed.
            if (Alive) Idle2Move(v);
        });
    }

    /// <summary>
    /// Sweeps from a random side to the other and returns to the top. The legs take 0.1 + 0.2 + 0.5
    /// + 0.2 of T, so the movement ends together with the step.
    /// </summary>
    public void Idle4Move(float T)
    {
        float X = Random.value < 0.5f ? -9f : 9f;
        int z1 = Random.Range(10, 15);
        int z2 = Random.Range(5, 10);
        NewSequence()
            .Append(MoveTo(new Vector3(0, 0, 16), 0.1f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(X, 0, z1), 0.2f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(-X, 0, z2), 0.5f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(0, 0, 16), 0.2f * T, Ease.InOutQuad));
    }

    /// <summary>
    /// Dives down to z −28, is put at z 25 in a single jump and comes in again from above. The legs
    /// add up to T.
    /// </summary>
    public void Idle5Move(float T)
    {
        NewSequence()
            .Append(MoveTo(new Vector3(0, 0, 15), 0.25f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(0, 0, -28), 0.5f * T, Ease.Linear))
            .AppendCallback(() => actor.transform.position = new Vector3(0, 0, 25))
            .Append(MoveTo(new Vector3(0, 0, 15), 0.25f * T, Ease.InOutQuad));
    }

    public void Idle7Move(float T)
    {
        NewSequence()
            .Append(MoveTo(new Vector3(0, 0, 16), 0.1f * T, Ease.InOutQuad))
            .Append(MoveTo(Vector3.Zero, 0.45f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(0, 0, 16), 0.45f * T, Ease.InOutQuad));
    }

    /// <summary>
    /// Uses only 0.3 of T: up, a pause, then a quick drop to the origin, where it stays for the
    /// remaining 0.7.
    /// </summary>
    public void Idle8Move(float T)
    {
        NewSequence()
            .Append(MoveTo(new Vector3(0, 0, 16), 0.1f * T, Ease.InOutQuad))
            .AppendInterval(0.1f * T)
            .Append(MoveTo(Vector3.Zero, 0.1f * T, Ease.InOutQuad));
    }

    /// <summary>
    /// Goes down and back up along the same line, without the jump of Idle5Move. The legs take 0.95
    /// of T and leave a short rest at z 15.
    /// </summary>
    public void Idle11Move(float T)
    {
        NewSequence()
            .Append(MoveTo(new Vector3(0, 0, 15), 0.05f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(0, 0, -28), 0.35f * T, Ease.Linear))
            .Append(MoveTo(new Vector3(0, 0, 15), 0.55f * T, Ease.Linear));
    }

    /// <summary>
    /// Crosses the field at a constant z of 5 from a random side, reaching out to x 13 where
    /// Idle4Move stops at 9.
    /// </summary>
    public void Idle12Move(float T)
    {
        float X = Random.value < 0.5f ? -13f : 13f;
        NewSequence()
            .Append(MoveTo(new Vector3(0, 0, 16), 0.1f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(X, 0, 5), 0.2f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(-X, 0, 5), 0.5f * T, Ease.Linear))
            .Append(MoveTo(new Vector3(0, 0, 16), 0.2f * T, Ease.InOutQuad));
    }

    protected void ReleaseRunner()
    {
        _skillControl?.ClearUpdate();
    }
}
