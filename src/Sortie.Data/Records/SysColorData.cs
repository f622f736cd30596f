/*
 * Carries one color row in public mutable fields and pairs it with the schema used to load it. The
 * schema lists the columns in order, each with an element type and a list depth, and its factory
 * delegate reads those columns by index into a new object. Field, column entry and read call must
 * agree on position, type and depth, so inserting a column means renumbering the reads after it.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the color table, keyed by the colour id (boss turrets also use the fixed id 11121).</summary>
public sealed class SysColorData
{
    /// <summary>
    /// Column 0 is read independently of id in column 1; neither is derived from the other here.
    /// </summary>
    public uint unikey;
    public uint id;
    public string desc = "";
    public string name = "";
    public bool change_mat;
    public string mat_path = "";
    public int color_type;
    public string color_propertyname = "";
    /// <summary>
    /// A flat list of signed integers, unlike the three unsigned *_color lists below, so it is read
    /// with List&lt;int&gt;.
    /// </summary>
    public List<int> albedo = new();
    public float metallic;
    public float smoothness;
    public List<uint> floor_color = new();
    public List<uint> hull_color = new();
    public List<uint> pao_color = new();
    public string other = "";

    /// <summary>
    /// Indexes count from zero: albedo is the ninth entry, so its read is r.List&lt;int&gt;(8).
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysColorData", typeof(SysColorData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("change_mat", new FieldType(FieldElement.Boolean, 0)),
            new("mat_path", new FieldType(FieldElement.String, 0)),
            new("color_type", new FieldType(FieldElement.Int32, 0)),
            new("color_propertyname", new FieldType(FieldElement.String, 0)),
            new("albedo", new FieldType(FieldElement.Int32, 1)),
            new("metallic", new FieldType(FieldElement.Single, 0)),
            new("smoothness", new FieldType(FieldElement.Single, 0)),
            new("floor_color", new FieldType(FieldElement.UInt32, 1)),
            new("hull_color", new FieldType(FieldElement.UInt32, 1)),
            new("pao_color", new FieldType(FieldElement.UInt32, 1)),
            new("other", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysColorData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            desc = r.String(2),
            name = r.String(3),
            change_mat = r.Boolean(4),
            mat_path = r.String(5),
            color_type = r.Int32(6),
            color_propertyname = r.String(7),
            albedo = r.List<int>(8),
            metallic = r.Single(9),
            smoothness = r.Single(10),
            floor_color = r.List<uint>(11),
            hull_color = r.List<uint>(12),
            pao_color = r.List<uint>(13),
            other = r.String(14),
        });
}
