/*
 * Carries one monster row, the widest record here, as public mutable fields plus the schema that
 * loads it. The schema's column array declares forty-eight columns by name, element type and list
 * depth, and its factory reads indexes 0 to 47 into a new object. Depth decides the reader method:
 * scalar calls for 0, List or StringList for 1, and ListList or StringListList for 2. Instances
 * hold plain data with no validation, and a change made through one reference is visible to other
 * holders of the same object.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the monster table, keyed by the monster id.</summary>
public sealed class SysMonsterData
{
    public uint unikey;
    public uint id;
    public string desc = "";
    /// <summary>
    /// Signed, so subtracting more than the remaining amount gives a negative value instead of
    /// wrapping round; tests for depletion should compare with zero or less.
    /// </summary>
    public int hp;
    public int defance;
    /// <summary>
    /// Columns 5 and 6 are two separate floats, damage and hit_damage, so code must pick the one it
    /// means; neither is computed from the other here.
    /// </summary>
    public float damage;
    public float hit_damage;
    public uint groupType;
    public string desc2 = "";
    public string resourcesID = "";
    /// <summary>
    /// Depth 2, a list of lists. Data such as [[1,2],[3]] has an outer count of 2 and inner counts
    /// of 2 and 1, and nothing here requires equal inner lengths.
    /// </summary>
    public List<List<uint>> sector_info = new();
    /// <summary>
    /// A flat list of numbers at column 11, while ai_param at column 12 is nested strings. The
    /// record does not enforce that the two have matching counts.
    /// </summary>
    public List<uint> ai = new();
    public List<List<string>> ai_param = new();
    public string enler = "";
    public bool face_camera;
    public List<string> shootpoint_url = new();
    public string shoot_animat = "";
    public bool show_hit_effect;
    public bool ignore_inview;
    public int bullet_fall_type;
    public bool animat_grow;
    /// <summary>
    /// Depth 1, unlike dead_info just below, which has depth 2; one is read with StringList and the
    /// other with StringListList.
    /// </summary>
    public List<string> hit_info = new();
    public List<List<string>> dead_info = new();
    public int dead_action;
    /// <summary>
    /// Precedes shoot_points in the column order, at 24 against 25. Both are unsigned lists, so
    /// exchanging the indexes would compile and silently hand each field the other's data.
    /// </summary>
    public List<uint> shoot_points_mode4 = new();
    public List<uint> shoot_points = new();
    public uint type;
    public uint sub_type;
    public uint hurteffect_scale;
    public bool ignore_scale;
    public float buff_scale_ratio;
    public uint init_status;
    /// <summary>
    /// The numbers and the strings in color_path come from separate columns, 32 and 33, so a row
    /// can supply lists of different lengths.
    /// </summary>
    public List<uint> color = new();
    public List<string> color_path = new();
    /// <summary>
    /// Unsigned, so arithmetic that goes below zero wraps in an unchecked context: 5 minus 6 gives
    /// 4294967295. Convert to a signed type before subtracting.
    /// </summary>
    public uint score;
    public List<uint> reject_buff = new();
    public List<uint> born_buff = new();
    public float born_invincible_time;
    /// <summary>
    /// A list of strings, as is dead_effect, whereas the role record stores a single string under
    /// each of these two names.
    /// </summary>
    public List<string> dead_music = new();
    public List<string> dead_effect = new();
    public string dead_keep_effect = "";
    public string born_invincible_effect = "";
    public string hit_effect = "";
    public uint blood_type;
    public List<float> blood_offset = new();
    public List<float> blood_size = new();
    /// <summary>
    /// Nested unsigned lists, read with ListList&lt;uint&gt;; the goods record's field of the same
    /// name is only one level deep.
    /// </summary>
    public List<List<uint>> other = new();
    /// <summary>
    /// Holds ids to look up as monsterdrop rows, not the drops themselves; the lookup is left to
    /// the consumer.
    /// </summary>
    public List<uint> drop_info = new();

    /// <summary>
    /// To check an edit, count entries from zero: sector_info is the eleventh, so index 10, and
    /// drop_info is the last, at 47. Removing an entry before the end lowers the index of each
    /// later column, and the factory's numbers must drop with it.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysMonsterData", typeof(SysMonsterData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("hp", new FieldType(FieldElement.Int32, 0)),
            new("defance", new FieldType(FieldElement.Int32, 0)),
            new("damage", new FieldType(FieldElement.Single, 0)),
            new("hit_damage", new FieldType(FieldElement.Single, 0)),
            new("groupType", new FieldType(FieldElement.UInt32, 0)),
            new("desc2", new FieldType(FieldElement.String, 0)),
            new("resourcesID", new FieldType(FieldElement.String, 0)),
            new("sector_info", new FieldType(FieldElement.UInt32, 2)),
            new("ai", new FieldType(FieldElement.UInt32, 1)),
            new("ai_param", new FieldType(FieldElement.String, 2)),
            new("enler", new FieldType(FieldElement.String, 0)),
            new("face_camera", new FieldType(FieldElement.Boolean, 0)),
            new("shootpoint_url", new FieldType(FieldElement.String, 1)),
            new("shoot_animat", new FieldType(FieldElement.String, 0)),
            new("show_hit_effect", new FieldType(FieldElement.Boolean, 0)),
            new("ignore_inview", new FieldType(FieldElement.Boolean, 0)),
            new("bullet_fall_type", new FieldType(FieldElement.Int32, 0)),
            new("animat_grow", new FieldType(FieldElement.Boolean, 0)),
            new("hit_info", new FieldType(FieldElement.String, 1)),
            new("dead_info", new FieldType(FieldElement.String, 2)),
            new("dead_action", new FieldType(FieldElement.Int32, 0)),
            new("shoot_points_mode4", new FieldType(FieldElement.UInt32, 1)),
            new("shoot_points", new FieldType(FieldElement.UInt32, 1)),
            new("type", new FieldType(FieldElement.UInt32, 0)),
            new("sub_type", new FieldType(FieldElement.UInt32, 0)),
            new("hurteffect_scale", new FieldType(FieldElement.UInt32, 0)),
            new("ignore_scale", new FieldType(FieldElement.Boolean, 0)),
            new("buff_scale_ratio", new FieldType(FieldElement.Single, 0)),
            new("init_status", new FieldType(FieldElement.UInt32, 0)),
            new("color", new FieldType(FieldElement.UInt32, 1)),
            new("color_path", new FieldType(FieldElement.String, 1)),
            new("score", new FieldType(FieldElement.UInt32, 0)),
            new("reject_buff", new FieldType(FieldElement.UInt32, 1)),
            new("born_buff", new FieldType(FieldElement.UInt32, 1)),
            new("born_invincible_time", new FieldType(FieldElement.Single, 0)),
            new("dead_music", new FieldType(FieldElement.String, 1)),
            new("dead_effect", new FieldType(FieldElement.String, 1)),
            new("dead_keep_effect", new FieldType(FieldElement.String, 0)),
            new("born_invincible_effect", new FieldType(FieldElement.String, 0)),
            new("hit_effect", new FieldType(FieldElement.String, 0)),
            new("blood_type", new FieldType(FieldElement.UInt32, 0)),
            new("blood_offset", new FieldType(FieldElement.Single, 1)),
            new("blood_size", new FieldType(FieldElement.Single, 1)),
            new("other", new FieldType(FieldElement.UInt32, 2)),
            new("drop_info", new FieldType(FieldElement.UInt32, 1)),
        ],
        r => new SysMonsterData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            desc = r.String(2),
            hp = r.Int32(3),
            defance = r.Int32(4),
            damage = r.Single(5),
            hit_damage = r.Single(6),
            groupType = r.UInt32(7),
            desc2 = r.String(8),
            resourcesID = r.String(9),
            sector_info = r.ListList<uint>(10),
            ai = r.List<uint>(11),
            ai_param = r.StringListList(12),
            enler = r.String(13),
            face_camera = r.Boolean(14),
            shootpoint_url = r.StringList(15),
            shoot_animat = r.String(16),
            show_hit_effect = r.Boolean(17),
            ignore_inview = r.Boolean(18),
            bullet_fall_type = r.Int32(19),
            animat_grow = r.Boolean(20),
            hit_info = r.StringList(21),
            dead_info = r.StringListList(22),
            dead_action = r.Int32(23),
            shoot_points_mode4 = r.List<uint>(24),
            shoot_points = r.List<uint>(25),
            type = r.UInt32(26),
            sub_type = r.UInt32(27),
            hurteffect_scale = r.UInt32(28),
            ignore_scale = r.Boolean(29),
            buff_scale_ratio = r.Single(30),
            init_status = r.UInt32(31),
            color = r.List<uint>(32),
            color_path = r.StringList(33),
            score = r.UInt32(34),
            reject_buff = r.List<uint>(35),
            born_buff = r.List<uint>(36),
            born_invincible_time = r.Single(37),
            dead_music = r.StringList(38),
            dead_effect = r.StringList(39),
            dead_keep_effect = r.String(40),
            born_invincible_effect = r.String(41),
            hit_effect = r.String(42),
            blood_type = r.UInt32(43),
            blood_offset = r.List<float>(44),
            blood_size = r.List<float>(45),
            other = r.ListList<uint>(46),
            drop_info = r.List<uint>(47),
        });
}
