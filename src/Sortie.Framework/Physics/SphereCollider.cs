/*
 * Gives the physics code a sphere's enclosing box, its world centre and radius, and its ray hits.
 * Overlap tests and ray casts compute the sphere afresh through GetSphere, while bounds keeps its
 * last result. The transform is read on use, so no update call is needed after a change.
 */
using System.Numerics;

namespace Sortie.Framework;

/// <summary>A sphere around <see cref="center"/> (local); its world radius is <see cref="radius"/> × the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            // The fields are public and can change unannounced, so their values are compared along
            // with the transform's version.
            if (t.version == _cachedVersion && center == _cachedCenter && radius == _cachedRadius) return _cachedBounds;
            GetSphere(out var c, out float r);
            _cachedBounds = new Bounds(c, new Vector3(r * 2f));
            _cachedVersion = t.version;
            _cachedCenter = center;
            _cachedRadius = radius;
            return _cachedBounds;
        }
    }

    private Bounds _cachedBounds;
    private int _cachedVersion = int.MinValue;
    private Vector3 _cachedCenter;
    private float _cachedRadius;

    internal override ShapeKind Shape => ShapeKind.Sphere;

    internal void GetSphere(out Vector3 worldCenter, out float worldRadius)
    {
        var t = transform;
        worldCenter = t.TransformPoint(center);
        var s = Vector3.Abs(t.lossyScale);
        // Absolute values keep mirrored scales positive: radius 0.5 at scale (1, -3, 2) gives 1.5.
        worldRadius = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    internal override bool RaycastShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        GetSphere(out var c, out float r);
        var oc = ray.origin - c;
        // Solves t² + 2bt + cc = 0, which needs a unit direction. From 5 units before a sphere of
        // radius 1: b = -5, cc = 24, disc = 1, t = 4.
        float b = Vector3.Dot(oc, ray.direction);
        float cc = oc.LengthSquared() - r * r;
        if (cc < 0) return false; // starting inside counts as no hit
        float disc = b * b - cc;
        if (disc < 0) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        var p = ray.GetPoint(t) - c;
        // At radius zero the hit can equal the centre, where normalizing would give NaN.
        normal = p.LengthSquared() > 0 ? Vector3.Normalize(p) : -ray.direction;
        return true;
    }
}
