namespace Sortie.Game.Combat;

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
