/*
 * Holds one buff row, with its numbers, flags and text parameters. Schema fixes the order and type
 * of the twelve members, and the mapping reads them by position into a new object, leaving text
 * values for the consumer to parse.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the buff table, keyed by the buff id.</summary>
public sealed class SysBuffData
{
    public uint unikey;
    public uint id;
    public string name = "";
    public bool can_override;
    /// <summary>
    /// A string despite the name, so it must not be read as a number.
    /// </summary>
    public string resourceID = "";
    /// <summary>
    /// Still takes up position 5: dropping it from the list alone would leave environment and the
    /// members after it one index too high.
    /// </summary>
    public List<uint> empty = new();
    public string environment = "";
    public bool isDebuff;
    public int type;
    public float time;
    /// <summary>
    /// Text, whereas the value of SysAbilityData is a float; any numeric reading has to happen in
    /// the consumer.
    /// </summary>
    public string value = "";
    public List<string> other = new();

    /// <summary>
    /// Both type and time are single values, but type is Int32 and read at 8, while time is Single
    /// and read at 9.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysBuffData", typeof(SysBuffData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("can_override", new FieldType(FieldElement.Boolean, 0)),
            new("resourceID", new FieldType(FieldElement.String, 0)),
            new("empty", new FieldType(FieldElement.UInt32, 1)),
            new("environment", new FieldType(FieldElement.String, 0)),
            new("isDebuff", new FieldType(FieldElement.Boolean, 0)),
            new("type", new FieldType(FieldElement.Int32, 0)),
            new("time", new FieldType(FieldElement.Single, 0)),
            new("value", new FieldType(FieldElement.String, 0)),
            new("other", new FieldType(FieldElement.String, 1)),
        ],
        r => new SysBuffData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            name = r.String(2),
            can_override = r.Boolean(3),
            resourceID = r.String(4),
            empty = r.List<uint>(5),
            environment = r.String(6),
            isDebuff = r.Boolean(7),
            type = r.Int32(8),
            time = r.Single(9),
            value = r.String(10),
            other = r.StringList(11),
        });
}
