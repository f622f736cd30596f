using Sortie.Data.Records;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The assist partner's level, read by heal buffs.</summary>
public interface IMechaPartner : IMechaAssistPartner
{
    int level { get; }

    /// <summary>The partner starts that skill on its own skill runner.</summary>
    bool UseSkill(SysSkillData row);

    Sortie.Framework.GameObject? Model { get; }
}
