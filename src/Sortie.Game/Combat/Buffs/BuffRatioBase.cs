using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>
/// A buff that scales one of its owner's rates by the row's first number (in ten-thousandths) while it
/// runs, and puts the rate back to 1 when it ends; the player's mecha takes its assist ratios.
/// </summary>
public abstract class BuffRatioBase : BuffBase
{
    public float value;

    /// <summary>Sets the owner's rate this buff scales.</summary>
    protected abstract void Apply(FightActorBase owner, float ratio);

    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        value = Number(0, 10000) / 10000f;
        if (OwnerIsMecha)
        {
            value *= BattleContext.Current.Model.assistBuffValueRatio;
            _endTime = row.time * BattleContext.Current.Model.assistBuffTimeRatio;
        }
        Apply(owner, value);
    }

    public override void Dispose()
    {
        base.Dispose();
        Apply(_owner, 1f);
    }

    internal override void Clean()
    {
        base.Clean();
        value = 0;
    }
}
