/*
 * Describes one ai row: the phases, positions, part names and colors are plain fields, and Schema
 * knows how to fill them. RecordSchema keeps the member list for lookup by name and the mapping
 * for building a row, and the mapping picks each value by its position rather than by name.
 * Several values stay as raw text, so code that uses a row has to interpret them itself.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the ai table, keyed by the first entry of the boss monster's ai list.</summary>
public sealed class SysAiData
{
    public uint unikey;
    public uint id;
    public string name = "";
    public List<uint> skill_length = new();
    public int phase_num;
    /// <summary>
    /// A whole number that may be negative, whereas floor_speed is a Single and can carry a
    /// fraction.
    /// </summary>
    public int dead_speed;
    public string dead_target = "";
    /// <summary>
    /// The only position here that is stored as numbers; start_pos, stand_pos and floor_pos are
    /// text. The number of entries is not checked, so test Count before indexing.
    /// </summary>
    public List<float> dead_effect_pos = new();
    /// <summary>
    /// The schema repeats this exact spelling, and IndexOf compares names ordinally, so a lookup
    /// with any other spelling or casing returns -1.
    /// </summary>
    public string eulerAnglse = "";
    /// <summary>
    /// This string and the two below are copied as text and not parsed here, so a malformed value
    /// shows up only where it is used.
    /// </summary>
    public string start_pos = "";
    public string stand_pos = "";
    public string floor_pos = "";
    public string phase2_active = "";
    public string hit_name = "";
    public string phase2_idle_status = "";
    public string phase3_idle_status = "";
    public List<int> phase_active_part = new();
    /// <summary>
    /// Stored before phase1_stand, at 17 against 18. Both are Boolean, so swapping the two indices
    /// would still compile and would silently exchange the flags.
    /// </summary>
    public bool phase2_idle_fade;
    public bool phase1_stand;
    public float idle_time;
    public float floor_speed;
    public string follow_name = "";
    public List<uint> color = new();
    /// <summary>
    /// A single value, unlike the color list above it, so it is read with UInt32(23) and not with
    /// List&lt;uint&gt;.
    /// </summary>
    public uint unactive_color;

    /// <summary>
    /// The 24 members take positions 0 to 23. RecordSchema indexes the names as it is built, and a
    /// repeated name makes that Add throw, which surfaces as a type initialization failure on first
    /// use of the class.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysAiData", typeof(SysAiData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("skill_length", new FieldType(FieldElement.UInt32, 1)),
            new("phase_num", new FieldType(FieldElement.Int32, 0)),
            new("dead_speed", new FieldType(FieldElement.Int32, 0)),
            new("dead_target", new FieldType(FieldElement.String, 0)),
            new("dead_effect_pos", new FieldType(FieldElement.Single, 1)),
            new("eulerAnglse", new FieldType(FieldElement.String, 0)),
            new("start_pos", new FieldType(FieldElement.String, 0)),
            new("stand_pos", new FieldType(FieldElement.String, 0)),
            new("floor_pos", new FieldType(FieldElement.String, 0)),
            new("phase2_active", new FieldType(FieldElement.String, 0)),
            new("hit_name", new FieldType(FieldElement.String, 0)),
            new("phase2_idle_status", new FieldType(FieldElement.String, 0)),
            new("phase3_idle_status", new FieldType(FieldElement.String, 0)),
            new("phase_active_part", new FieldType(FieldElement.Int32, 1)),
            new("phase2_idle_fade", new FieldType(FieldElement.Boolean, 0)),
            new("phase1_stand", new FieldType(FieldElement.Boolean, 0)),
            new("idle_time", new FieldType(FieldElement.Single, 0)),
            new("floor_speed", new FieldType(FieldElement.Single, 0)),
            new("follow_name", new FieldType(FieldElement.String, 0)),
            new("color", new FieldType(FieldElement.UInt32, 1)),
            new("unactive_color", new FieldType(FieldElement.UInt32, 0)),
        ],
        r => new SysAiData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            name = r.String(2),
            skill_length = r.List<uint>(3),
            phase_num = r.Int32(4),
            dead_speed = r.Int32(5),
            dead_target = r.String(6),
            dead_effect_pos = r.List<float>(7),
            eulerAnglse = r.String(8),
            start_pos = r.String(9),
            stand_pos = r.String(10),
            floor_pos = r.String(11),
            phase2_active = r.String(12),
            hit_name = r.String(13),
            phase2_idle_status = r.String(14),
            phase3_idle_status = r.String(15),
            phase_active_part = r.List<int>(16),
            phase2_idle_fade = r.Boolean(17),
            phase1_stand = r.Boolean(18),
            idle_time = r.Single(19),
            floor_speed = r.Single(20),
            follow_name = r.String(21),
            color = r.List<uint>(22),
            unactive_color = r.UInt32(23),
        });
}
