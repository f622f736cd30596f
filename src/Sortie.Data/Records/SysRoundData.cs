/*
 * Pairs the record for one round row with the schema that builds it. The schema declares seven
 * columns by name, element type and list depth, and its lambda fills a new record by asking the
 * reader for the same columns by position.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the round table, keyed by wave / 5 + 10000 (integer division), also stored in biground.</summary>
public sealed class SysRoundData
{
    /// <summary>
    /// Integer division puts five consecutive waves on one row: waves 10 to 14 give 10 / 5 = 2 and
    /// so key 10002.
    /// </summary>
    public uint unikey;
    public uint biground;
    /// <summary>
    /// Shares its type with baseMonster, as special1 does with special, so swapping positions 2 and
    /// 3, or 4 and 5, would still compile but fill the wrong lists.
    /// </summary>
    public List<uint> baseMonster1 = new();
    public List<uint> baseMonster = new();
    public List<List<uint>> special1 = new();
    public List<List<uint>> special = new();
    public string desc = "";

    internal static readonly RecordSchema Schema = new(
        "SysRoundData", typeof(SysRoundData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("biground", new FieldType(FieldElement.UInt32, 0)),
            new("baseMonster1", new FieldType(FieldElement.UInt32, 1)),
            new("baseMonster", new FieldType(FieldElement.UInt32, 1)),
            new("special1", new FieldType(FieldElement.UInt32, 2)),
            new("special", new FieldType(FieldElement.UInt32, 2)),
            new("desc", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysRoundData
        {
            unikey = r.UInt32(0),
            biground = r.UInt32(1),
            baseMonster1 = r.List<uint>(2),
            baseMonster = r.List<uint>(3),
            special1 = r.ListList<uint>(4),
            special = r.ListList<uint>(5),
            desc = r.String(6),
        });
}
