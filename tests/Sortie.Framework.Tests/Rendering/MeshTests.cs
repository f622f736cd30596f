/*
 * Checks that Mesh.RecalculateNormals derives normals from the triangles, reuses its array while
 * the vertex count stays the same, and gives vertices without a triangle a fixed direction.
 */
using System.Numerics;
using Sortie.Testing;

namespace Sortie.Framework.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// For the first triangle (0, length, 0) × (1, 0, 0) is (0, 0, -length), and the second gives
    /// the same, so the unit normal is -Z for any positive length.
    /// </summary>
    private static Mesh Quad(float length) => new()
    {
        vertices = [new(0, 0, 0), new(0, length, 0), new(1, 0, 0), new(1, length, 0)],
        triangles = [0, 1, 2, 2, 1, 3],
    };

    [Fact]
    public void NormalsAreRecomputedIntoTheKeptArrayWhileTheVertexCountHolds()
    {
        var mesh = Quad(22);
        mesh.RecalculateNormals();
        var kept = mesh.normals;
        Assert.All(kept, n => Assert.Equal(-Vector3.UnitZ, n));
        // A copy is stretched so that the mesh receives a different array of equal length.
        var stretched = (Vector3[])mesh.vertices.Clone();
        for (int i = 0; i < stretched.Length; i++) stretched[i].Y *= 4;
        int version = mesh.version;
        mesh.vertices = stretched;
        mesh.RecalculateNormals();
        Assert.Same(kept, mesh.normals);
        Assert.All(mesh.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.True(mesh.version > version);
        Assert.Equal(0, Allocation.LeastPerRound(mesh.RecalculateNormals));
        // a new vertex count gets a new array of its size
        mesh.vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)];
        mesh.triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        Assert.Equal(3, mesh.normals.Length);
        Assert.Equal(4, kept.Length);
    }

    [Fact]
    public void AFacelessVertexPointsUp()
    {
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(0, 1, 0)] };
        // Wrong normals are set first, so the result cannot be a leftover.
        mesh.normals = [new(5, 5, 5), new(5, 5, 5)];
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
