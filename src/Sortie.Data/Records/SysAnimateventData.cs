/*
 * Holds one animation event row, whose ten string lists carry the actions as unparsed text. Schema
 * gives the seventeen members their stored order and types, and its mapping creates the object and
 * fills each field from the matching position. Neither the entry format nor the list lengths are
 * checked here, so consumers must handle empty lists and split the entries themselves.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the animatevent table, keyed by the row id.</summary>
public sealed class SysAnimateventData
{
    public uint unikey;
    public uint id;
    public string name = "";
    /// <summary>
    /// A single unsigned number at position 3, between name and desc, so the two strings are read
    /// with 2 and 4.
    /// </summary>
    public uint bossID;
    public string desc = "";
    public float length;
    /// <summary>
    /// First of ten string lists in a row, at positions 6 to 15. They share one type, so a wrong
    /// index among them compiles and simply puts one list's entries in another field.
    /// </summary>
    public List<string> music = new();
    public List<string> active_phase = new();
    public List<string> next_animat = new();
    public List<string> set_property = new();
    public List<string> tween = new();
    public List<string> shake = new();
    public List<string> shake_floor = new();
    public List<string> skill = new();
    public List<string> active_effect = new();
    public List<string> create_effect = new();
    /// <summary>
    /// Comes after the lists, at position 16, and returns to a single Boolean.
    /// </summary>
    public bool loop;

    /// <summary>
    /// Built once, when the class is initialized, and shared by all rows; the mapping holds no
    /// state of its own, so each call depends only on the record it is given.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysAnimateventData", typeof(SysAnimateventData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("bossID", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("length", new FieldType(FieldElement.Single, 0)),
            new("music", new FieldType(FieldElement.String, 1)),
            new("active_phase", new FieldType(FieldElement.String, 1)),
            new("next_animat", new FieldType(FieldElement.String, 1)),
            new("set_property", new FieldType(FieldElement.String, 1)),
            new("tween", new FieldType(FieldElement.String, 1)),
            new("shake", new FieldType(FieldElement.String, 1)),
            new("shake_floor", new FieldType(FieldElement.String, 1)),
            new("skill", new FieldType(FieldElement.String, 1)),
            new("active_effect", new FieldType(FieldElement.String, 1)),
            new("create_effect", new FieldType(FieldElement.String, 1)),
            new("loop", new FieldType(FieldElement.Boolean, 0)),
        ],
        r => new SysAnimateventData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            name = r.String(2),
            bossID = r.UInt32(3),
            desc = r.String(4),
            length = r.Single(5),
            music = r.StringList(6),
            active_phase = r.StringList(7),
            next_animat = r.StringList(8),
            set_property = r.StringList(9),
            tween = r.StringList(10),
            shake = r.StringList(11),
            shake_floor = r.StringList(12),
            skill = r.StringList(13),
            active_effect = r.StringList(14),
            create_effect = r.StringList(15),
            loop = r.Boolean(16),
        });
}
