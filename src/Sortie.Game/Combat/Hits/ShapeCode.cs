namespace Sortie.Game.Combat.Hits;

/// <summary>
/// The code of a hit shape (<see cref="HitElement.colliderType"/>). The codes are chosen so that the sum
/// of two of them names the pair: 1 + 1 = 2, 1 + 10 = 11, 10 + 10 = 20, 1 + 100 = 101, 10 + 100 = 110,
/// 100 + 100 = 200.
/// </summary>
public enum ShapeCode
{
    /// <summary>Exactly one collider, and it is a box collider.</summary>
    Box = 1,

    /// <summary>Exactly one collider of any other kind (a sphere, or a capsule or mesh tested as one).</summary>
    Sphere = 10,

    /// <summary>Two or more colliders.</summary>
    BoxList = 100,
}
