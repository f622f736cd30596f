/*
 * Holds one achievement row in writable public fields and describes how it is stored. Schema pairs
 * the nine members, in declared order, with a mapping that builds a new object from a stored
 * record by position, so the fields, the member list and the mapping must change together.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the achievement table, keyed by the achievement id.</summary>
public sealed class SysAchievementData
{
    public uint unikey;
    public uint id;
    public string content = "";
    public bool isOpen;
    public uint type;
    public uint tab;
    public uint value;
    public List<uint> award = new();
    public uint point;

    /// <summary>
    /// Each index in the mapping is a position in the member list: award is eighth, so it is read
    /// with 7. Its 1 in FieldType means a list, hence List&lt;uint&gt;, while the 0 on point means
    /// a single UInt32.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysAchievementData", typeof(SysAchievementData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("content", new FieldType(FieldElement.String, 0)),
            new("isOpen", new FieldType(FieldElement.Boolean, 0)),
            new("type", new FieldType(FieldElement.UInt32, 0)),
            new("tab", new FieldType(FieldElement.UInt32, 0)),
            new("value", new FieldType(FieldElement.UInt32, 0)),
            new("award", new FieldType(FieldElement.UInt32, 1)),
            new("point", new FieldType(FieldElement.UInt32, 0)),
        ],
        r => new SysAchievementData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            content = r.String(2),
            isOpen = r.Boolean(3),
            type = r.UInt32(4),
            tab = r.UInt32(5),
            value = r.UInt32(6),
            award = r.List<uint>(7),
            point = r.UInt32(8),
        });
}
