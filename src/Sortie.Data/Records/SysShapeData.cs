/*
 * Loads one shape row of five columns into two flat lists plus its identifying fields, with the
 * lambda reading by declared position.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the shape table, keyed by the row id.</summary>
public sealed class SysShapeData
{
    public uint unikey;
    public uint id;
    public string name = "";
    /// <summary>
    /// Depth 1 gives a plain run of floats with no grouping into points, so code that uses it must
    /// know how many numbers make up one vertex.
    /// </summary>
    public List<float> vertexs = new();
    public List<uint> line = new();

    internal static readonly RecordSchema Schema = new(
        "SysShapeData", typeof(SysShapeData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("vertexs", new FieldType(FieldElement.Single, 1)),
            new("line", new FieldType(FieldElement.UInt32, 1)),
        ],
        r => new SysShapeData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            name = r.String(2),
            vertexs = r.List<float>(3),
            line = r.List<uint>(4),
        });
}
