/*
 * Creates a separated copy of a player-side mecha in Start and removes it in Dispose. Update is
 * not overridden, so the copy stays until the skill is dropped.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

/// <summary>20: a separated copy of the player's mecha until the skill is cancelled.</summary>
public sealed class SkillSeparated : SkillLogicBase
{
    public ISeparatedMecha? _separated;

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        if (!PlayerSeams.MechaSide.IsMechaBase(actor)) return Refuse("only a mecha of the player's side can separate");
        _separated = PlayerSeams.MechaSide.Separate(actor, "SPACESHIP_dravik");
        return true;
    }

    public override void Dispose()
    {
        // Nothing to remove after a refused start or an earlier Dispose, which cleared the field.
        if (_separated is null) return;
        _separated.CancelShootPoint();
        if (_separated.gameObject.Exists()) Objects.Destroy(_separated.gameObject);
        _separated = null;
    }
}
