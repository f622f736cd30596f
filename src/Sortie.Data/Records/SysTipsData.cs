/*
 * Loads one tip row, a key, an id and a text, by reading three columns in the order the schema
 * declares them.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the tips table, keyed by the row id.</summary>
public sealed class SysTipsData
{
    public uint unikey;
    public uint id;
    public string desc = "";

    internal static readonly RecordSchema Schema = new(
        "SysTipsData", typeof(SysTipsData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysTipsData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            desc = r.String(2),
        });
}
