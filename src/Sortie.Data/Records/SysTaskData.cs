/*
 * Stores one task definition and the schema that loads it. Nine columns are read at positions 0 to
 * 8; the fields describe the task and hold no progress of a player.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the task table, keyed by the task id.</summary>
public sealed class SysTaskData
{
    public uint unikey;
    public uint id;
    public string desc = "";
    public int type;
    public int sub_type;
    /// <summary>
    /// A single int, unlike the award column after it, which has depth 1 and is read as a list of
    /// uints.
    /// </summary>
    public int value;
    public List<uint> award = new();
    public bool showProgress;
    /// <summary>
    /// Being a uint, it is 0 on a record where nothing was assigned, which cannot be told apart
    /// from a loaded 0.
    /// </summary>
    public uint link;

    internal static readonly RecordSchema Schema = new(
        "SysTaskData", typeof(SysTaskData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("type", new FieldType(FieldElement.Int32, 0)),
            new("sub_type", new FieldType(FieldElement.Int32, 0)),
            new("value", new FieldType(FieldElement.Int32, 0)),
            new("award", new FieldType(FieldElement.UInt32, 1)),
            new("showProgress", new FieldType(FieldElement.Boolean, 0)),
            new("link", new FieldType(FieldElement.UInt32, 0)),
        ],
        r => new SysTaskData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            desc = r.String(2),
            type = r.Int32(3),
            sub_type = r.Int32(4),
            value = r.Int32(5),
            award = r.List<uint>(6),
            showProgress = r.Boolean(7),
            link = r.UInt32(8),
        });
}
