/*
 * Calls the owner's SetSlient with true at start and false in Dispose; the length is multiplied by
 * debuffTimeRatio when the current mecha gave it.
 */
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

public sealed class BuffSilent : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        if (GiverIsMecha) _endTime *= BattleContext.Current.Model.debuffTimeRatio;
        owner.SetSlient(true);
    }

    public override void Dispose()
    {
        base.Dispose();
        _owner.SetSlient(false);
    }
}
