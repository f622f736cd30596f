using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// A generated mesh for templates: gives the mesh filter on its object a flat two-sided strip one unit
/// wide along x and <see cref="length"/> long along mesh y from <see cref="start"/>. Beams whose vertices
/// are stretched at run time need one that starts at their muzzle (a primitive is centred and one unit long).
/// </summary>
public sealed class StripMesh : Behaviour
{
    public float length = 22f;
    public float start;

    protected internal override void Awake()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter is null)
        {
            DebugLog.Error($"StripMesh on \"{gameObject.name}\": no mesh filter to fill");
            return;
        }
        filter.sharedMesh = Build(start, length);
    }

    public static Mesh Build(float start, float length)
    {
        float y0 = start, y1 = start + length;
        var mesh = new Mesh
        {
            name = "strip",
            vertices = [new(-0.5f, y0, 0), new(-0.5f, y1, 0), new(0.5f, y0, 0), new(0.5f, y1, 0)],
            uv = [new(0, 0), new(0, 1), new(1, 0), new(1, 1)],
            // both windings: the strip shows from either side
            triangles = [0, 1, 2, 2, 1, 3, 0, 2, 1, 2, 3, 1],
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
