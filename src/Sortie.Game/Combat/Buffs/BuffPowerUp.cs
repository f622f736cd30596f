/*
 * Feeds the rate computed by BuffRatioBase to the owner's PowerUp.
 */
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

public sealed class BuffPowerUp : BuffRatioBase
{
    protected override void Apply(FightActorBase owner, float ratio) => owner.PowerUp(ratio);
}
