namespace Sortie.Game.Combat.Hits;

/// <summary>
/// One small collision rule. It looks at a hit that was found and is about to be dealt, and may prevent
/// it; it never deals or changes anything itself.
/// </summary>
public interface IHitRule
{
    bool Prevents(in HitAttempt attempt);
}
