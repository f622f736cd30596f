/*
 * Loads one strength row by reading a key, an id and a nested list of strings at positions 0 to 2.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the strength table, keyed by the mecha (fighter) id.</summary>
public sealed class SysStrengthData
{
    public uint unikey;
    public uint id;
    /// <summary>
    /// Depth 2 with string elements is read by StringListList; the inner items remain text, so
    /// numeric parts must be parsed by the code using them.
    /// </summary>
    public List<List<string>> active_part = new();

    internal static readonly RecordSchema Schema = new(
        "SysStrengthData", typeof(SysStrengthData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("active_part", new FieldType(FieldElement.String, 2)),
        ],
        r => new SysStrengthData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            active_part = r.StringListList(2),
        });
}
