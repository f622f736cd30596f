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
