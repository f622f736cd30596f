using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>An actor's own skill runner: starts skills, steps them and drops them.</summary>
public interface ISkillRunner
{
    void SetOwner(FightActorBase owner, bool unscaled);

    /// <summary>Starts a skill; false when it could not start.</summary>
    bool UseSkill(SysSkillData skill);
    void Update();

    /// <summary>Drops every running skill.</summary>
    void ClearSkill();

    /// <summary>Drops every running skill and leaves the update hub.</summary>
    void ClearUpdate();

    void SetFrozen(bool value);
}

/// <summary>Makes the skill runners of enemies and bosses: the combat skill runner, replaceable by tests.</summary>
public static class SkillRunnerSeams
{
    private sealed class Slot
    {
        public Func<ISkillRunner> make = () => new SkillControl();
    }

    public static Func<ISkillRunner> Make
    {
        get => Run.Current.Service<Slot>().make;
        set => Run.Current.Service<Slot>().make = value;
    }

    public static ISkillRunner Create() => Make();
}
