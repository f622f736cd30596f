using System.Numerics;
using Sortie.Framework;
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>The assist partner's level, read by heal buffs.</summary>
public interface IMechaPartner : IMechaAssistPartner
{
    int level { get; }

    /// <summary>The partner starts that skill on its own skill runner.</summary>
    bool UseSkill(SysSkillData row);

    Sortie.Framework.GameObject? Model { get; }
}
