/*
 * Takes its whole behaviour from TalentHurtSkillBase and adds none.
 */
namespace Sortie.Game.Player;

public sealed class TalentChangeSkill : TalentHurtSkillBase;
