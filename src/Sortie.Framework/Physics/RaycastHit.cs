using System.Numerics;

namespace Sortie.Framework;

/// <summary>Where a ray met a collider: the collider, the world point, the surface normal and the distance along the ray.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider collider { get; }
    public Vector3 point { get; }
    public Vector3 normal { get; }
    public float distance { get; }
    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;

    public override string ToString() => $"hit {collider} at {point} ({distance})";
}
