/*
 * Holds one array row: a few single settings beside many float lists and two nested float lists.
 * Schema declares the 21 members with their element type and list depth, and its mapping chooses
 * the matching read for each: a plain value for 0, List for 1 and ListList for 2. Lists are copied
 * into the row as they come, with no check that related ones have equal lengths.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the array table, keyed by the row id.</summary>
public sealed class SysArrayData
{
    public uint unikey;
    public uint id;
    public uint type;
    public uint difficult;
    public uint sub_diff;
    public string desc = "";
    public uint condition;
    public List<float> start_time = new();
    public List<float> live_time = new();
    public List<float> euler = new();
    /// <summary>
    /// A single flag at position 10, between euler at 9 and x at 11, so the float lists do not form
    /// one unbroken run of indices.
    /// </summary>
    public bool adjust_pos;
    /// <summary>
    /// x, y and z are separate lists rather than one list of points. Code that pairs them by index
    /// should not assume equal counts, since nothing here enforces that.
    /// </summary>
    public List<float> x = new();
    public List<float> y = new();
    public List<float> z = new();
    /// <summary>
    /// Nested lists of floats, although the name suggests ids. A Single holds whole numbers exactly
    /// only up to 16,777,216; 16,777,217 would already round to 16,777,216.
    /// </summary>
    public List<List<float>> monsterid = new();
    public List<float> length = new();
    public List<float> time = new();
    public List<float> pos_ratio = new();
    /// <summary>
    /// One value for the whole row, unlike the lists on either side, so it is read with Single(18).
    /// </summary>
    public float scale;
    public List<float> shoot_type = new();
    public List<List<float>> other = new();

    /// <summary>
    /// Changing a member's depth needs three edits: the field's type, the second FieldType argument
    /// and the read call. For example, other is List&lt;List&lt;float&gt;&gt;, Single with 2, and
    /// ListList&lt;float&gt;(20).
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysArrayData", typeof(SysArrayData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("type", new FieldType(FieldElement.UInt32, 0)),
            new("difficult", new FieldType(FieldElement.UInt32, 0)),
            new("sub_diff", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("condition", new FieldType(FieldElement.UInt32, 0)),
            new("start_time", new FieldType(FieldElement.Single, 1)),
            new("live_time", new FieldType(FieldElement.Single, 1)),
            new("euler", new FieldType(FieldElement.Single, 1)),
            new("adjust_pos", new FieldType(FieldElement.Boolean, 0)),
            new("x", new FieldType(FieldElement.Single, 1)),
            new("y", new FieldType(FieldElement.Single, 1)),
            new("z", new FieldType(FieldElement.Single, 1)),
            new("monsterid", new FieldType(FieldElement.Single, 2)),
            new("length", new FieldType(FieldElement.Single, 1)),
            new("time", new FieldType(FieldElement.Single, 1)),
            new("pos_ratio", new FieldType(FieldElement.Single, 1)),
            new("scale", new FieldType(FieldElement.Single, 0)),
            new("shoot_type", new FieldType(FieldElement.Single, 1)),
            new("other", new FieldType(FieldElement.Single, 2)),
        ],
        r => new SysArrayData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            type = r.UInt32(2),
            difficult = r.UInt32(3),
            sub_diff = r.UInt32(4),
            desc = r.String(5),
            condition = r.UInt32(6),
            start_time = r.List<float>(7),
            live_time = r.List<float>(8),
            euler = r.List<float>(9),
            adjust_pos = r.Boolean(10),
            x = r.List<float>(11),
            y = r.List<float>(12),
            z = r.List<float>(13),
            monsterid = r.ListList<float>(14),
            length = r.List<float>(15),
            time = r.List<float>(16),
            pos_ratio = r.List<float>(17),
            scale = r.Single(18),
            shoot_type = r.List<float>(19),
            other = r.ListList<float>(20),
        });
}
