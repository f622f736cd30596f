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

public static class BattleActorExtensions
{
    /// <summary>As <c>Exists</c> for a component: false for null, a destroyed behaviour, or one on a destroyed object.</summary>
    public static bool IsAlive(this IBattleActor? actor) => actor is Component c && c.Exists();
}
