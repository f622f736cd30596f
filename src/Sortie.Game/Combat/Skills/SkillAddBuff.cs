using Sortie.Data.Records;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>2: the actor gives itself every buff of the list.</summary>
public sealed class SkillAddBuff : SkillLogicBase
{
    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        for (int i = 0; i < data.data.Count; i++) actor.AddBuff((uint)Number(i), actor);
        return false;
    }
}
