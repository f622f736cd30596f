using System.Numerics;

namespace Sortie.Framework;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>
    /// Draws the mesh turned to face the camera, sized to the outline of the ball of diameter 1 under
    /// this object's transform (see <see cref="CameraFacing"/>). For a flat <see cref="PrimitiveType.Disc"/>
    /// in an unlit colour this is the picture of an unlit sphere, with a few triangles instead of hundreds.
    /// </summary>
    public bool faceCamera;

    /// <summary>
    /// A second, smaller disc at the centre of this camera-facing one, in this material: a round
    /// bullet's hot core inside its halo, drawn by one renderer instead of two. None when null or when
    /// <see cref="coreScale"/> is not above 0.
    /// </summary>
    public Material? coreMaterial;

    /// <summary>The core's diameter against this disc's (0.5 is half as wide).</summary>
    public float coreScale;

    /// <summary>The filter found so far, without looking for it.</summary>
    internal MeshFilter? knownFilter => _filter;

    /// <summary>The filter on the same object (found once, then kept while it exists).</summary>
    public MeshFilter? filter
    {
        get
        {
            if (!_filter.Exists()) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var mesh = filter?.sharedMesh;
            if (mesh is null) return new Bounds(transform.position, Vector3.Zero);
            var local = mesh.bounds;
            if (faceCamera)
            {
                // Turned to any camera, the mesh stays within the cube of its largest side.
                var size = local.size;
                local = new Bounds(local.center, new Vector3(MathF.Max(size.X, MathF.Max(size.Y, size.Z))));
            }
            return TransformBounds(local, transform.localToWorldMatrix);
        }
    }

    /// <summary>The world box around a local box under a matrix.</summary>
    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.center, m);
        var e = local.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, ext * 2f);
    }
}
