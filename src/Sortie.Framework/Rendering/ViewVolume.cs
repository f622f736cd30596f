using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// The six planes of a camera's view volume in world space, for skipping what lies wholly outside.
/// Each plane is (normal, distance) with the inside where normal · p + distance ≥ 0. A value type,
/// so a drawer can make one per camera and frame without allocating.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private ViewVolume(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left; _right = right; _bottom = bottom; _top = top; _near = near; _far = far;
    }

    /// <summary>
    /// Planes from a world-to-clip matrix in System.Numerics' row-vector form (clip = p · M), with clip
    /// depth 0..1 as the left-handed projections make it.
    /// </summary>
    public static ViewVolume FromViewProjection(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewVolume(c3 + c0, c3 - c0, c3 + c1, c3 - c1, c2, c3 - c2);
    }

    /// <summary>The camera's world-to-clip matrix, with the same guards on its settings as the drawer's projection.</summary>
    public static Matrix4x4 ViewProjectionOf(Camera camera)
    {
        float aspect = camera.aspect > 0 ? camera.aspect : 1f;
        float near = MathF.Max(camera.nearClipPlane, 1e-4f), far = MathF.Max(camera.farClipPlane, near + 1e-3f);
        Matrix4x4 projection;
        if (camera.orthographic)
        {
            float halfH = MathF.Max(camera.orthographicSize, 1e-4f);
            projection = Matrix4x4.CreateOrthographicLeftHanded(2f * halfH * aspect, 2f * halfH, near, far);
        }
        else
        {
            float fov = Math.Clamp(camera.fieldOfView, 0.1f, 179f) * Mathf.Deg2Rad;
            projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, aspect, near, far);
        }
        return camera.worldToCameraMatrix * projection;
    }

    public static ViewVolume Of(Camera camera) => FromViewProjection(ViewProjectionOf(camera));

    /// <summary>
    /// Whether the box lies wholly outside one of the planes. Conservative: a box near a corner of the
    /// volume may count as inside when it is not, never the other way round. A box of zero size is
    /// taken as unknown bounds and is never outside.
    /// </summary>
    public bool IsOutside(Bounds box)
    {
        if (box.extents == Vector3.Zero) return false;
        var c = box.center;
        var e = Vector3.Abs(box.extents);
        return Outside(_left, c, e) || Outside(_right, c, e) || Outside(_bottom, c, e)
            || Outside(_top, c, e) || Outside(_near, c, e) || Outside(_far, c, e);
    }

    private static bool Outside(Vector4 plane, Vector3 c, Vector3 e)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        // The box's corner furthest along the normal still lies behind the plane.
        return Vector3.Dot(n, c) + Vector3.Dot(Vector3.Abs(n), e) + plane.W < 0;
    }
}
