/*
 * Maps a stored animation record to a row with a name and a float, using Schema's four members and
 * matching positions 0 to 3.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the animation table, keyed by the row id.</summary>
public sealed class SysAnimationData
{
    public uint unikey;
    public uint id;
    public string animat_name = "";
    public float attack_percent;

    /// <summary>
    /// FieldElement.Single must be paired with r.Single: attack_percent is the fourth member, hence
    /// index 3. Its scale is neither checked nor converted here.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysAnimationData", typeof(SysAnimationData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("animat_name", new FieldType(FieldElement.String, 0)),
            new("attack_percent", new FieldType(FieldElement.Single, 0)),
        ],
        r => new SysAnimationData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            animat_name = r.String(2),
            attack_percent = r.Single(3),
        });
}
