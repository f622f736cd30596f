/*
 * Holds one barrage row: bullet ids, angles, timing, offsets and tween settings. Schema records
 * the nineteen members in stored order, and its mapping reads each by that position into a new
 * object. The per-axis lists stay separate and their counts are not compared, so code that walks
 * them together has to guard its own indexing.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the barrage table, keyed by the barrage id.</summary>
public sealed class SysBarrageData
{
    public uint unikey;
    public uint id;
    public string name = "";
    /// <summary>
    /// Ids held as floats, so convert them before comparing with the uint ids of SysBulletData;
    /// whole numbers up to 16,777,216 convert exactly.
    /// </summary>
    public List<float> bullet_id = new();
    public uint angle_type;
    public List<float> init_a = new();
    public List<float> change_a = new();
    /// <summary>
    /// A single signed integer, while the length of SysArrayData is a list of floats; the two share
    /// only a name. Zero and negative values pass through unchecked.
    /// </summary>
    public int length;
    public float interval;
    public string fire = "";
    public string music = "";
    public bool offset_rotation;
    /// <summary>
    /// Offsets exist for x and z only, at positions 12 and 13, with no y list to go with them.
    /// </summary>
    public List<float> offset_x = new();
    public List<float> offset_z = new();
    public uint tween_type;
    public float tween_time;
    /// <summary>
    /// Stored between tween_time and the tween lists, at position 16, so tween_x and tween_z follow
    /// at 17 and 18.
    /// </summary>
    public uint tween_pos_id;
    public List<float> tween_x = new();
    public List<float> tween_z = new();

    /// <summary>
    /// The float lists all have the same declared type, so exchanging 5 and 6, for instance, would
    /// swap init_a and change_a without a compile error.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysBarrageData", typeof(SysBarrageData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("bullet_id", new FieldType(FieldElement.Single, 1)),
            new("angle_type", new FieldType(FieldElement.UInt32, 0)),
            new("init_a", new FieldType(FieldElement.Single, 1)),
            new("change_a", new FieldType(FieldElement.Single, 1)),
            new("length", new FieldType(FieldElement.Int32, 0)),
            new("interval", new FieldType(FieldElement.Single, 0)),
            new("fire", new FieldType(FieldElement.String, 0)),
            new("music", new FieldType(FieldElement.String, 0)),
            new("offset_rotation", new FieldType(FieldElement.Boolean, 0)),
            new("offset_x", new FieldType(FieldElement.Single, 1)),
            new("offset_z", new FieldType(FieldElement.Single, 1)),
            new("tween_type", new FieldType(FieldElement.UInt32, 0)),
            new("tween_time", new FieldType(FieldElement.Single, 0)),
            new("tween_pos_id", new FieldType(FieldElement.UInt32, 0)),
            new("tween_x", new FieldType(FieldElement.Single, 1)),
            new("tween_z", new FieldType(FieldElement.Single, 1)),
        ],
        r => new SysBarrageData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            name = r.String(2),
            bullet_id = r.List<float>(3),
            angle_type = r.UInt32(4),
            init_a = r.List<float>(5),
            change_a = r.List<float>(6),
            length = r.Int32(7),
            interval = r.Single(8),
            fire = r.String(9),
            music = r.String(10),
            offset_rotation = r.Boolean(11),
            offset_x = r.List<float>(12),
            offset_z = r.List<float>(13),
            tween_type = r.UInt32(14),
            tween_time = r.Single(15),
            tween_pos_id = r.UInt32(16),
            tween_x = r.List<float>(17),
            tween_z = r.List<float>(18),
        });
}
