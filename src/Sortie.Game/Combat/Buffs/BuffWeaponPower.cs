/*
 * Switches the owner's weapon power state on from Start until Dispose. The visual also follows the
 * owner's rotation, and debuffTimeRatio scales the length when the current mecha gave it.
 */
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

public sealed class BuffWeaponPower : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        _followRotation = true;
        if (GiverIsMecha) _endTime *= BattleContext.Current.Model.debuffTimeRatio;
        owner.SetWeaponPower(true);
    }

    public override void Dispose()
    {
        base.Dispose();
        _owner.SetWeaponPower(false);
    }
}
