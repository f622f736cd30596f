/*
 * Feeds the rate computed by BuffRatioBase to the owner's ShootSpeedUp.
 */
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

public sealed class BuffShootSpeedUp : BuffRatioBase
{
    protected override void Apply(FightActorBase owner, float ratio) => owner.ShootSpeedUp(ratio);
}
