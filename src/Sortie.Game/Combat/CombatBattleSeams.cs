using Sortie.Framework;
using Sortie.Game.Battle;

namespace Sortie.Game.Combat;

/// <summary>The passive skills of the line-up, as the battle start applies them.</summary>
public interface IPassiveSkills
{
    /// <summary>Rebuilds the passive property bonuses of the line-up.</summary>
    void InitPassiveAbility();

    /// <summary>Applies the line-up's passive skills at fight start.</summary>
    void InitPassive();

    /// <summary>The summed passive bonus of a property, 0 without one.</summary>
    uint GetPassiveValue(int ability);
}

/// <summary>The combat services the battle flow reaches, per run.</summary>
public static class CombatBattleSeams
{
    private sealed class Slot
    {
        public IPassiveSkills passives = PassiveSkillDataManager.Instance;
    }

    public static IPassiveSkills Passives
    {
        get => Run.Current.Service<Slot>().passives;
        set => Run.Current.Service<Slot>().passives = value;
    }
}
