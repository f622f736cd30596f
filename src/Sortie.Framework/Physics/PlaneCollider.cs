using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// A flat surface through <see cref="center"/> (local) facing the object's up axis: infinite when
/// <see cref="size"/> is zero, else a rectangle of size.X along local X by size.Y along local Z.
/// Rays hit it from either side (the normal faces the ray). The battle's play plane is one.
/// </summary>
public sealed class PlaneCollider : Collider
{
    private const float Far = 1e15f;

    public Vector3 center;

    /// <summary>Width (local X) and depth (local Z); zero for an infinite plane.</summary>
    public Vector2 size;

    public bool isInfinite => size.X <= 0 || size.Y <= 0;

    public override Bounds bounds
    {
        get
        {
            if (isInfinite) return new Bounds(Vector3.Zero, new Vector3(Far * 2f));
            var t = transform;
            float hx = size.X * 0.5f, hz = size.Y * 0.5f;
            var b = Bounds.FromMinMax(t.TransformPoint(center + new Vector3(-hx, 0, -hz)), t.TransformPoint(center + new Vector3(-hx, 0, -hz)));
            b.Encapsulate(t.TransformPoint(center + new Vector3(hx, 0, -hz)));
            b.Encapsulate(t.TransformPoint(center + new Vector3(-hx, 0, hz)));
            b.Encapsulate(t.TransformPoint(center + new Vector3(hx, 0, hz)));
            return b;
        }
    }

    internal override ShapeKind Shape => ShapeKind.Plane;

    internal void GetPlane(out Vector3 point, out Vector3 normal)
    {
        var t = transform;
        point = t.TransformPoint(center);
        normal = Vector3.Normalize(t.TransformDirection(Vector3.UnitY));
    }

    internal override bool RaycastShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        GetPlane(out var p, out normal);
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-9f) return false;
        float t = Vector3.Dot(p - ray.origin, normal) / denom;
        if (t < 0 || t > maxDistance) return false;
        if (!isInfinite)
        {
            var local = transform.InverseTransformPoint(ray.GetPoint(t)) - center;
            if (MathF.Abs(local.X) > size.X * 0.5f || MathF.Abs(local.Z) > size.Y * 0.5f) return false;
        }
        distance = t;
        if (denom > 0) normal = -normal;
        return true;
    }
}
