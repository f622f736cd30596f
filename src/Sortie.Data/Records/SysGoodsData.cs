/*
 * Holds one goods row and the schema that loads it, in which the order of the column array fixes
 * the index used by each read in the factory.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the goods table, keyed by the goods id.</summary>
public sealed class SysGoodsData
{
    public uint unikey;
    public uint id;
    public string lan = "";
    public string name = "";
    public string resourceID = "";
    /// <summary>
    /// Signed elements, unlike the unsigned list in other, so the two reads use different type
    /// arguments.
    /// </summary>
    public List<int> size = new();
    public uint type;
    /// <summary>
    /// Unsigned list here, though the color record has a string of the same name and the monster
    /// record a nested list; code cannot treat them alike.
    /// </summary>
    public List<uint> other = new();

    internal static readonly RecordSchema Schema = new(
        "SysGoodsData", typeof(SysGoodsData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("lan", new FieldType(FieldElement.String, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("resourceID", new FieldType(FieldElement.String, 0)),
            new("size", new FieldType(FieldElement.Int32, 1)),
            new("type", new FieldType(FieldElement.UInt32, 0)),
            new("other", new FieldType(FieldElement.UInt32, 1)),
        ],
        r => new SysGoodsData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            lan = r.String(2),
            name = r.String(3),
            resourceID = r.String(4),
            size = r.List<int>(5),
            type = r.UInt32(6),
            other = r.List<uint>(7),
        });
}
