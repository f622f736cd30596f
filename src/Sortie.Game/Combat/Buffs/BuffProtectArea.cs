/*
 * Protects its owner, passing the giver's model as the protecting object, and keeps the owner's
 * hit element from facing the camera until Dispose.
 */
using Sortie.Data.Records;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

public sealed class BuffProtectArea : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        owner.SetProtect(true, giver?.Model);
        owner.GetHitElement().faceToCamera = false;
    }

    public override void Dispose()
    {
        base.Dispose();
        _owner.SetProtect(false, null);
        _owner.GetHitElement().faceToCamera = true;
    }
}
