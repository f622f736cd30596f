/*
 * Holds one panel row and its schema, whose factory reads two ids and then four strings by their
 * position in the column array.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the panel table, keyed by the row id.</summary>
public sealed class SysPanelData
{
    public uint unikey;
    public uint id;
    public string name = "";
    public string panel = "";
    /// <summary>
    /// Opening and closing music are independent strings, and both start out empty on an object
    /// created without the factory.
    /// </summary>
    public string open_music = "";
    public string close_music = "";

    /// <summary>
    /// With four strings in a row at indexes 2 to 5, the compiler cannot catch a swapped read; only
    /// the column order shows it.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysPanelData", typeof(SysPanelData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("panel", new FieldType(FieldElement.String, 0)),
            new("open_music", new FieldType(FieldElement.String, 0)),
            new("close_music", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysPanelData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            name = r.String(2),
            panel = r.String(3),
            open_music = r.String(4),
            close_music = r.String(5),
        });
}
