/*
 * Represents one boss part row, mostly text settings with a few flags, one float and two lists.
 * Schema lists the nineteen members in stored order and supplies the mapping that turns a stored
 * record into a new object. Because so many members share the String type, the compiler cannot
 * notice two of them being swapped in the mapping; only matching positions keep them right.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the aipart table, keyed by the first entry of the boss part's ai list.</summary>
public sealed class SysAipartData
{
    public uint unikey;
    public uint id;
    public string name = "";
    public bool setwithoutParent;
    public bool face_hero;
    /// <summary>
    /// Kept as text, like shoot_offset and deaf_offset; no parsing happens while the row is built.
    /// </summary>
    public string face_offset = "";
    /// <summary>
    /// The only numeric list in the row. Its entries are signed, so a reader must allow for
    /// negative values.
    /// </summary>
    public List<int> active_condition = new();
    public string live_active = "";
    public string shield_break_active = "";
    public string dead_active = "";
    public string shoot_active = "";
    public string live_animat = "";
    /// <summary>
    /// A Single in the middle of a run of strings: position 12, between live_animat at 11 and
    /// shoot_offset at 13.
    /// </summary>
    public float shoot_active_cd;
    public string shoot_offset = "";
    /// <summary>
    /// A list of names here, while the hit_name of SysAiData is one string. It is therefore
    /// declared as String with 1 and read with StringList.
    /// </summary>
    public List<string> hit_name = new();
    /// <summary>
    /// The spelling is part of the lookup key: IndexOf("hit_porperty") gives 15, and any other
    /// spelling gives -1.
    /// </summary>
    public string hit_porperty = "";
    public bool dead_gray;
    public string deaf_offset = "";
    public string shoot_animat = "";

    /// <summary>
    /// To add a member safely, append it after shoot_animat with index 19; putting it earlier means
    /// raising the index of each member behind it. Either way the order has to agree with the
    /// stored data.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysAipartData", typeof(SysAipartData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("setwithoutParent", new FieldType(FieldElement.Boolean, 0)),
            new("face_hero", new FieldType(FieldElement.Boolean, 0)),
            new("face_offset", new FieldType(FieldElement.String, 0)),
            new("active_condition", new FieldType(FieldElement.Int32, 1)),
            new("live_active", new FieldType(FieldElement.String, 0)),
            new("shield_break_active", new FieldType(FieldElement.String, 0)),
            new("dead_active", new FieldType(FieldElement.String, 0)),
            new("shoot_active", new FieldType(FieldElement.String, 0)),
            new("live_animat", new FieldType(FieldElement.String, 0)),
            new("shoot_active_cd", new FieldType(FieldElement.Single, 0)),
            new("shoot_offset", new FieldType(FieldElement.String, 0)),
            new("hit_name", new FieldType(FieldElement.String, 1)),
            new("hit_porperty", new FieldType(FieldElement.String, 0)),
            new("dead_gray", new FieldType(FieldElement.Boolean, 0)),
            new("deaf_offset", new FieldType(FieldElement.String, 0)),
            new("shoot_animat", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysAipartData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            name = r.String(2),
            setwithoutParent = r.Boolean(3),
            face_hero = r.Boolean(4),
            face_offset = r.String(5),
            active_condition = r.List<int>(6),
            live_active = r.String(7),
            shield_break_active = r.String(8),
            dead_active = r.String(9),
            shoot_active = r.String(10),
            live_animat = r.String(11),
            shoot_active_cd = r.Single(12),
            shoot_offset = r.String(13),
            hit_name = r.StringList(14),
            hit_porperty = r.String(15),
            dead_gray = r.Boolean(16),
            deaf_offset = r.String(17),
            shoot_animat = r.String(18),
        });
}
