using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat.Hits.Rules;

/// <summary>
/// An enemy is hit only while it is inside the border and can be hit (not in its birth invincibility,
/// not dead): also when a ray or a contact meets it after the frame's candidates were gathered. The
/// player's mecha is not an enemy of this rule.
/// </summary>
public sealed class EnemyOutOfPlay : IHitRule
{
    public bool Prevents(in HitAttempt attempt) =>
        attempt.target is FightActorBase a && !ReferenceEquals(a, API.CurrentMecha) && (!a.isInBorder || !a.CanBeHit());
}
