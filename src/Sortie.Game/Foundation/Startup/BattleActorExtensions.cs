using Sortie.Framework;

namespace Sortie.Game.Foundation;

public static class BattleActorExtensions
{
    /// <summary>As <c>Exists</c> for a component: false for null, a destroyed behaviour, or one on a destroyed object.</summary>
    public static bool IsAlive(this IBattleActor? actor) => actor is Component c && c.Exists();
}
