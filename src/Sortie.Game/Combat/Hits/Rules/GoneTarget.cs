using Sortie.Framework;

namespace Sortie.Game.Combat.Hits.Rules;

/// <summary>A target whose object was destroyed since it was found is not hit.</summary>
public sealed class GoneTarget : IHitRule
{
    public bool Prevents(in HitAttempt attempt) => attempt.target is Component c && !c.Exists();
}
