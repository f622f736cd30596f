/*
 * Init draws a variant number, starts the boss_hexin_ani animation of that number and, for
 * variants 2 and 9, may start a skill on a runner owned by the enemy. Update drives that runner
 * while the enemy can attack, and takes the enemy out of view once the animation has run past its
 * end. Dead clears the runner for actions 1 and 2 only.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>Control 18: a boss core that plays one of a range of end animations, may use a skill, and leaves when it has played through.</summary>
public sealed class AIControlBossCore : AIControlBase
{
    public const uint SKILL_2 = 9901;
    public const uint SKILL_9 = 9902;
    private Animator? _animator;
    private ISkillRunner? _skillControl;

    public AIControlBossCore(AIControlEnemy actor) : base(actor) { }

    public int Variant { get; private set; }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        int low = ParamInt(0), high = ParamInt(1);
        _skillControl = BattleContext.Current.Skills.NewRunner();
        _skillControl.SetOwner(actor, false);
        _animator = actor.Model?.GetComponentInChildren<Animator>(true);
        // The upper bound is exclusive: parameters 2 and 10 give a variant from 2 to 9.
        int b = CombatRandom.Source.Range(low, high);
        Variant = b;
        uint skill = b == 2 ? SKILL_2 : b == 9 ? SKILL_9 : 0;
        // On wave 25, or with an affix of type 16, the skill is left out but the animation still
        // plays.
        if (skill != 0 && DataCenter.Instance.getSysVoByID<SysSkillData>(skill) is { } row
            && BattleContext.Current.Director.currentWave != 25 && !AffixManager.Instance.HasType(16))
            _skillControl.UseSkill(row);
        _animator?.Play("boss_hexin_ani" + b.ToString(CultureInfo.InvariantCulture), 0, 0f);
    }

    public override void Update()
    {
        if (actor.CanAttack()) _skillControl?.Update();
        if (_animator is not null && _animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f && Alive) actor.SetOutOfView();
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (action == 1 || action == 2) _skillControl?.ClearUpdate();
    }
}
