using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// A scene object of the battle as <see cref="API"/> holds it: what every behaviour has. The
/// battle classes implement the slot interfaces built on it; a reader checks that the object
/// still exists (<see cref="BattleActorExtensions.IsAlive"/>) before it uses a kept one.
/// </summary>
public interface IBattleActor
{
    GameObject gameObject { get; }

    Transform transform { get; }
}
