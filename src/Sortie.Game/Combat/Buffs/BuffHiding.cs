/*
 * Hides its owner from Start until Dispose; on the current mecha the row's time is multiplied by
 * the assist time ratio.
 */
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

public sealed class BuffHiding : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        if (OwnerIsMecha) _endTime = row.time * BattleContext.Current.Model.assistBuffTimeRatio;
        owner.Hiding(true);
    }

    public override void Dispose()
    {
        base.Dispose();
        _owner.Hiding(false);
    }
}
