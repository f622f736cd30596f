/*
 * Keeps one store row together with its loading schema. Twelve columns are declared, and the
 * lambda reads them at positions 0 to 11 into a new record.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the store table, keyed by the row id.</summary>
public sealed class SysStoreData
{
    public uint unikey;
    public uint id;
    public int type;
    /// <summary>
    /// A single signed number here, not a list.
    /// </summary>
    public int goods;
    public string name = "";
    public string content = "";
    /// <summary>
    /// Signed ints, while the value list below holds uints, hence List&lt;int&gt; at position 6 and
    /// List&lt;uint&gt; at position 10.
    /// </summary>
    public List<int> price = new();
    /// <summary>
    /// The three flags occupy positions 7, 8 and 9. As they share one type, the compiler cannot
    /// notice if two of them are swapped in the lambda.
    /// </summary>
    public bool isNeedAds;
    public bool isOpen;
    public bool can_repeat;
    public List<uint> value = new();
    public string productID = "";

    internal static readonly RecordSchema Schema = new(
        "SysStoreData", typeof(SysStoreData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("type", new FieldType(FieldElement.Int32, 0)),
            new("goods", new FieldType(FieldElement.Int32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("content", new FieldType(FieldElement.String, 0)),
            new("price", new FieldType(FieldElement.Int32, 1)),
            new("isNeedAds", new FieldType(FieldElement.Boolean, 0)),
            new("isOpen", new FieldType(FieldElement.Boolean, 0)),
            new("can_repeat", new FieldType(FieldElement.Boolean, 0)),
            new("value", new FieldType(FieldElement.UInt32, 1)),
            new("productID", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysStoreData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            type = r.Int32(2),
            goods = r.Int32(3),
            name = r.String(4),
            content = r.String(5),
            price = r.List<int>(6),
            isNeedAds = r.Boolean(7),
            isOpen = r.Boolean(8),
            can_repeat = r.Boolean(9),
            value = r.List<uint>(10),
            productID = r.String(11),
        });
}
