/*
 * Checks mesh data and matrices without opening a window. The primitives are tested for size,
 * winding and normals, and for being shared: a filter hands out the common mesh until its own is
 * asked for. The matrix test compares the z flip with the full product it stands for and sends
 * known points through both projections.
 */
using System.Numerics;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Raylib.Tests;

public sealed class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveType.Disc, 1f, 1f, 0f)]
    public void PrimitivesHaveTheirSizeAndFaceOutwards(PrimitiveType type, float sx, float sy, float sz)
    {
        var mesh = PrimitiveMeshes.Get(type);
        // A primitive is built once and shared, so a second request must give the same object.
        Assert.Same(mesh, PrimitiveMeshes.Get(type));
        Assert.Equal(type, mesh.primitive);
        var size = mesh.bounds.size;
        Assert.True(Vector3.Distance(size, new Vector3(sx, sy, sz)) < 1e-3f, $"{type} is {size}");
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
        // Two triangles, six indices, are the least that even a flat quad needs.
        Assert.True(mesh.triangles.Length >= 6 && mesh.triangles.Length % 3 == 0);
        var v = mesh.vertices;
        var centre = mesh.bounds.center;
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            int a = mesh.triangles[i], b = mesh.triangles[i + 1], c = mesh.triangles[i + 2];
            // Clockwise seen from the front: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(face.LengthSquared() > 0, $"{type}: degenerate triangle {i / 3}");
            // The sum of the corner normals stands for the triangle's direction; its length does
            // not matter, as only the sign of the dot product is used.
            var n = mesh.normals[a] + mesh.normals[b] + mesh.normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"{type}: triangle {i / 3} faces against its normals");
            // Flat shapes have their centre in their own plane, so the dot product below would be
            // 0 and the check would fail for them.
            if (type is not (PrimitiveType.Plane or PrimitiveType.Quad or PrimitiveType.Disc))
            {
                var mid = (v[a] + v[b] + v[c]) / 3f;
                Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{type}: triangle {i / 3} faces inwards");
            }
        }
        // The flat upright shapes face -Z, towards a camera that looks along +Z.
        if (type is PrimitiveType.Quad or PrimitiveType.Disc) Assert.All(mesh.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void EditingAFiltersMeshLeavesTheSharedPrimitiveAlone()
    {
        using var host = new HeadlessHost();
        var filter = new GameObject("A").AddComponent<MeshFilter>();
        filter.primitive = PrimitiveType.Cube;
        var shared = PrimitiveMeshes.Get(PrimitiveType.Cube);
        Assert.Same(shared, filter.sharedMesh);
        // Reading mesh makes a private copy the first time and puts it in place of the shared one,
        // so sharedMesh gives the copy from then on. The shared mesh must therefore be compared
        // before this line.
        var own = filter.mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.mesh);
        Assert.Same(own, filter.sharedMesh);
        // Had the copy kept the primitive's vertex array, this write would change every cube that
        // uses it.
        own.vertices[0] = new Vector3(9, 9, 9);
        Assert.NotEqual(new Vector3(9, 9, 9), shared.vertices[0]);

        // Instantiate passes on the same mesh, but not the ownership: reading mesh on the new
        // filter makes another copy. sharedMesh has to be read first here too.
        var copy = Objects.Instantiate(filter.gameObject).GetComponent<MeshFilter>()!;
        Assert.Same(own, copy.sharedMesh);
        Assert.NotSame(own, copy.mesh); // the copy asks for its own
    }

    [Fact]
    public void ZFlipMirrorsThroughTheScreenPlane()
    {
        // Three different angles and offsets fill the matrix with unlike values, so a missed or
        // misplaced sign shows up.
        var world = Matrix4x4.CreateFromQuaternion(Rotations.Euler(20, 30, 40)) * Matrix4x4.CreateTranslation(1, 2, 3);
        var s = Matrix4x4.CreateScale(1, 1, -1);
        var expected = s * world * s;
        // Scaling z by -1 on both sides negates the entries with just one index on z. The
        // translation (1, 2, 3) becomes (1, 2, -3), while the z-z entry is negated twice and
        // stays.
        var flipped = GlMatrices.FlipZ(world);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], flipped[r, c], 5);

        // Near and far planes map to the ends of GL's depth range.
        var p = Matrix4x4.Transpose(GlMatrices.Perspective(60, 0.5625f, 0.3f, 1000f));
        // The projections are laid out for column vectors and Vector4.Transform takes row vectors,
        // hence the transpose. GL's camera looks along -Z, so the near plane lies at z = -0.3.
        Assert.Equal(-1f, Depth(Vector4.Transform(new Vector4(0, 0, -0.3f, 1), p)), 4);
        Assert.Equal(1f, Depth(Vector4.Transform(new Vector4(0, 0, -1000f, 1), p)), 4);
        // Half the height is 5 and the aspect 0.5, so half the width is 2.5. The point (2.5, 5,
        // -11) is the far upper right corner and lands on (1, 1, 1) with w still 1.
        var o = Matrix4x4.Transpose(GlMatrices.Orthographic(5, 0.5f, 1f, 11f));
        Assert.Equal(-1f, Depth(Vector4.Transform(new Vector4(2.5f, 5, -1f, 1), o)), 4);
        Assert.Equal(new Vector4(1, 1, 1, 1), Vector4.Transform(new Vector4(2.5f, 5, -11f, 1), o));
    }

    /// <summary>
    /// Depth is what remains after the division by w, which for the perspective matrix grows with
    /// the distance.
    /// </summary>
    private static float Depth(Vector4 clip) => clip.Z / clip.W;
}
