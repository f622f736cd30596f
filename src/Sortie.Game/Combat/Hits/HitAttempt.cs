namespace Sortie.Game.Combat.Hits;

/// <summary>A hit about to be dealt: the hit rules may still prevent it.</summary>
public readonly record struct HitAttempt(BulletControlBase hitter, IBeHitAble target, HitGathering gathering);
