/*
 * Loads one upgrade row of four uint columns. As they share one type, only the position ties a
 * column to its field, and exchanging level, type and score in the lambda would still compile.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the upgrade table, keyed by the row id.</summary>
public sealed class SysUpgradeData
{
    public uint unikey;
    public uint level;
    public uint type;
    public uint score;

    internal static readonly RecordSchema Schema = new(
        "SysUpgradeData", typeof(SysUpgradeData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("level", new FieldType(FieldElement.UInt32, 0)),
            new("type", new FieldType(FieldElement.UInt32, 0)),
            new("score", new FieldType(FieldElement.UInt32, 0)),
        ],
        r => new SysUpgradeData
        {
            unikey = r.UInt32(0),
            level = r.UInt32(1),
            type = r.UInt32(2),
            score = r.UInt32(3),
        });
}
