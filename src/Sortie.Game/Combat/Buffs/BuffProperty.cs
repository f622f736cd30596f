/*
 * Adds an amount to one property of the battle model while it runs on a mecha hero, and Dispose
 * takes it off again. Other owners only carry the buff for its time.
 */
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

public sealed class BuffProperty : BuffBase
{
    public float value;
    public int property;

    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        property = (int)Number(0, 0);
        value = Number(1, 0);
        if (owner is IMechaHero)
        {
            // The scaled amount is stored because Dispose subtracts this field: 10 at ratio 1.5
            // adds 15 and later removes 15.
            value *= BattleContext.Current.Model.assistBuffValueRatio;
            _endTime = row.time * BattleContext.Current.Model.assistBuffTimeRatio;
            BattleContext.Current.Model.AddProerHandle(property, value);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_owner is IMechaHero) BattleContext.Current.Model.AddProerHandle(property, -value);
    }

    internal override void Clean()
    {
        base.Clean();
        value = 0;
        property = 0;
    }
}
