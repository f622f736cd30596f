using System.Numerics;
using Sortie.Data.Records;

namespace Sortie.Game.Enemies;

/// <summary>One shape of the shape table with its corners as vectors.</summary>
public sealed class ShapeDate
{
    public readonly SysShapeData shapeData;
    public readonly List<Vector3> vertexs;

    public ShapeDate(SysShapeData shapeData)
    {
        this.shapeData = shapeData;
        var v = shapeData.vertexs;
        vertexs = new List<Vector3>(v.Count / 3);
        // a trailing partial triple is ignored
        for (int i = 0; i + 2 < v.Count; i += 3) vertexs.Add(new Vector3(v[i], v[i + 1], v[i + 2]));
    }
}
