/*
 * Flies an enemy to TOP, lets it perform one random step and plays it out. Init collects the steps
 * that match the wave's level, starts the flight and sets a short timer for the slowing skill.
 * AppearComplete hands a step to the base class, and Update drives it until _skillCD runs out.
 * _isSkillComplete then switches Update from fighting to waiting for the exit clip to end.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>Control 20: flies in, fires one step of the wave's level, plays an exit clip and leaves.</summary>
public sealed class AIControlBarrageMonster : AIControlBarrageBossBase
{
    public const uint SLOW_SKILL = 30191;
    public const uint SLOW_BUFF = 11100;

    public readonly List<SysBarrageskillData> list = new();
    public Animator? _animator;
    public bool _isSkillComplete;

    public AIControlBarrageMonster(AIControlEnemy actor) : base(actor) { }

    /// <summary>The step level of a wave: ⌈wave ÷ 5⌉, with 2 taken as 3.</summary>
    public static uint LevelOf(uint wave)
    {
        // Wave 7 gives ⌈1.4⌉ = 2 and so level 3; wave 12 gives 3 directly. Wave 0 gives 0, a level
        // that Init matches with no step.
        uint level = (uint)MathF.Ceiling(wave / 5f);
        return level == 2 ? 3 : level;
    }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        uint level = LevelOf(BattleContext.Current.Director.currentWave);
        list.Clear();
        var table = DataCenter.Instance.getDicByType<SysBarrageskillData>();
        if (table is not null)
            foreach (var step in table.Values)
                if (step.level != 0 && step.level == level) list.Add(step);
        _animator = actor.ModelAnimator;
        _isSkillComplete = false;
        // Parked during the flight, so Update cannot take the step as finished before it has
        // begun.
        _skillCD = float.MaxValue;
        Tweens.Move(actor.transform, TOP, 1f).SetTarget(actor).OnComplete(() =>
        {
            if (Alive) AppearComplete();
        });
        actor.AddLifeTimer(0.1f, UseSlicent);
    }

    public void UseSlicent()
    {
        var row = DataCenter.Instance.getSysVoByID<SysSkillData>(SLOW_SKILL);
        if (row is not null) _skillControl!.UseSkill(row);
        // Steps the runner by hand, because Update drives it only while the actor can attack.
        _skillControl!.Update();
    }

    /// <summary>
    /// With no step to perform it goes straight to the leaving part of Update.
    /// </summary>
    public void AppearComplete()
    {
        actor.SetStatus(EnemyBase.STATE_ATTACK);
        if (list.Count == 0)
        {
            DebugLog.Error($"barrage monster {actor.monsterVo?.id}: no step of level {LevelOf(BattleContext.Current.Director.currentWave)}; it leaves");
            _isSkillComplete = true;
            return;
        }
        UseSkill(list[Random.Range(0, list.Count)]);
    }

    public override void Update()
    {
        if (actor.CanAttack() && !_isSkillComplete)
        {
            _skillCD -= Time.deltaTime;
            _skillControl?.Update();
            // The step is over: its skills and movement stop first, then one of nine exit clips
            // starts. Setting _isSkillComplete keeps this from running again.
            if (_skillCD <= 0)
            {
                _skillControl?.ClearSkill();
                ClearTimer();
                _isSkillComplete = true;
                _animator?.Play("boss_hexin_ani" + Random.Range(1, 10).ToString(CultureInfo.InvariantCulture), 0, 0f);
            }
        }
        if (!_isSkillComplete) return;
        if (_animator is null)
        {
            actor.SetOutOfView();
            return;
        }
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // The idle state also passes 1 as it goes on playing, so its time must not count as the
        // end of the exit clip.
        if (!info.IsName("stand") && info.normalizedTime > 1f) actor.SetOutOfView();
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        var mecha = BattleContext.Current.Mecha;
        if (mecha is not null)
            while (mecha.RemoveBuff(SLOW_BUFF)) { }
        if (action == 1 || action == 2) ReleaseRunner();
    }
}
