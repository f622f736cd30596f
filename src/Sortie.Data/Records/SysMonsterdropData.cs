/*
 * Holds one monsterdrop row: a signed type code and five separate lists of unsigned numbers. The
 * schema declares nine columns, and its factory reads them by position into a new object. The
 * lists stay as raw numbers, so their interpretation belongs to the code that uses the row.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the monsterdrop table, keyed by the ids listed in a monster row's drop_info.</summary>
public sealed class SysMonsterdropData
{
    public uint unikey;
    public uint id;
    public string desc = "";
    public int type;
    /// <summary>
    /// The info number is not the column index: info1 is read from index 4 and info5 from index 8,
    /// an offset of three.
    /// </summary>
    public List<uint> info1 = new();
    public List<uint> info2 = new();
    public List<uint> info3 = new();
    public List<uint> info4 = new();
    public List<uint> info5 = new();

    internal static readonly RecordSchema Schema = new(
        "SysMonsterdropData", typeof(SysMonsterdropData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("type", new FieldType(FieldElement.Int32, 0)),
            new("info1", new FieldType(FieldElement.UInt32, 1)),
            new("info2", new FieldType(FieldElement.UInt32, 1)),
            new("info3", new FieldType(FieldElement.UInt32, 1)),
            new("info4", new FieldType(FieldElement.UInt32, 1)),
            new("info5", new FieldType(FieldElement.UInt32, 1)),
        ],
        r => new SysMonsterdropData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            desc = r.String(2),
            type = r.Int32(3),
            info1 = r.List<uint>(4),
            info2 = r.List<uint>(5),
            info3 = r.List<uint>(6),
            info4 = r.List<uint>(7),
            info5 = r.List<uint>(8),
        });
}
