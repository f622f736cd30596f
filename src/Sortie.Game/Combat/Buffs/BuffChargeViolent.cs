/*
 * Adds 80 through the battle model's AddViolent, once at start, if the owner is the current mecha.
 */
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

public sealed class BuffChargeViolent : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        if (OwnerIsMecha) BattleContext.Current.Model.AddViolent(80);
    }
}
