using System.Numerics;

namespace Sortie.Framework;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space (rotated and scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>The axis-aligned box that encloses the rotated, scaled box.</summary>
    public override Bounds bounds
    {
        get
        {
            var t = transform;
            if (t.version == _cachedVersion && center == _cachedCenter && size == _cachedSize) return _cachedBounds;
            GetBox(out var c, out var ax, out var ay, out var az, out var half);
            var e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
            _cachedBounds = new Bounds(c, e * 2f);
            // Read after the world matrix was refreshed: any later move of this object or a parent changes it.
            _cachedVersion = t.version;
            _cachedCenter = center;
            _cachedSize = size;
            return _cachedBounds;
        }
    }

    private Bounds _cachedBounds;
    private int _cachedVersion = int.MinValue;
    private Vector3 _cachedCenter, _cachedSize;

    internal override ShapeKind Shape => ShapeKind.Box;

    /// <summary>The box in world space: centre, unit axes and half sizes along them.</summary>
    internal void GetBox(out Vector3 worldCenter, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 half)
    {
        var t = transform;
        var m = t.localToWorldMatrix;
        worldCenter = Vector3.Transform(center, m);
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        ax = lx > 0 ? x / lx : Vector3.UnitX;
        ay = ly > 0 ? y / ly : Vector3.UnitY;
        az = lz > 0 ? z / lz : Vector3.UnitZ;
        half = Vector3.Abs(size) * 0.5f * new Vector3(lx, ly, lz);
    }

    internal override bool RaycastShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var toLocal = transform.worldToLocalMatrix;
        // The ray in local space keeps the world distance as its parameter.
        var o = Vector3.Transform(ray.origin, toLocal) - center;
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var h = Vector3.Abs(size) * 0.5f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMin < 0 || tMin > maxDistance) return false; // starting inside counts as no hit
        distance = tMin;
        var n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal)));
        return true;
    }
}
