namespace Sortie.Game.Combat.Hits;

/// <summary>How a pair of shapes is tested.</summary>
public enum PairTest
{
    /// <summary>The pair never overlaps, whatever the positions.</summary>
    Never,

    /// <summary>The cached bounds of both shapes overlap (<see cref="HitLogic.BoundsLogic"/>).</summary>
    Bounds,

    /// <summary>The two balls overlap (<see cref="HitLogic.SphereLogic"/>).</summary>
    Sphere,

    /// <summary>The single collider overlaps one of the list's colliders (<see cref="HitLogic.BoundsListLogic"/>).</summary>
    BoundsList,
}
