namespace Sortie.Game.Combat.Hits;

/// <summary>How a bullet came upon a target.</summary>
public enum HitGathering
{
    /// <summary>Its own shape search over the frame's candidates.</summary>
    Polling,

    /// <summary>A ray cast that met the target's collider.</summary>
    Ray,

    /// <summary>A trigger contact of the physics service.</summary>
    Trigger,
}

/// <summary>A hit about to be dealt: the hit rules may still prevent it.</summary>
public readonly record struct HitAttempt(BulletControlBase hitter, IBeHitAble target, HitGathering gathering);

/// <summary>
/// One small collision rule. It looks at a hit that was found and is about to be dealt, and may prevent
/// it; it never deals or changes anything itself.
/// </summary>
public interface IHitRule
{
    bool Prevents(in HitAttempt attempt);
}
