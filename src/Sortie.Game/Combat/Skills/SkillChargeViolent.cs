/*
 * Adds a fixed 60 to the battle model's rage and finishes within Start; the skill's data list is
 * not read.
 */
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>19: rage +60.</summary>
public sealed class SkillChargeViolent : SkillLogicBase
{
    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        BattleContext.Current.Model.AddViolent(60);
        return false;
    }
}
