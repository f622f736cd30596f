/*
 * Pairs an explore row's id with its award list, using a schema whose factory reads the three
 * columns by position.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the explore table, keyed by the row id.</summary>
public sealed class SysExploreData
{
    public uint unikey;
    public uint id;
    public List<uint> award = new();

    /// <summary>
    /// The award entry has depth 1 and unsigned elements, which is why it is read with
    /// List&lt;uint&gt;; changing either half alone breaks the match.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysExploreData", typeof(SysExploreData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("award", new FieldType(FieldElement.UInt32, 1)),
        ],
        r => new SysExploreData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            award = r.List<uint>(2),
        });
}
