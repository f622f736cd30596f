/*
 * Freezes its owner from Start until Dispose. The length is multiplied by debuffTimeRatio when the
 * current mecha gave it, and the visual is turned to the camera once, at start.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

public sealed class BuffFrozen : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        if (GiverIsMecha) _endTime *= BattleContext.Current.Model.debuffTimeRatio;
        owner.SetFrozen(true);
        if (_effect?.go is { } go && Camera.main is { } cam) go.transform.LookAt(cam.transform);
    }

    public override void Dispose()
    {
        base.Dispose();
        _owner.SetFrozen(false);
    }
}
