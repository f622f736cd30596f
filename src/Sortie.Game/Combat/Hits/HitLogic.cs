using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Combat.Hits;

/// <summary>
/// Decides whether two hit shapes overlap. The test is picked from <see cref="Pairs"/> by the sum of the
/// two shapes' codes; every pair of codes has its row, so a new shape code cannot slip through untested.
/// </summary>
public static class HitLogic
{
    /// <summary>Every pair of shape codes and its test; the sum of the two codes is the key.</summary>
    public static readonly (ShapeCode a, ShapeCode b, PairTest test)[] Pairs =
    [
        (ShapeCode.Box, ShapeCode.Box, PairTest.Bounds),              // 2
        (ShapeCode.Box, ShapeCode.Sphere, PairTest.Bounds),           // 11: the sphere by its cached bounds
        (ShapeCode.Sphere, ShapeCode.Sphere, PairTest.Sphere),        // 20
        (ShapeCode.Box, ShapeCode.BoxList, PairTest.BoundsList),      // 101
        (ShapeCode.Sphere, ShapeCode.BoxList, PairTest.BoundsList),   // 110
        (ShapeCode.BoxList, ShapeCode.BoxList, PairTest.Never),       // 200: two lists never meet
    ];

    private const int MaxSum = (int)ShapeCode.BoxList * 2;

    /// <summary>The test of each sum of two codes; a sum no pair makes (a shape not built yet) never hits.</summary>
    private static readonly PairTest[] _hitFunction = BuildTable();

    private static PairTest[] BuildTable()
    {
        var codes = Enum.GetValues<ShapeCode>();
        var table = new PairTest[MaxSum + 1];
        var filled = new bool[MaxSum + 1];
        foreach (var (a, b, test) in Pairs)
        {
            int sum = (int)a + (int)b;
            if (filled[sum]) throw new InvalidOperationException($"HitLogic: two rows for the shape sum {sum}");
            filled[sum] = true;
            table[sum] = test;
        }
        foreach (var a in codes)
            foreach (var b in codes)
                if (!filled[(int)a + (int)b]) throw new InvalidOperationException($"HitLogic: no row for {a} + {b}");
        return table;
    }

    /// <summary>The test a sum of two shape codes takes.</summary>
    public static PairTest TestFor(int sum) => sum >= 0 && sum <= MaxSum ? _hitFunction[sum] : PairTest.Never;

    /// <summary>Whether the hitter's shape (first) overlaps the target's.</summary>
    public static bool IsHit(HitElement hit1, HitElement hit2)
    {
        if (!hit1.canHit || !hit2.canHit) return false;
        return TestFor(hit1.colliderType + hit2.colliderType) switch
        {
            PairTest.Bounds => BoundsLogic(hit1, hit2),
            PairTest.Sphere => SphereLogic(hit1, hit2),
            PairTest.BoundsList => BoundsListLogic(hit1, hit2),
            _ => false,
        };
    }

    public static bool BoundsLogic(HitElement a, HitElement b) => Overlap(a.TestBounds(), b.TestBounds());

    public static bool SphereLogic(HitElement a, HitElement b)
    {
        if (a.colliderTrans is null || b.colliderTrans is null) return false;
        float r = a.radius() + b.radius();
        return Vector3.DistanceSquared(a.colliderTrans.position, b.colliderTrans.position) <= r * r;
    }

    public static bool BoundsListLogic(HitElement a, HitElement b) =>
        a.collider is not null ? CheckList(a.collider, b.colliders) : CheckList(b.collider, a.colliders);

    public static bool CheckList(Collider? collider, Collider[]? list)
    {
        if (collider is null || list is null) return false;
        var cb = collider.bounds;
        for (int i = 0; i < list.Length; i++)
            if (list[i] is { } c && Overlap(c.bounds, cb)) return true;
        return false;
    }

    internal static bool Overlap(in Bounds a, in Bounds b)
    {
        Vector3 amin = a.min, amax = a.max, bmin = b.min, bmax = b.max;
        return amin.X <= bmax.X && amax.X >= bmin.X
            && amin.Y <= bmax.Y && amax.Y >= bmin.Y
            && amin.Z <= bmax.Z && amax.Z >= bmin.Z;
    }
}
