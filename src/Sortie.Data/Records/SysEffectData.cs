/*
 * Carries one effect row and the schema that loads it. Scalars are read with the reader method for
 * their type, number lists through List<T> and the string list through StringList, each by its
 * index in the column array.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the effect table, keyed by the row id.</summary>
public sealed class SysEffectData
{
    public uint unikey;
    public uint id;
    public string url = "";
    public float play_time;
    public string music = "";
    public float cycle_time;
    public string cycle_animat = "";
    /// <summary>
    /// Three separate lists follow, from columns 7, 8 and 9. Nothing here ties their lengths
    /// together, so code that walks them in parallel must check each count.
    /// </summary>
    public List<uint> color = new();
    public List<string> color_path = new();
    public List<float> scale_info = new();

    /// <summary>
    /// The second FieldType argument is the list depth: 0 for url, a single string, and 1 for
    /// color_path, a list of strings.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysEffectData", typeof(SysEffectData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("url", new FieldType(FieldElement.String, 0)),
            new("play_time", new FieldType(FieldElement.Single, 0)),
            new("music", new FieldType(FieldElement.String, 0)),
            new("cycle_time", new FieldType(FieldElement.Single, 0)),
            new("cycle_animat", new FieldType(FieldElement.String, 0)),
            new("color", new FieldType(FieldElement.UInt32, 1)),
            new("color_path", new FieldType(FieldElement.String, 1)),
            new("scale_info", new FieldType(FieldElement.Single, 1)),
        ],
        r => new SysEffectData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            url = r.String(2),
            play_time = r.Single(3),
            music = r.String(4),
            cycle_time = r.Single(5),
            cycle_animat = r.String(6),
            color = r.List<uint>(7),
            color_path = r.StringList(8),
            scale_info = r.List<float>(9),
        });
}
