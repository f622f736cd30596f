/*
 * Marks its owner protected and hangs the visual on the model holder. EffectHandle does both and
 * may be repeated: Start and ChangeOwner call it, and so does BuffControl after removing a buff.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>Types 6 and 20: protection shown by the visual, parented to the owner's model holder.</summary>
public sealed class BuffProtect : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        EffectHandle();
    }

    public override void EffectHandle()
    {
        _owner.SetProtect(true, _effect?.go);
        if (_effect?.go is { } go && _owner.ModelParent is { } holder) go.transform.SetParent(holder.transform, true);
    }

    public override bool Update()
    {
        // Cancels the turn the visual takes over from its parent.
        if (_effect?.go is { } go) go.transform.rotation = Quaternion.Identity;
        return base.Update();
    }

    public override void Dispose()
    {
        base.Dispose();
        // Types 6 and 20 both work through SetProtect, so protection is lifted only if no buff of
        // the other type is still on the owner's list.
        uint other = (uint)(_buffData.type == BuffControl.BUFF_TYPE_PROTECT ? BuffControl.BUFF_TYPE_PROTECT_ONCE : BuffControl.BUFF_TYPE_PROTECT);
        bool otherRunning = false;
        foreach (var b in _owner.GetBuffControl()._buffList)
            if (!ReferenceEquals(b, this) && b.buffData.type == other) otherRunning = true;
        if (!otherRunning) _owner.SetProtect(false, null);
    }

    public override void ChangeOwner(FightActorBase fightActorBas)
    {
        base.ChangeOwner(fightActorBas);
        EffectHandle();
    }
}
