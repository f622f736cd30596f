/*
 * Carries one drop row in public mutable fields, together with the static schema that describes
 * its columns and builds it. The factory delegate takes a reader positioned on a row and fetches
 * values by column index, so the order of the column array is what gives each index its meaning.
 * The field initializers matter only for objects created without the factory, which assigns each
 * field itself.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the drop table, keyed by the drop id.</summary>
public sealed class SysDropData
{
    public uint unikey;
    public uint id;
    public string desc = "";
    public string remarks = "";
    public string resourcesID = "";
    public bool cycle;
    /// <summary>
    /// The eat and type codes are signed integers here, while other records store their type column
    /// as unsigned; comparing the two kinds needs a cast.
    /// </summary>
    public int eat_type;
    public int eat_range;
    public string eat_aniamtor = "";
    public int type;
    public int sub_type;
    public string random = "";
    public string music = "";
    public string dead_effect = "";
    public string dead_aniamtor = "";
    public float live_time;
    public float full_ratio;
    public bool awalys_showname;
    /// <summary>
    /// Depth 1 in the schema, so it arrives as a float list of whatever length the row holds; check
    /// the count before indexing.
    /// </summary>
    public List<float> name_offset = new();
    public bool start_drop;
    public float scale;
    public List<uint> value = new();

    /// <summary>
    /// The twenty-two entries take indexes 0 to 21. Neighbours of one type, such as live_time at 15
    /// and full_ratio at 16, can be swapped without a compile error, so compare both halves when
    /// editing.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysDropData", typeof(SysDropData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("remarks", new FieldType(FieldElement.String, 0)),
            new("resourcesID", new FieldType(FieldElement.String, 0)),
            new("cycle", new FieldType(FieldElement.Boolean, 0)),
            new("eat_type", new FieldType(FieldElement.Int32, 0)),
            new("eat_range", new FieldType(FieldElement.Int32, 0)),
            new("eat_aniamtor", new FieldType(FieldElement.String, 0)),
            new("type", new FieldType(FieldElement.Int32, 0)),
            new("sub_type", new FieldType(FieldElement.Int32, 0)),
            new("random", new FieldType(FieldElement.String, 0)),
            new("music", new FieldType(FieldElement.String, 0)),
            new("dead_effect", new FieldType(FieldElement.String, 0)),
            new("dead_aniamtor", new FieldType(FieldElement.String, 0)),
            new("live_time", new FieldType(FieldElement.Single, 0)),
            new("full_ratio", new FieldType(FieldElement.Single, 0)),
            new("awalys_showname", new FieldType(FieldElement.Boolean, 0)),
            new("name_offset", new FieldType(FieldElement.Single, 1)),
            new("start_drop", new FieldType(FieldElement.Boolean, 0)),
            new("scale", new FieldType(FieldElement.Single, 0)),
            new("value", new FieldType(FieldElement.UInt32, 1)),
        ],
        r => new SysDropData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            desc = r.String(2),
            remarks = r.String(3),
            resourcesID = r.String(4),
            cycle = r.Boolean(5),
            eat_type = r.Int32(6),
            eat_range = r.Int32(7),
            eat_aniamtor = r.String(8),
            type = r.Int32(9),
            sub_type = r.Int32(10),
            random = r.String(11),
            music = r.String(12),
            dead_effect = r.String(13),
            dead_aniamtor = r.String(14),
            live_time = r.Single(15),
            full_ratio = r.Single(16),
            awalys_showname = r.Boolean(17),
            name_offset = r.List<float>(18),
            start_drop = r.Boolean(19),
            scale = r.Single(20),
            value = r.List<uint>(21),
        });
}
