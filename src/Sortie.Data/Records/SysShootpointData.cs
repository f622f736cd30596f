/*
 * Describes one shoot point as a flat record and gives the schema to fill it. Its 19 columns are
 * read at positions 0 to 18, first texts and ids, then three float lists, then timing and damage
 * values. Nothing is computed or checked while loading; the lambda only copies what the reader
 * returns.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the shootpoint table, keyed by the shoot-point id.</summary>
public sealed class SysShootpointData
{
    public uint unikey;
    public uint id;
    public string desc = "";
    public string warning = "";
    public string environment = "";
    public bool grow_byowner;
    public string fire = "";
    /// <summary>
    /// A string in spite of its _id ending, while bullet_id next to it is a uint; the reader calls
    /// String(7) and UInt32(8) reflect that.
    /// </summary>
    public string music_id = "";
    public uint bullet_id;
    /// <summary>
    /// This list, rotation and init_cd are three neighbouring float lists at positions 9 to 11.
    /// Their lengths are not compared here, so code that walks them side by side should check each
    /// count.
    /// </summary>
    public List<float> barrage_list = new();
    public List<float> rotation = new();
    public List<float> init_cd = new();
    /// <summary>
    /// A single float, whereas init_cd is a list of floats, so the two cannot be read with the same
    /// call.
    /// </summary>
    public float cd;
    public float shoot_time;
    public float damage_cd;
    public float damage;
    public float damage_boss;
    /// <summary>
    /// Text, although the damage fields before it and set_second_damage after it are floats. It
    /// sits at position 17 between Single columns, and reading it with Single would contradict its
    /// declared type.
    /// </summary>
    public string second_damage = "";
    public float set_second_damage;

    internal static readonly RecordSchema Schema = new(
        "SysShootpointData", typeof(SysShootpointData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("desc", new FieldType(FieldElement.String, 0)),
            new("warning", new FieldType(FieldElement.String, 0)),
            new("environment", new FieldType(FieldElement.String, 0)),
            new("grow_byowner", new FieldType(FieldElement.Boolean, 0)),
            new("fire", new FieldType(FieldElement.String, 0)),
            new("music_id", new FieldType(FieldElement.String, 0)),
            new("bullet_id", new FieldType(FieldElement.UInt32, 0)),
            new("barrage_list", new FieldType(FieldElement.Single, 1)),
            new("rotation", new FieldType(FieldElement.Single, 1)),
            new("init_cd", new FieldType(FieldElement.Single, 1)),
            new("cd", new FieldType(FieldElement.Single, 0)),
            new("shoot_time", new FieldType(FieldElement.Single, 0)),
            new("damage_cd", new FieldType(FieldElement.Single, 0)),
            new("damage", new FieldType(FieldElement.Single, 0)),
            new("damage_boss", new FieldType(FieldElement.Single, 0)),
            new("second_damage", new FieldType(FieldElement.String, 0)),
            new("set_second_damage", new FieldType(FieldElement.Single, 0)),
        ],
        r => new SysShootpointData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            desc = r.String(2),
            warning = r.String(3),
            environment = r.String(4),
            grow_byowner = r.Boolean(5),
            fire = r.String(6),
            music_id = r.String(7),
            bullet_id = r.UInt32(8),
            barrage_list = r.List<float>(9),
            rotation = r.List<float>(10),
            init_cd = r.List<float>(11),
            cd = r.Single(12),
            shoot_time = r.Single(13),
            damage_cd = r.Single(14),
            damage = r.Single(15),
            damage_boss = r.Single(16),
            second_damage = r.String(17),
            set_second_damage = r.Single(18),
        });
}
