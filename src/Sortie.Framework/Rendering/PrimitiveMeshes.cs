/*
 * Generates the built-in shapes from formulas and caches one mesh per shape. Get looks in the
 * cache and calls Build on a miss; Build picks a shape method, which feeds vertices and faces to a
 * Builder, and ToMesh turns the result into a Mesh. Shape methods add vertices first and then
 * refer to them by index. They need not care about winding, because the Builder turns each
 * triangle to agree with its vertex normals, so correct outward normals are what keeps a shape
 * from being inside out.
 */
using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// The built-in shapes as meshes, made once per process and shared (a <see cref="MeshFilter"/>
/// copies one before code edits it). Sizes: cube 1 × 1 × 1; sphere of diameter 1; cylinder and
/// capsule of radius 0.5 and height 2 along Y; cone of radius 0.5 and height 1, apex up; plane
/// 10 × 10 in XZ facing up; quad 1 × 1 in XY facing -Z; disc of diameter 1 in XY facing -Z, as many
/// sides as the sphere has segments (so it has the sphere's outline seen from a pole). Triangles are clockwise seen from the front.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Sides around the Y axis, or around the disc. The round shapes share it, which keeps the rims
    /// of caps and sides matching and the disc's outline equal to the sphere's.
    /// </summary>
    private const int Segments = 24;
    /// <summary>
    /// Bands from pole to pole. It has to stay even, since the capsule gives half of them to each
    /// cap.
    /// </summary>
    private const int Rings = 16;
    /// <summary>
    /// Indexed by the numeric value of PrimitiveType, one slot for each shape Build handles; a new
    /// shape needs a longer array as well as a new case.
    /// </summary>
    private static readonly Mesh?[] s_meshes = new Mesh?[8];
    private static readonly object s_gate = new();

    public static Mesh Get(PrimitiveType type)
    {
        int i = (int)type;
        // The cast turns a negative value into a huge one, so a single comparison covers both ends
        // of the range.
        if ((uint)i >= s_meshes.Length) throw new ArgumentOutOfRangeException(nameof(type));
        // Building inside the lock means that threads asking at once get the same instance, and
        // the shape is built once.
        lock (s_gate) return s_meshes[i] ??= Build(type);
    }

    /// <summary>A fresh mesh of the shape, not shared.</summary>
    public static Mesh Build(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube: BuildCube(b); break;
            case PrimitiveType.Sphere: BuildSphere(b); break;
            case PrimitiveType.Cylinder: BuildCylinder(b); break;
            case PrimitiveType.Cone: BuildCone(b); break;
            case PrimitiveType.Plane: BuildPlane(b); break;
            case PrimitiveType.Quad: BuildQuad(b); break;
            case PrimitiveType.Capsule: BuildCapsule(b); break;
            case PrimitiveType.Disc: BuildDisc(b); break;
            default: throw new ArgumentOutOfRangeException(nameof(type));
        }
        return b.ToMesh(type);
    }

    /// <summary>
    /// Each face gets four vertices of its own (24 in all), because a corner shared by three faces
    /// would need three normals. For the +X face u is Y and v is X × Y = Z, so i0 is (0.5, -0.5,
    /// -0.5) and i2 is (0.5, 0.5, 0.5).
    /// </summary>
    private static void BuildCube(Builder b)
    {
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            int i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            b.Quad(i0, i1, i2, i3);
        }
    }

    /// <summary>
    /// The profile runs from the top pole (r = 0, radius 0, y 0.5) over the equator (r = 8, radius
    /// 0.5, y 0) to the bottom pole at r = 16. On a sphere the normal is the direction from the
    /// centre, hence the same sine and cosine.
    /// </summary>
    private static void BuildSphere(Builder b) => Lathe(b, Rings, r =>
    {
        float phi = MathF.PI * r / Rings; // 0 at the top
        return (0.5f * MathF.Sin(phi), 0.5f * MathF.Cos(phi), new Vector2(MathF.Sin(phi), MathF.Cos(phi)));
    });

    private static void BuildCapsule(Builder b)
    {
        // Half rings for each cap; the cylinder between them comes from the ring pair at the seam.
        int half = Rings / 2;
        // One step more than the sphere, because the equator ring occurs twice: r = 8 gives radius
        // 0.5 at y 0.5, and r = 9 gives the same radius at y -0.5.
        Lathe(b, Rings + 1, r =>
        {
            if (r <= half)
            {
                float phi = MathF.PI * 0.5f * r / half;
                return (0.5f * MathF.Sin(phi), 0.5f + 0.5f * MathF.Cos(phi), new Vector2(MathF.Sin(phi), MathF.Cos(phi)));
            }
            // Subtracting the extra ring restarts the angle at a quarter turn: r = 9 gives π/2 and
            // r = 17 gives π, the bottom pole at y -1.
            float phi2 = MathF.PI * 0.5f * (r - 1 - half) / half + MathF.PI * 0.5f;
            return (0.5f * MathF.Sin(phi2), -0.5f + 0.5f * MathF.Cos(phi2), new Vector2(MathF.Sin(phi2), MathF.Cos(phi2)));
        });
    }

    /// <summary>A surface of revolution about Y from a profile of (radius, height, profile normal).</summary>
    private static void Lathe(Builder b, int steps, Func<int, (float radius, float y, Vector2 normal)> profile)
    {
        int start = b.count;
        for (int r = 0; r <= steps; r++)
        {
            var (radius, y, pn) = profile(r);
            // Runs one past the last segment: the closing column repeats the first one's position
            // but has u = 1, so the texture does not run backwards across the seam.
            for (int s = 0; s <= Segments; s++)
            {
                float theta = 2 * MathF.PI * s / Segments;
                float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
                var n = new Vector3(pn.X * cx, pn.Y, pn.X * cz);
                b.Vertex(new Vector3(radius * cx, y, radius * cz), n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY,
                    new Vector2((float)s / Segments, 1f - (float)r / steps));
            }
        }
        int row = Segments + 1;
        for (int r = 0; r < steps; r++)
            for (int s = 0; s < Segments; s++)
            {
                // Rows are 25 vertices long. With start 0, r = 1 and s = 2, a is 27 and the quad
                // is 27, 28, 53, 52. At a pole one half of each quad has no area, and the Builder
                // drops it.
                int a = start + r * row + s;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
    }

    private static void BuildCylinder(Builder b)
    {
        int start = b.count;
        for (int k = 0; k < 2; k++)
        {
            float y = k == 0 ? 1f : -1f;
            for (int s = 0; s <= Segments; s++)
            {
                float theta = 2 * MathF.PI * s / Segments;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Vertex(new Vector3(n.X * 0.5f, y, n.Z * 0.5f), n, new Vector2((float)s / Segments, 1 - k));
            }
        }
        int row = Segments + 1;
        for (int s = 0; s < Segments; s++) b.Quad(start + s, start + s + 1, start + row + s + 1, start + row + s);
        // The caps add their own rim vertices, with vertical normals, so the edge between side and
        // cap stays sharp in the lighting.
        Cap(b, 1f, Vector3.UnitY);
        Cap(b, -1f, -Vector3.UnitY);
    }

    private static void BuildCone(Builder b)
    {
        // Side normals lean up by the slope (radius 0.5 over height 1).
        float slope = 0.5f;
        for (int s = 0; s < Segments; s++)
        {
            float t0 = 2 * MathF.PI * s / Segments, t1 = 2 * MathF.PI * (s + 1) / Segments, tm = (t0 + t1) * 0.5f;
            // The side runs from (0.5, 0) to (0, 1) in radius and height, direction (-0.5, 1); its
            // dot product with (1, 0.5) is 0, so this normal is perpendicular to it.
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(t0), slope, MathF.Sin(t0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(t1), slope, MathF.Sin(t1)));
            var nm = Vector3.Normalize(new Vector3(MathF.Cos(tm), slope, MathF.Sin(tm)));
            int a = b.Vertex(new Vector3(0.5f * MathF.Cos(t0), 0, 0.5f * MathF.Sin(t0)), n0, new Vector2((float)s / Segments, 0));
            int c = b.Vertex(new Vector3(0.5f * MathF.Cos(t1), 0, 0.5f * MathF.Sin(t1)), n1, new Vector2((float)(s + 1) / Segments, 0));
            // Each side has its own apex vertex, because the tip has no single normal; it takes
            // the direction midway between the side's two edges.
            int apex = b.Vertex(new Vector3(0, 1, 0), nm, new Vector2((s + 0.5f) / Segments, 1));
            b.Triangle(a, apex, c);
        }
        Cap(b, 0f, -Vector3.UnitY);
    }

    /// <summary>
    /// A fan of 24 triangles around a centre vertex. The same index order serves top and bottom,
    /// since the Builder flips the triangles whose winding disagrees with n.
    /// </summary>
    private static void Cap(Builder b, float y, Vector3 n)
    {
        int center = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.count;
        for (int s = 0; s <= Segments; s++)
        {
            float theta = 2 * MathF.PI * s / Segments;
            float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
            b.Vertex(new Vector3(cx * 0.5f, y, cz * 0.5f), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int s = 0; s < Segments; s++) b.Triangle(center, first + s, first + s + 1);
    }

    private static void BuildPlane(Builder b)
    {
        const int cells = 10;
        int start = b.count;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Vertex(new Vector3(x - 5f, 0, z - 5f), Vector3.UnitY, new Vector2(x / (float)cells, z / (float)cells));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Rows hold 11 vertices for 10 cells, so a + cells + 2 is the next row's next
                // column: the first cell uses 0, 1, 12, 11.
                int a = start + z * (cells + 1) + x;
                b.Quad(a, a + 1, a + cells + 2, a + cells + 1);
            }
    }

    private static void BuildQuad(Builder b)
    {
        var n = -Vector3.UnitZ;
        int i0 = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int i1 = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        int i2 = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int i3 = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        b.Quad(i0, i1, i2, i3);
    }

    private static void BuildDisc(Builder b)
    {
        var n = -Vector3.UnitZ;
        int center = b.Vertex(Vector3.Zero, n, new Vector2(0.5f, 0.5f));
        // Read after the centre is added, so it is the index of the first rim vertex.
        int first = b.count;
        for (int s = 0; s <= Segments; s++)
        {
            float theta = 2 * MathF.PI * s / Segments;
            float cx = MathF.Cos(theta), cy = MathF.Sin(theta);
            b.Vertex(new Vector3(cx * 0.5f, cy * 0.5f, 0), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cy * 0.5f));
        }
        for (int s = 0; s < Segments; s++) b.Triangle(center, first + s, first + s + 1);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _triangles = new();

        public int count => _positions.Count;

        /// <summary>
        /// Adds to the three lists together, so one index means the same vertex in each. The
        /// returned index is what Triangle and Quad expect.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        /// <summary>Adds a triangle turned so that its front faces the way its vertex normals point.</summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            if (face.LengthSquared() < 1e-12f) return; // degenerate at a pole
            var n = _normals[a] + _normals[b] + _normals[c];
            // Only the sign matters, so neither vector is normalised. Exchanging b and c reverses
            // the winding.
            if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        /// <summary>
        /// Corners must follow the outline in either direction; given crosswise, the two halves
        /// would overlap instead of filling the face.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh ToMesh(PrimitiveType type)
        {
            var mesh = new Mesh
            {
                name = type.ToString(),
                primitive = type,
                vertices = _positions.ToArray(),
                normals = _normals.ToArray(),
                uv = _uv.ToArray(),
                triangles = _triangles.ToArray(),
            };
            // The vertices setter leaves bounds alone, so without this call the mesh would keep an
            // empty box.
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
