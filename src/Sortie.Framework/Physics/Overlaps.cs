/*
 * Decides whether two colliders really touch once the physics step has found that their enclosing
 * boxes overlap. Test orders the pair by shape kind, then picks the matching formula; each works
 * on world-space centres, axes and half-extents read from the colliders at that moment. Nothing is
 * stored between calls, and shapes that just touch count as overlapping.
 */
using System.Numerics;

namespace Sortie.Framework;

/// <summary>Exact overlap tests between the shapes, for trigger contacts.</summary>
internal static class Overlaps
{
    public static bool Test(Collider a, Collider b)
    {
        var ka = a.Shape;
        var kb = b.Shape;
        // Swapping leaves one order per mixed pair, so the cases rely on ShapeKind ranking Box
        // before Sphere before Plane; a pair in another order would reach the default and never
        // touch.
        if (ka > kb) return Test(b, a);
        switch (ka, kb)
        {
            case (Collider.ShapeKind.Box, Collider.ShapeKind.Box):
                return BoxBox((BoxCollider)a, (BoxCollider)b);
            case (Collider.ShapeKind.Box, Collider.ShapeKind.Sphere):
                return BoxSphere((BoxCollider)a, (SphereCollider)b);
            case (Collider.ShapeKind.Sphere, Collider.ShapeKind.Sphere):
            {
                ((SphereCollider)a).GetSphere(out var ca, out float ra);
                ((SphereCollider)b).GetSphere(out var cb, out float rb);
                float r = ra + rb;
                return Vector3.DistanceSquared(ca, cb) <= r * r;
            }
            case (Collider.ShapeKind.Box, Collider.ShapeKind.Plane):
            {
                ((BoxCollider)a).GetBox(out var c, out var ax, out var ay, out var az, out var h);
                var plane = (PlaneCollider)b;
                plane.GetPlane(out var p, out var n);
                // Half the box's thickness along the plane normal: an unrotated box with
                // half-extents (1, 2, 3) over a Y-up plane has reach 2, so it touches while its
                // centre is within 2 of the plane, on either side.
                float reach = MathF.Abs(Vector3.Dot(ax, n)) * h.X + MathF.Abs(Vector3.Dot(ay, n)) * h.Y + MathF.Abs(Vector3.Dot(az, n)) * h.Z;
                return MathF.Abs(Vector3.Dot(c - p, n)) <= reach && WithinPlaneRect(plane, a.bounds);
            }
            case (Collider.ShapeKind.Sphere, Collider.ShapeKind.Plane):
            {
                ((SphereCollider)a).GetSphere(out var c, out float r);
                var plane = (PlaneCollider)b;
                plane.GetPlane(out var p, out var n);
                return MathF.Abs(Vector3.Dot(c - p, n)) <= r && WithinPlaneRect(plane, a.bounds);
            }
            default:
                return false; // two planes never report contacts
        }
    }

    // A bounded plane is tested by its enclosing box beyond the crossing test: close enough for triggers.
    private static bool WithinPlaneRect(PlaneCollider plane, Bounds other) => plane.isInfinite || plane.bounds.Intersects(other);

    private static bool BoxSphere(BoxCollider box, SphereCollider sphere)
    {
        box.GetBox(out var c, out var ax, out var ay, out var az, out var h);
        sphere.GetSphere(out var s, out float r);
        var d = s - c;
        // Clamping the offset along each box axis gives the box point nearest the sphere; this
        // needs unit, perpendicular axes. With h.X = 1 and an offset of 3 along ax, the point lies
        // at 1, so a radius of 2 just touches. A centre inside the box is its own nearest point.
        var closest = c
            + ax * Math.Clamp(Vector3.Dot(d, ax), -h.X, h.X)
            + ay * Math.Clamp(Vector3.Dot(d, ay), -h.Y, h.Y)
            + az * Math.Clamp(Vector3.Dot(d, az), -h.Z, h.Z);
        return Vector3.DistanceSquared(closest, s) <= r * r;
    }

    // Separating axes of two oriented boxes: three face axes of each and the nine edge cross products.
    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        a.GetBox(out var ca, out var a0, out var a1, out var a2, out var ha);
        b.GetBox(out var cb, out var b0, out var b1, out var b2, out var hb);
        var t = cb - ca;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a0; axes[1] = a1; axes[2] = a2;
        axes[3] = b0; axes[4] = b1; axes[5] = b2;
        int n = 6;
        for (int i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a0 : i == 1 ? a1 : a2;
            for (int j = 0; j < 3; j++)
            {
                var bj = j == 0 ? b0 : j == 1 ? b1 : b2;
                var cross = Vector3.Cross(ai, bj);
                // Parallel edges give a cross product near zero, which holds no usable direction;
                // the face axes already cover that case. Hence n may end below 15.
                if (cross.LengthSquared() > 1e-10f) axes[n++] = cross;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var L = axes[i];
            float ra = MathF.Abs(Vector3.Dot(a0, L)) * ha.X + MathF.Abs(Vector3.Dot(a1, L)) * ha.Y + MathF.Abs(Vector3.Dot(a2, L)) * ha.Z;
            float rb = MathF.Abs(Vector3.Dot(b0, L)) * hb.X + MathF.Abs(Vector3.Dot(b1, L)) * hb.Y + MathF.Abs(Vector3.Dot(b2, L)) * hb.Z;
            // One axis with a gap proves the boxes apart. L need not be unit length, as both sides
            // scale with it.
            if (MathF.Abs(Vector3.Dot(t, L)) > ra + rb) return false;
        }
        return true;
    }
}
