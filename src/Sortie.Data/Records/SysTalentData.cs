/*
 * Holds one talent row and the schema that produces it. The schema declares 14 columns and the
 * lambda reads the same positions, 0 to 13, choosing the call by element type and depth. Four of
 * the columns are flat lists; the rest are single values.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the talent table, keyed by the talent id.</summary>
public sealed class SysTalentData
{
    public uint unikey;
    public uint id;
    public string name = "";
    public uint type;
    public int learn_num;
    public string icon = "";
    /// <summary>
    /// Starts as an empty list, so a record made directly with new can be looped over without a
    /// null test; the schema's lambda replaces that list with the reader's result.
    /// </summary>
    public List<uint> except = new();
    public List<uint> mode = new();
    public uint condition;
    public uint index;
    /// <summary>
    /// Unsigned, while the value list after it is signed and so can hold negative amounts. Nothing
    /// here ensures that both have the same number of entries, so check each before using one index
    /// for both.
    /// </summary>
    public List<uint> price = new();
    public List<int> value = new();
    public string desc = "";
    public string valuedesc = "";

    internal static readonly RecordSchema Schema = new(
        "SysTalentData", typeof(SysTalentData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("type", new FieldType(FieldElement.UInt32, 0)),
            new("learn_num", new FieldType(FieldElement.Int32, 0)),
            new("icon", new FieldType(FieldElement.String, 0)),
            new("except", new FieldType(FieldElement.UInt32, 1)),
            new("mode", new FieldType(FieldElement.UInt32, 1)),
            new("condition", new FieldType(FieldElement.UInt32, 0)),
            new("index", new FieldType(FieldElement.UInt32, 0)),
            new("price", new FieldType(FieldElement.UInt32, 1)),
            new("value", new FieldType(FieldElement.Int32, 1)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("valuedesc", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysTalentData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            name = r.String(2),
            type = r.UInt32(3),
            learn_num = r.Int32(4),
            icon = r.String(5),
            except = r.List<uint>(6),
            mode = r.List<uint>(7),
            condition = r.UInt32(8),
            index = r.UInt32(9),
            price = r.List<uint>(10),
            value = r.List<int>(11),
            desc = r.String(12),
            valuedesc = r.String(13),
        });
}
