/*
 * Loads one sign-in row, whose goods column is a flat list of uints, by reading three columns at
 * their declared positions.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the signin table, keyed by 1000 + the sign-in day.</summary>
public sealed class SysSigninData
{
    /// <summary>
    /// The offset of 1000 is part of the key: day 7 is found under 1007, not 7.
    /// </summary>
    public uint unikey;
    public uint id;
    public List<uint> goods = new();

    internal static readonly RecordSchema Schema = new(
        "SysSigninData", typeof(SysSigninData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("goods", new FieldType(FieldElement.UInt32, 1)),
        ],
        r => new SysSigninData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            goods = r.List<uint>(2),
        });
}
