/*
 * Makes the abstract TalentHurtSkillBase creatable for TalentModel, without behaviour of its own.
 */
namespace Sortie.Game.Player;

public sealed class TalentHurtTrigger : TalentHurtSkillBase;
