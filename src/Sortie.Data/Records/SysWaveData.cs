/*
 * Combines one wave row with the schema that creates it. The 15 columns are read at positions 0 to
 * 14, and their depth ranges from single values through flat lists to lists of lists. Variants of
 * a column with a mode suffix are loaded side by side; choosing between them is left to the code
 * that uses the record.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the wave table, keyed by the row id.</summary>
public sealed class SysWaveData
{
    public uint unikey;
    public uint id;
    public string eventType = "";
    public uint groupID;
    public uint complete_type;
    public float delay;
    /// <summary>
    /// A list of floats, while delay before it is one float.
    /// </summary>
    public List<float> time = new();
    /// <summary>
    /// The mode4 variant stands before the plain data1, at 7 and 8. Both are uint lists, so keep
    /// that order in the schema and the lambda.
    /// </summary>
    public List<uint> data1_mode4 = new();
    public List<uint> data1 = new();
    /// <summary>
    /// One string despite its numbered name, so it cannot be handled like data1.
    /// </summary>
    public string data2 = "";
    /// <summary>
    /// The three diff columns are nested uint lists at positions 10 to 12, in the order mode1,
    /// plain, _2. An outer index returns a list, which may be empty.
    /// </summary>
    public List<List<uint>> diff_mode1 = new();
    public List<List<uint>> diff = new();
    public List<List<uint>> diff_2 = new();
    public uint random_diff;
    public string desc = "";

    internal static readonly RecordSchema Schema = new(
        "SysWaveData", typeof(SysWaveData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("eventType", new FieldType(FieldElement.String, 0)),
            new("groupID", new FieldType(FieldElement.UInt32, 0)),
            new("complete_type", new FieldType(FieldElement.UInt32, 0)),
            new("delay", new FieldType(FieldElement.Single, 0)),
            new("time", new FieldType(FieldElement.Single, 1)),
            new("data1_mode4", new FieldType(FieldElement.UInt32, 1)),
            new("data1", new FieldType(FieldElement.UInt32, 1)),
            new("data2", new FieldType(FieldElement.String, 0)),
            new("diff_mode1", new FieldType(FieldElement.UInt32, 2)),
            new("diff", new FieldType(FieldElement.UInt32, 2)),
            new("diff_2", new FieldType(FieldElement.UInt32, 2)),
            new("random_diff", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysWaveData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            eventType = r.String(2),
            groupID = r.UInt32(3),
            complete_type = r.UInt32(4),
            delay = r.Single(5),
            time = r.List<float>(6),
            data1_mode4 = r.List<uint>(7),
            data1 = r.List<uint>(8),
            data2 = r.String(9),
            diff_mode1 = r.ListList<uint>(10),
            diff = r.ListList<uint>(11),
            diff_2 = r.ListList<uint>(12),
            random_diff = r.UInt32(13),
            desc = r.String(14),
        });
}
