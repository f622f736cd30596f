using Sortie.Data.Records;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>An actor's own skill runner: starts skills, steps them and drops them.</summary>
public interface ISkillRunner
{
    void SetOwner(FightActorBase owner, bool unscaled);
    void Update();

    /// <summary>Starts a skill as the interface does; false when it could not start.</summary>
    bool UseSkill(SysSkillData skill);

    /// <summary>Starts a skill of that use type; false while the same skill still runs.</summary>
    bool UseSkill(SysSkillData skill, int type);

    void CancelSkill(uint id);

    /// <summary>Drops every running skill.</summary>
    void ClearSkill();

    /// <summary>Drops every running skill and leaves the update hub.</summary>
    void ClearUpdate();

    void SetFrozen(bool value);
}

/// <summary>The battle's skills: the line-up's passive skills, and a skill runner for each new actor.</summary>
public interface IBattleSkills
{
    /// <summary>A new skill runner for a mecha, enemy or boss.</summary>
    ISkillRunner NewRunner();

    /// <summary>Rebuilds the passive property bonuses of the line-up.</summary>
    void InitPassiveAbility();

    /// <summary>Applies the line-up's passive skills at fight start.</summary>
    void InitPassive();

    /// <summary>The summed passive bonus of a property, 0 without one.</summary>
    uint GetPassiveValue(int ability);
}
