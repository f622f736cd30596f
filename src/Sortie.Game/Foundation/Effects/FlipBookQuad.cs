/*
 * Builds a flat 100 by 100 mesh with one corner at the origin and puts it on the target's mesh
 * filter, if it has one.
 */
using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>The six-vertex quad the flip-book players draw on.</summary>
internal static class FlipBookQuad
{
    public static void Apply(GameObject target)
    {
        var filter = target.GetComponent<MeshFilter>();
        if (filter is null) return;
        // Two triangles that share no vertices, so two corners are listed twice.
        var mesh = new Mesh
        {
            vertices = [new(0, 0, 0), new(0, 100, 0), new(100, 100, 0), new(100, 100, 0), new(100, 0, 0), new(0, 0, 0)],
            uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 1), new(1, 0), new(0, 0)],
            triangles = [0, 1, 2, 3, 4, 5],
        };
        mesh.RecalculateBounds();
        filter.mesh = mesh;
    }
}
