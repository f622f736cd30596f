/*
 * Maps a scene row to a record through a schema of 28 columns, read at positions 0 to 27. The
 * lambda receives a reader, takes each column with the call that fits its element type and depth,
 * and returns a fresh record. Several runs of neighbouring columns have identical types, so the
 * order of the declarations and of the reads is what keeps their data apart.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the scene table, keyed by the scene id: 999 the login scene, 1000 the main menu, sector × 100 + 1 the battle of a sector (new players start in 2101).</summary>
public sealed class SysSceneData
{
    /// <summary>
    /// For a battle scene the key follows from the sector: sector 21 gives 21 × 100 + 1 = 2101. The
    /// fixed keys 999 and 1000 do not fit that pattern, so a sector cannot be worked out from them.
    /// </summary>
    public uint unikey;
    public uint id;
    public string desc = "";
    public string resourceID = "";
    public string loading_content = "";
    /// <summary>
    /// A list of strings, read with StringList, whereas loading_content just before it is a single
    /// string; the similar names hide different depths.
    /// </summary>
    public List<string> loading = new();
    public uint type;
    public uint sub_type;
    public uint sectorID;
    public uint wave;
    public string property = "";
    public float difficulty;
    public string grow = "";
    /// <summary>
    /// The eight speed lists alternate animat and bullet for suffixes 0 to 3. Suffix n sits at
    /// positions 13 + 2n and 14 + 2n, so suffix 2 is read from 17 and 18. They are all float lists,
    /// and a slip in this pattern would compile and give one suffix the speeds of another.
    /// </summary>
    public List<float> animat_speed_diff0 = new();
    public List<float> bullet_speed_diff0 = new();
    public List<float> animat_speed_diff1 = new();
    public List<float> bullet_speed_diff1 = new();
    public List<float> animat_speed_diff2 = new();
    public List<float> bullet_speed_diff2 = new();
    public List<float> animat_speed_diff3 = new();
    public List<float> bullet_speed_diff3 = new();
    public bool random;
    /// <summary>
    /// Depth 2 makes this a list of uint lists, so an outer index selects an inner list and not a
    /// number. Inner lists may differ in length as far as this type is concerned; check the count
    /// before indexing.
    /// </summary>
    public List<List<uint>> color = new();
    /// <summary>
    /// Mode 1 comes before mode 0 here, in the schema and in the lambda (23, then 24), with the
    /// unsuffixed boss at 25. Sorting these three by suffix in one place only would exchange their
    /// data.
    /// </summary>
    public List<List<uint>> boss_mode1 = new();
    public List<List<uint>> boss_mode0 = new();
    public List<List<uint>> boss = new();
    /// <summary>
    /// Flat, unlike the nested boss lists above, so it is read with List and not ListList.
    /// </summary>
    public List<uint> boss_wave = new();
    /// <summary>
    /// Nested like boss but made of floats, so values used as ids or counts need a conversion from
    /// float.
    /// </summary>
    public List<List<float>> monster_wave = new();

    /// <summary>
    /// Static, so one schema object serves the whole type, while its lambda creates a new record on
    /// each call.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysSceneData", typeof(SysSceneData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("resourceID", new FieldType(FieldElement.String, 0)),
            new("loading_content", new FieldType(FieldElement.String, 0)),
            new("loading", new FieldType(FieldElement.String, 1)),
            new("type", new FieldType(FieldElement.UInt32, 0)),
            new("sub_type", new FieldType(FieldElement.UInt32, 0)),
            new("sectorID", new FieldType(FieldElement.UInt32, 0)),
            new("wave", new FieldType(FieldElement.UInt32, 0)),
            new("property", new FieldType(FieldElement.String, 0)),
            new("difficulty", new FieldType(FieldElement.Single, 0)),
            new("grow", new FieldType(FieldElement.String, 0)),
            new("animat_speed_diff0", new FieldType(FieldElement.Single, 1)),
            new("bullet_speed_diff0", new FieldType(FieldElement.Single, 1)),
            new("animat_speed_diff1", new FieldType(FieldElement.Single, 1)),
            new("bullet_speed_diff1", new FieldType(FieldElement.Single, 1)),
            new("animat_speed_diff2", new FieldType(FieldElement.Single, 1)),
            new("bullet_speed_diff2", new FieldType(FieldElement.Single, 1)),
            new("animat_speed_diff3", new FieldType(FieldElement.Single, 1)),
            new("bullet_speed_diff3", new FieldType(FieldElement.Single, 1)),
            new("random", new FieldType(FieldElement.Boolean, 0)),
            new("color", new FieldType(FieldElement.UInt32, 2)),
            new("boss_mode1", new FieldType(FieldElement.UInt32, 2)),
            new("boss_mode0", new FieldType(FieldElement.UInt32, 2)),
            new("boss", new FieldType(FieldElement.UInt32, 2)),
            new("boss_wave", new FieldType(FieldElement.UInt32, 1)),
            new("monster_wave", new FieldType(FieldElement.Single, 2)),
        ],
        r => new SysSceneData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            desc = r.String(2),
            resourceID = r.String(3),
            loading_content = r.String(4),
            loading = r.StringList(5),
            type = r.UInt32(6),
            sub_type = r.UInt32(7),
            sectorID = r.UInt32(8),
            wave = r.UInt32(9),
            property = r.String(10),
            difficulty = r.Single(11),
            grow = r.String(12),
            animat_speed_diff0 = r.List<float>(13),
            bullet_speed_diff0 = r.List<float>(14),
            animat_speed_diff1 = r.List<float>(15),
            bullet_speed_diff1 = r.List<float>(16),
            animat_speed_diff2 = r.List<float>(17),
            bullet_speed_diff2 = r.List<float>(18),
            animat_speed_diff3 = r.List<float>(19),
            bullet_speed_diff3 = r.List<float>(20),
            random = r.Boolean(21),
            color = r.ListList<uint>(22),
            boss_mode1 = r.ListList<uint>(23),
            boss_mode0 = r.ListList<uint>(24),
            boss = r.ListList<uint>(25),
            boss_wave = r.List<uint>(26),
            monster_wave = r.ListList<float>(27),
        });
}
