/*
 * Represents one skill row and supplies the schema that creates it from a reader. The 17 columns
 * are matched to fields by position, 0 to 16. Numbers, flags and texts are stored as loaded, with
 * no check that a value suits the skill's type.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the skill table, keyed by the skill id (enemy behaviours also use the fixed ids 30191, 9901 and 9902).</summary>
public sealed class SysSkillData
{
    public uint unikey;
    public uint id;
    /// <summary>
    /// Signed, as is sub_type, while level and the ids are unsigned; comparing them with uint
    /// values elsewhere may need a cast.
    /// </summary>
    public int type;
    public int sub_type;
    public uint level;
    public bool power_up;
    public string desc = "";
    public string music = "";
    public string environment = "";
    public string name = "";
    public bool exclusive;
    /// <summary>
    /// A list and not a single number, and made of whole numbers, so an index is needed to obtain
    /// one value and fractions cannot be stored.
    /// </summary>
    public List<uint> cd = new();
    /// <summary>
    /// Parameters stay as text, which lets one column carry values of different kinds. Code that
    /// needs numbers has to parse them, and should do so with the invariant culture so that a
    /// decimal point reads the same on every system.
    /// </summary>
    public List<string> data = new();
    public string icon = "";
    public string icon2 = "";
    /// <summary>
    /// The spelling matches the column name in the schema, so correct both or neither.
    /// </summary>
    public string aniamt = "";
    public string barrage_picture = "";

    internal static readonly RecordSchema Schema = new(
        "SysSkillData", typeof(SysSkillData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("type", new FieldType(FieldElement.Int32, 0)),
            new("sub_type", new FieldType(FieldElement.Int32, 0)),
            new("level", new FieldType(FieldElement.UInt32, 0)),
            new("power_up", new FieldType(FieldElement.Boolean, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("music", new FieldType(FieldElement.String, 0)),
            new("environment", new FieldType(FieldElement.String, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("exclusive", new FieldType(FieldElement.Boolean, 0)),
            new("cd", new FieldType(FieldElement.UInt32, 1)),
            new("data", new FieldType(FieldElement.String, 1)),
            new("icon", new FieldType(FieldElement.String, 0)),
            new("icon2", new FieldType(FieldElement.String, 0)),
            new("aniamt", new FieldType(FieldElement.String, 0)),
            new("barrage_picture", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysSkillData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            type = r.Int32(2),
            sub_type = r.Int32(3),
            level = r.UInt32(4),
            power_up = r.Boolean(5),
            desc = r.String(6),
            music = r.String(7),
            environment = r.String(8),
            name = r.String(9),
            exclusive = r.Boolean(10),
            cd = r.List<uint>(11),
            data = r.StringList(12),
            icon = r.String(13),
            icon2 = r.String(14),
            aniamt = r.String(15),
            barrage_picture = r.String(16),
        });
}
