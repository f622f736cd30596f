/*
 * Holds one platform row's text and advert flag, with a schema whose factory reads the four
 * columns by position.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the platform table, keyed by the row id.</summary>
public sealed class SysPlatformData
{
    public uint unikey;
    public uint id;
    public string content = "";
    /// <summary>
    /// False on an object created directly, since a bool has no other default; the factory replaces
    /// it with the value from column 3.
    /// </summary>
    public bool open_ad;

    internal static readonly RecordSchema Schema = new(
        "SysPlatformData", typeof(SysPlatformData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("content", new FieldType(FieldElement.String, 0)),
            new("open_ad", new FieldType(FieldElement.Boolean, 0)),
        ],
        r => new SysPlatformData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            content = r.String(2),
            open_ad = r.Boolean(3),
        });
}
