/*
 * Has the battle's fighters create the assist partner and finishes within Start; the skill's data
 * list is not read.
 */
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>7: calls the assist partner.</summary>
public sealed class SkillCallFriend : SkillLogicBase
{
    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        BattleContext.Current.Fighters.CreatePartner();
        return false;
    }
}
