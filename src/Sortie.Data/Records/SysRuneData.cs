/*
 * Holds one rune row as plain fields and describes how to load it. The nine column declarations
 * and the nine reads in the lambda are tied together only by position, so the two lists have to be
 * edited together.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the rune table, keyed by the rune id.</summary>
public sealed class SysRuneData
{
    public uint unikey;
    public uint id;
    public string name = "";
    public int level;
    public int type;
    public string resourceID = "";
    /// <summary>
    /// Declared with depth 1, which is why it is read as a list; the other columns here have depth
    /// 0 and hold a single value.
    /// </summary>
    public List<float> property = new();
    public int price;
    public int sell;

    /// <summary>
    /// A column inserted in the middle shifts the ones after it: a new one placed after level at 3
    /// would move type from 4 to 5 and sell from 8 to 9.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysRuneData", typeof(SysRuneData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("level", new FieldType(FieldElement.Int32, 0)),
            new("type", new FieldType(FieldElement.Int32, 0)),
            new("resourceID", new FieldType(FieldElement.String, 0)),
            new("property", new FieldType(FieldElement.Single, 1)),
            new("price", new FieldType(FieldElement.Int32, 0)),
            new("sell", new FieldType(FieldElement.Int32, 0)),
        ],
        r => new SysRuneData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            name = r.String(2),
            level = r.Int32(3),
            type = r.Int32(4),
            resourceID = r.String(5),
            property = r.List<float>(6),
            price = r.Int32(7),
            sell = r.Int32(8),
        });
}
