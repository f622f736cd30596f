using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>The trigger kinds' test: the collider is the one of the current mecha's hit shape (by identity).</summary>
internal static class MechaContact
{
    public static FightActorBase? Of(Collider other)
    {
        if (API.CurrentMecha is not FightActorBase mecha || !mecha.Exists()) return null;
        return ReferenceEquals(other.gameObject, mecha.GetHitElement().GetColliderGo()) ? mecha : null;
    }

    public static FightActorBase? Current => API.CurrentMecha is FightActorBase m && m.Exists() ? m : null;
}
