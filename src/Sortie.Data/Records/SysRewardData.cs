/*
 * Holds one reward row and its schema, whose factory reads nine columns by position. The row only
 * stores its condition numbers and reward list; evaluating or granting them is up to the consumer.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the reward table, keyed by the row id.</summary>
public sealed class SysRewardData
{
    public uint unikey;
    public uint id;
    public string content = "";
    public uint sector;
    public uint type;
    public uint eventid;
    /// <summary>
    /// A number in its own right, with showValue as a separate flag in the next column; the flag
    /// does not alter what is stored here.
    /// </summary>
    public uint value;
    public bool showValue;
    public List<uint> reward = new();

    /// <summary>
    /// Sector, type, eventid and value are unsigned numbers at 3 to 6, so a misplaced index among
    /// them would load without any type mismatch.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysRewardData", typeof(SysRewardData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("content", new FieldType(FieldElement.String, 0)),
            new("sector", new FieldType(FieldElement.UInt32, 0)),
            new("type", new FieldType(FieldElement.UInt32, 0)),
            new("eventid", new FieldType(FieldElement.UInt32, 0)),
            new("value", new FieldType(FieldElement.UInt32, 0)),
            new("showValue", new FieldType(FieldElement.Boolean, 0)),
            new("reward", new FieldType(FieldElement.UInt32, 1)),
        ],
        r => new SysRewardData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            content = r.String(2),
            sector = r.UInt32(3),
            type = r.UInt32(4),
            eventid = r.UInt32(5),
            value = r.UInt32(6),
            showValue = r.Boolean(7),
            reward = r.List<uint>(8),
        });
}
