/*
 * Holds one barrage-skill row with a time, a level, an action and three skill lists. Schema names
 * the eight members in stored order, and its mapping fills a new object from positions 0 to 7.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the barrageskill table, keyed by the barrage-skill id.</summary>
public sealed class SysBarrageskillData
{
    public uint unikey;
    public uint id;
    public float time;
    public uint level;
    /// <summary>
    /// Signed, unlike level beside it, so it is read with Int32 and can be negative.
    /// </summary>
    public int action;
    public List<uint> skill_list = new();
    /// <summary>
    /// Kept apart from skill_list; the mapping applies no fallback from one list to another, so an
    /// empty list stays empty for the caller to handle.
    /// </summary>
    public List<uint> round2_skill_list = new();
    public List<uint> round3_skill_list = new();

    /// <summary>
    /// The three lists share a type and sit at 5, 6 and 7, so only the index tells the rounds
    /// apart.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysBarrageskillData", typeof(SysBarrageskillData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("time", new FieldType(FieldElement.Single, 0)),
            new("level", new FieldType(FieldElement.UInt32, 0)),
            new("action", new FieldType(FieldElement.Int32, 0)),
            new("skill_list", new FieldType(FieldElement.UInt32, 1)),
            new("round2_skill_list", new FieldType(FieldElement.UInt32, 1)),
            new("round3_skill_list", new FieldType(FieldElement.UInt32, 1)),
        ],
        r => new SysBarrageskillData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            time = r.Single(2),
            level = r.UInt32(3),
            action = r.Int32(4),
            skill_list = r.List<uint>(5),
            round2_skill_list = r.List<uint>(6),
            round3_skill_list = r.List<uint>(7),
        });
}
