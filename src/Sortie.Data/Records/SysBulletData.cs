/*
 * Holds one bullet row, the widest of these records, covering behavior, damage, movement, shooting
 * points, effects and sounds. Schema lists the 42 members with element type and list depth, and
 * its mapping reads positions 0 to 41 into a new object. RecordSchema uses the same list to answer
 * lookups by name, so the list serves both by-name and by-position access. Nothing validates the
 * values or compares related lists, so those checks belong to the code that uses the row.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the bullet table, keyed by the bullet id (the fixed id 31001 is an item of the enemy laser net).</summary>
public sealed class SysBulletData
{
    public uint unikey;
    /// <summary>
    /// Stored between unikey and id, so id is at position 2 here and not at 1 as in the other
    /// records. Code that needs the id by position should ask IndexOf("id").
    /// </summary>
    public string desc = "";
    public uint id;
    public string resourcesID = "";
    public bool is_color;
    public float scale;
    public int type;
    /// <summary>
    /// A flat list of signed numbers, next to ai_data, which is a list of float lists. If the two
    /// are matched by index, their counts must be checked first, as the mapping does not compare
    /// them.
    /// </summary>
    public List<int> ai_type = new();
    public List<List<float>> ai_data = new();
    /// <summary>
    /// Signed like type and damage_type, while crit_type is unsigned; keep the read call in step
    /// with the declared element when changing any of them.
    /// </summary>
    public int hurt_type;
    public int damage_type;
    public bool ignore_scale;
    public bool ignore_grow;
    public float trail_delay;
    public bool y_not_zero;
    public bool face_camera;
    public bool always_exist;
    /// <summary>
    /// A list, so one bullet can name several entries, and an empty list names none.
    /// </summary>
    public List<uint> buff = new();
    public float crit;
    public uint crit_type;
    /// <summary>
    /// Whole unsigned numbers, although crit itself is a Single; a fraction cannot be stored here.
    /// </summary>
    public List<uint> crit_value = new();
    public List<float> follow_time = new();
    public List<string> animat_info = new();
    public float last_time;
    /// <summary>
    /// Each inner list is its own group of floats, and its length is not checked, so test both the
    /// outer and the inner count before indexing.
    /// </summary>
    public List<List<float>> shoot_point = new();
    /// <summary>
    /// Has the same shape as shoot_point and sits right after it, at 25 against 24. An empty list
    /// is not replaced by shoot_point here.
    /// </summary>
    public List<List<float>> shoot_point_diff1 = new();
    public string shoot_animat = "";
    /// <summary>
    /// A flat list, while speed_curve is nested; dir_speed and dir_curve repeat that pattern. The
    /// four alternate at positions 27 to 30, so the read calls alternate between List and ListList.
    /// </summary>
    public List<float> speed = new();
    public List<List<float>> speed_curve = new();
    public List<float> dir_speed = new();
    public List<List<float>> dir_curve = new();
    public List<float> random_dir = new();
    /// <summary>
    /// A single Boolean between two float lists, random_dir at 31 and random_scale at 33.
    /// </summary>
    public bool random_child;
    public List<float> random_scale = new();
    public string fire_effect = "";
    public bool fire_follow;
    public string dead_effect = "";
    /// <summary>
    /// An Int32 among the effect names: position 37, between dead_effect and away_effect.
    /// </summary>
    public int hit_point_type;
    public string away_effect = "";
    public string hit_effect = "";
    /// <summary>
    /// Text even though the name ends in id, so compare it as a string. It is separate from music,
    /// which follows at 41.
    /// </summary>
    public string hit_music_id = "";
    public string music = "";

    /// <summary>
    /// Inserting a member shifts all that follow: a new one after scale would take position 6, and
    /// the 36 indices from type to music would each have to rise by one. A missed index may still
    /// compile when its neighbor has the same type, so check the list and the mapping line by line.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysBulletData", typeof(SysBulletData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("resourcesID", new FieldType(FieldElement.String, 0)),
            new("is_color", new FieldType(FieldElement.Boolean, 0)),
            new("scale", new FieldType(FieldElement.Single, 0)),
            new("type", new FieldType(FieldElement.Int32, 0)),
            new("ai_type", new FieldType(FieldElement.Int32, 1)),
            new("ai_data", new FieldType(FieldElement.Single, 2)),
            new("hurt_type", new FieldType(FieldElement.Int32, 0)),
            new("damage_type", new FieldType(FieldElement.Int32, 0)),
            new("ignore_scale", new FieldType(FieldElement.Boolean, 0)),
            new("ignore_grow", new FieldType(FieldElement.Boolean, 0)),
            new("trail_delay", new FieldType(FieldElement.Single, 0)),
            new("y_not_zero", new FieldType(FieldElement.Boolean, 0)),
            new("face_camera", new FieldType(FieldElement.Boolean, 0)),
            new("always_exist", new FieldType(FieldElement.Boolean, 0)),
            new("buff", new FieldType(FieldElement.UInt32, 1)),
            new("crit", new FieldType(FieldElement.Single, 0)),
            new("crit_type", new FieldType(FieldElement.UInt32, 0)),
            new("crit_value", new FieldType(FieldElement.UInt32, 1)),
            new("follow_time", new FieldType(FieldElement.Single, 1)),
            new("animat_info", new FieldType(FieldElement.String, 1)),
            new("last_time", new FieldType(FieldElement.Single, 0)),
            new("shoot_point", new FieldType(FieldElement.Single, 2)),
            new("shoot_point_diff1", new FieldType(FieldElement.Single, 2)),
            new("shoot_animat", new FieldType(FieldElement.String, 0)),
            new("speed", new FieldType(FieldElement.Single, 1)),
            new("speed_curve", new FieldType(FieldElement.Single, 2)),
            new("dir_speed", new FieldType(FieldElement.Single, 1)),
            new("dir_curve", new FieldType(FieldElement.Single, 2)),
            new("random_dir", new FieldType(FieldElement.Single, 1)),
            new("random_child", new FieldType(FieldElement.Boolean, 0)),
            new("random_scale", new FieldType(FieldElement.Single, 1)),
            new("fire_effect", new FieldType(FieldElement.String, 0)),
            new("fire_follow", new FieldType(FieldElement.Boolean, 0)),
            new("dead_effect", new FieldType(FieldElement.String, 0)),
            new("hit_point_type", new FieldType(FieldElement.Int32, 0)),
            new("away_effect", new FieldType(FieldElement.String, 0)),
            new("hit_effect", new FieldType(FieldElement.String, 0)),
            new("hit_music_id", new FieldType(FieldElement.String, 0)),
            new("music", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysBulletData
        {
            unikey = r.UInt32(0),
            desc = r.String(1),
            id = r.UInt32(2),
            resourcesID = r.String(3),
            is_color = r.Boolean(4),
            scale = r.Single(5),
            type = r.Int32(6),
            ai_type = r.List<int>(7),
            ai_data = r.ListList<float>(8),
            hurt_type = r.Int32(9),
            damage_type = r.Int32(10),
            ignore_scale = r.Boolean(11),
            ignore_grow = r.Boolean(12),
            trail_delay = r.Single(13),
            y_not_zero = r.Boolean(14),
            face_camera = r.Boolean(15),
            always_exist = r.Boolean(16),
            buff = r.List<uint>(17),
            crit = r.Single(18),
            crit_type = r.UInt32(19),
            crit_value = r.List<uint>(20),
            follow_time = r.List<float>(21),
            animat_info = r.StringList(22),
            last_time = r.Single(23),
            shoot_point = r.ListList<float>(24),
            shoot_point_diff1 = r.ListList<float>(25),
            shoot_animat = r.String(26),
            speed = r.List<float>(27),
            speed_curve = r.ListList<float>(28),
            dir_speed = r.List<float>(29),
            dir_curve = r.ListList<float>(30),
            random_dir = r.List<float>(31),
            random_child = r.Boolean(32),
            random_scale = r.List<float>(33),
            fire_effect = r.String(34),
            fire_follow = r.Boolean(35),
            dead_effect = r.String(36),
            hit_point_type = r.Int32(37),
            away_effect = r.String(38),
            hit_effect = r.String(39),
            hit_music_id = r.String(40),
            music = r.String(41),
        });
}
