/*
 * Carries one role row as public mutable fields, with the static schema that describes and builds
 * it. The schema declares thirty-five columns, and its factory reads indexes 0 to 34 with the
 * method that matches each column's element type and depth. Skills, weapons, heads and drops are
 * held as plain numbers or strings rather than as linked records, so consumers resolve them
 * separately.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the role table, keyed by role id × 1000 + skin.</summary>
public sealed class SysRoleData
{
    public uint unikey;
    /// <summary>
    /// Stored apart from skinID. By the key formula in the summary, id 12 with skinID 3 gives
    /// 12003; a skinID of 1000 or more would run into the next id's range.
    /// </summary>
    public uint id;
    public uint skinID;
    public string name = "";
    public string resourceID = "";
    public string change_effect = "";
    public string iconID = "";
    public string show_action = "";
    public uint fight_action_index;
    public uint init_level;
    public bool isOpen;
    /// <summary>
    /// The number and property_string come from two columns, 11 and 12; changing one at run time
    /// does not update the other.
    /// </summary>
    public uint property;
    public string property_string = "";
    public int sort;
    /// <summary>
    /// The record's only nested list, with signed elements, hence ListList&lt;int&gt;; inner lists
    /// may differ in length.
    /// </summary>
    public List<List<int>> ability = new();
    public uint collect_value;
    public List<int> probability = new();
    public List<uint> get_desc = new();
    public List<uint> mode = new();
    public int job;
    /// <summary>
    /// Three shapes sit side by side: skill and awaken_skill are unsigned lists, while
    /// passive_skill is a single string with its numbers in the signed list passive_skill_value.
    /// Code written for one does not carry over to the others.
    /// </summary>
    public List<uint> skill = new();
    public string passive_skill = "";
    public List<int> passive_skill_value = new();
    public List<uint> awaken_skill = new();
    public List<int> active_info = new();
    public string dead_music = "";
    public string dead_effect = "";
    public float fight_scale;
    /// <summary>
    /// Holds integers even though fight_scale just above is a float, so fractional values cannot be
    /// represented in this list.
    /// </summary>
    public List<int> fight_rotation = new();
    public uint default_weapon;
    public uint default_fuweapon;
    public uint default_head;
    public List<uint> enhance_weapon = new();
    public uint drop_id;
    /// <summary>
    /// Column 34, apart from the other default_* numbers at 29 to 31, because enhance_weapon and
    /// drop_id lie between them. It is also distinct from skinID, which is read from column 2.
    /// </summary>
    public uint default_skin;

    /// <summary>
    /// When adding a column, the end is the simplest place: the new entry takes index 35 and no
    /// existing read changes. Inserting one after skinID instead would raise the index of the
    /// thirty-two reads from name onward by one.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysRoleData", typeof(SysRoleData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("skinID", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("resourceID", new FieldType(FieldElement.String, 0)),
            new("change_effect", new FieldType(FieldElement.String, 0)),
            new("iconID", new FieldType(FieldElement.String, 0)),
            new("show_action", new FieldType(FieldElement.String, 0)),
            new("fight_action_index", new FieldType(FieldElement.UInt32, 0)),
            new("init_level", new FieldType(FieldElement.UInt32, 0)),
            new("isOpen", new FieldType(FieldElement.Boolean, 0)),
            new("property", new FieldType(FieldElement.UInt32, 0)),
            new("property_string", new FieldType(FieldElement.String, 0)),
            new("sort", new FieldType(FieldElement.Int32, 0)),
            new("ability", new FieldType(FieldElement.Int32, 2)),
            new("collect_value", new FieldType(FieldElement.UInt32, 0)),
            new("probability", new FieldType(FieldElement.Int32, 1)),
            new("get_desc", new FieldType(FieldElement.UInt32, 1)),
            new("mode", new FieldType(FieldElement.UInt32, 1)),
            new("job", new FieldType(FieldElement.Int32, 0)),
            new("skill", new FieldType(FieldElement.UInt32, 1)),
            new("passive_skill", new FieldType(FieldElement.String, 0)),
            new("passive_skill_value", new FieldType(FieldElement.Int32, 1)),
            new("awaken_skill", new FieldType(FieldElement.UInt32, 1)),
            new("active_info", new FieldType(FieldElement.Int32, 1)),
            new("dead_music", new FieldType(FieldElement.String, 0)),
            new("dead_effect", new FieldType(FieldElement.String, 0)),
            new("fight_scale", new FieldType(FieldElement.Single, 0)),
            new("fight_rotation", new FieldType(FieldElement.Int32, 1)),
            new("default_weapon", new FieldType(FieldElement.UInt32, 0)),
            new("default_fuweapon", new FieldType(FieldElement.UInt32, 0)),
            new("default_head", new FieldType(FieldElement.UInt32, 0)),
            new("enhance_weapon", new FieldType(FieldElement.UInt32, 1)),
            new("drop_id", new FieldType(FieldElement.UInt32, 0)),
            new("default_skin", new FieldType(FieldElement.UInt32, 0)),
        ],
        r => new SysRoleData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            skinID = r.UInt32(2),
            name = r.String(3),
            resourceID = r.String(4),
            change_effect = r.String(5),
            iconID = r.String(6),
            show_action = r.String(7),
            fight_action_index = r.UInt32(8),
            init_level = r.UInt32(9),
            isOpen = r.Boolean(10),
            property = r.UInt32(11),
            property_string = r.String(12),
            sort = r.Int32(13),
            ability = r.ListList<int>(14),
            collect_value = r.UInt32(15),
            probability = r.List<int>(16),
            get_desc = r.List<uint>(17),
            mode = r.List<uint>(18),
            job = r.Int32(19),
            skill = r.List<uint>(20),
            passive_skill = r.String(21),
            passive_skill_value = r.List<int>(22),
            awaken_skill = r.List<uint>(23),
            active_info = r.List<int>(24),
            dead_music = r.String(25),
            dead_effect = r.String(26),
            fight_scale = r.Single(27),
            fight_rotation = r.List<int>(28),
            default_weapon = r.UInt32(29),
            default_fuweapon = r.UInt32(30),
            default_head = r.UInt32(31),
            enhance_weapon = r.List<uint>(32),
            drop_id = r.UInt32(33),
            default_skin = r.UInt32(34),
        });
}
