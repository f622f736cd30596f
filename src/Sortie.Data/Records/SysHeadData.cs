/*
 * Holds one head row and its schema, whose factory builds a new object by reading six columns in
 * the order the array declares them.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the head table, keyed by the row id.</summary>
public sealed class SysHeadData
{
    public uint unikey;
    public uint id;
    public string name = "";
    /// <summary>
    /// A single unsigned number, whereas the effect and monster records hold a list under the same
    /// name.
    /// </summary>
    public uint color;
    public string resource = "";
    public string wear_url = "";

    /// <summary>
    /// The static initializer builds the schema once for the type, and its delegate creates a fresh
    /// record per call.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysHeadData", typeof(SysHeadData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("color", new FieldType(FieldElement.UInt32, 0)),
            new("resource", new FieldType(FieldElement.String, 0)),
            new("wear_url", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysHeadData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            name = r.String(2),
            color = r.UInt32(3),
            resource = r.String(4),
            wear_url = r.String(5),
        });
}
