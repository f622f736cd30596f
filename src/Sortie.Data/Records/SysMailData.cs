/*
 * Holds one mail row and its schema, whose factory reads two unsigned amounts and three strings
 * after the two id columns.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the mail table, keyed by the row id.</summary>
public sealed class SysMailData
{
    public uint unikey;
    public uint id;
    public uint gold;
    public uint diamond;
    /// <summary>
    /// Kept as the raw string from column 4; no parsing happens here, so a consumer has to
    /// interpret its format.
    /// </summary>
    public string goods = "";
    public string desc = "";
    public string title = "";

    /// <summary>
    /// Goods, desc and title are adjacent strings at 4, 5 and 6, so a mixed-up index would still
    /// compile and put text in the wrong field.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysMailData", typeof(SysMailData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("gold", new FieldType(FieldElement.UInt32, 0)),
            new("diamond", new FieldType(FieldElement.UInt32, 0)),
            new("goods", new FieldType(FieldElement.String, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("title", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysMailData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            gold = r.UInt32(2),
            diamond = r.UInt32(3),
            goods = r.String(4),
            desc = r.String(5),
            title = r.String(6),
        });
}
