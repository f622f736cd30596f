/*
 * Maps an error code to its text, with a three-column schema whose factory reads unikey, id and
 * desc by their position in the column array.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the ecode table, keyed by the error code.</summary>
public sealed class SysEcodeData
{
    public uint unikey;
    public uint id;
    public string desc = "";

    /// <summary>
    /// Appending a column takes a new field, an entry after desc and a read at index 3.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysEcodeData", typeof(SysEcodeData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysEcodeData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            desc = r.String(2),
        });
}
