using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

/// <summary>What the combat code asks of the enemy factory: a monster launched like a bullet.</summary>
public interface IEnemyFactory
{
    /// <summary>A monster of that id born at the position (no wave, formation row, model or extra data); null when it cannot be made.</summary>
    FightActorBase? GetEnemy(uint monsterId, Vector3 bornPos);
}

/// <summary>The enemy services per run; a stand-in until the enemy factory is built.</summary>
public static class EnemySeams
{
    private sealed class Slot
    {
        public IEnemyFactory factory = new EnemyFactoryStandIn();
    }

    public static IEnemyFactory Factory
    {
        get => Run.Current.Service<Slot>().factory;
        set => Run.Current.Service<Slot>().factory = value;
    }
}

public sealed class EnemyFactoryStandIn : StandInBase, IEnemyFactory
{
    public FightActorBase? GetEnemy(uint monsterId, Vector3 bornPos)
    {
        NotBuilt("EnemyFactory.GetEnemy");
        return null;
    }
}
