/*
 * Holds a gift row's text and award numbers, along with the schema whose factory fills them from
 * four columns read by position.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the gift table, keyed by the row id.</summary>
public sealed class SysGiftData
{
    public uint unikey;
    public uint id;
    public string content = "";
    public List<uint> award = new();

    /// <summary>
    /// Content sits at index 2 between the ids and the award list; a column placed before it would
    /// move both later reads up by one.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysGiftData", typeof(SysGiftData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("content", new FieldType(FieldElement.String, 0)),
            new("award", new FieldType(FieldElement.UInt32, 1)),
        ],
        r => new SysGiftData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            content = r.String(2),
            award = r.List<uint>(3),
        });
}
