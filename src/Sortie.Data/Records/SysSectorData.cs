/*
 * Carries one sector row and the schema that loads it. Fourteen columns are declared in order, and
 * the lambda reads positions 0 to 13 into the fields of a new record. Scalars and flat lists are
 * mixed, so the depth in a declaration must agree with the reader call used for that position.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the sector table, keyed by the sector id.</summary>
public sealed class SysSectorData
{
    /// <summary>
    /// Key and id are separate columns read from positions 0 and 1; nothing here checks that they
    /// agree.
    /// </summary>
    public uint unikey;
    public uint id;
    public string name = "";
    public uint property;
    public string resourceID = "";
    public uint pos;
    public uint size;
    public bool isOpen;
    /// <summary>
    /// The only float column of this row, with depth 1. The spelling is the same in the field and
    /// in the column name, so a rename has to cover both.
    /// </summary>
    public List<float> enluer = new();
    public uint levelup_cost;
    public List<uint> collect = new();
    /// <summary>
    /// Unsigned, so it cannot hold a negative marker such as -1, and subtracting past zero in
    /// unchecked code wraps to a large number.
    /// </summary>
    public uint next;
    public List<uint> active_info = new();
    public string desc = "";

    /// <summary>
    /// Changing a field's type takes three edits: the field, its FieldType and the reader call at
    /// its position.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysSectorData", typeof(SysSectorData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("property", new FieldType(FieldElement.UInt32, 0)),
            new("resourceID", new FieldType(FieldElement.String, 0)),
            new("pos", new FieldType(FieldElement.UInt32, 0)),
            new("size", new FieldType(FieldElement.UInt32, 0)),
            new("isOpen", new FieldType(FieldElement.Boolean, 0)),
            new("enluer", new FieldType(FieldElement.Single, 1)),
            new("levelup_cost", new FieldType(FieldElement.UInt32, 0)),
            new("collect", new FieldType(FieldElement.UInt32, 1)),
            new("next", new FieldType(FieldElement.UInt32, 0)),
            new("active_info", new FieldType(FieldElement.UInt32, 1)),
            new("desc", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysSectorData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            name = r.String(2),
            property = r.UInt32(3),
            resourceID = r.String(4),
            pos = r.UInt32(5),
            size = r.UInt32(6),
            isOpen = r.Boolean(7),
            enluer = r.List<float>(8),
            levelup_cost = r.UInt32(9),
            collect = r.List<uint>(10),
            next = r.UInt32(11),
            active_info = r.List<uint>(12),
            desc = r.String(13),
        });
}
