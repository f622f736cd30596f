/*
 * Carries one affix row from a stored record into typed fields. Schema declares the eight members
 * and a mapping that reads them by position, and RecordCatalog hands the schema out by class name,
 * stored name or CLR type.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the affix table, keyed by the affix id.</summary>
public sealed class SysAffixData
{
    public uint unikey;
    public uint id;
    public string desc = "";
    public bool isOpen;
    public uint type;
    /// <summary>
    /// Signed, unlike diff below, so entries may be negative; the element type in Schema and the
    /// List&lt;int&gt; in the mapping must both stay Int32.
    /// </summary>
    public List<int> data = new();
    public List<uint> diff = new();
    public uint reward;

    /// <summary>
    /// A member inserted before data would move data, diff and reward from 5, 6 and 7 to 6, 7 and
    /// 8.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysAffixData", typeof(SysAffixData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("isOpen", new FieldType(FieldElement.Boolean, 0)),
            new("type", new FieldType(FieldElement.UInt32, 0)),
            new("data", new FieldType(FieldElement.Int32, 1)),
            new("diff", new FieldType(FieldElement.UInt32, 1)),
            new("reward", new FieldType(FieldElement.UInt32, 0)),
        ],
        r => new SysAffixData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            desc = r.String(2),
            isOpen = r.Boolean(3),
            type = r.UInt32(4),
            data = r.List<int>(5),
            diff = r.List<uint>(6),
            reward = r.UInt32(7),
        });
}
