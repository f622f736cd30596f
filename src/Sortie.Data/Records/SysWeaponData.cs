/*
 * Defines one weapon-and-skin row and the schema that loads it. The 28 columns are declared in
 * order, and the lambda reads positions 0 to 27 into a new record. Many fields come in a normal
 * and a violent form with the same type, so correct loading depends on the positions and not on
 * the compiler. Links between lists, such as equal lengths, are not checked here.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the weapon table, keyed by weapon id × 1000 + skin.</summary>
public sealed class SysWeaponData
{
    /// <summary>
    /// Weapon 12 with skin 3 has key 12 × 1000 + 3 = 12003. Skins must stay below 1000, since skin
    /// 1000 of weapon 12 would give 13000, the key of weapon 13 with skin 0.
    /// </summary>
    public uint unikey;
    public uint id;
    public uint skin;
    public string name = "";
    public string remarks = "";
    /// <summary>
    /// Read with StringList, as are fight_resource and wear_url; number lists in this row use List
    /// with the element type.
    /// </summary>
    public List<string> resource = new();
    public List<string> fight_resource = new();
    public string loop_music = "";
    /// <summary>
    /// This and the next three columns are ints at positions 8 to 11, so a shifted position among
    /// them would go unnoticed at compile time.
    /// </summary>
    public int action_index;
    public int violent_action_index;
    public int show_action;
    public int icon;
    public float fight_scale;
    public List<string> wear_url = new();
    /// <summary>
    /// A list, so a weapon row can carry several types; test for membership and do not compare it
    /// with one number.
    /// </summary>
    public List<uint> type = new();
    public List<uint> violent_type = new();
    public List<uint> mode = new();
    public bool isOpen;
    /// <summary>
    /// Holds uints, while shootpoint_index holds ints. Going by the names the two belong together,
    /// but they are loaded independently at 18 and 19, so compare their counts before walking both
    /// with one index.
    /// </summary>
    public List<uint> shootpoint = new();
    public List<int> shootpoint_index = new();
    /// <summary>
    /// Same pair of types as the two lists above, read from 20 and 21. Mixing up 18 and 20 would
    /// compile and exchange the normal and violent lists.
    /// </summary>
    public List<uint> violent_shootpoint = new();
    public List<int> violent_shootpoint_index = new();
    /// <summary>
    /// A single uint, unlike the violent lists before it.
    /// </summary>
    public uint violent_skill;
    public uint power;
    public uint drop;
    public uint wave;
    /// <summary>
    /// Loaded from its own column and not calculated from power or the shoot points, so changing
    /// those leaves this number as it was. The same holds for damage_violent_show.
    /// </summary>
    public float damage_show;
    public float damage_violent_show;

    /// <summary>
    /// New columns are easiest to add at the end, where position 28 is next and the existing reads
    /// keep their numbers.
    /// </summary>
    internal static readonly RecordSchema Schema = new(
        "SysWeaponData", typeof(SysWeaponData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("skin", new FieldType(FieldElement.UInt32, 0)),
            new("name", new FieldType(FieldElement.String, 0)),
            new("remarks", new FieldType(FieldElement.String, 0)),
            new("resource", new FieldType(FieldElement.String, 1)),
            new("fight_resource", new FieldType(FieldElement.String, 1)),
            new("loop_music", new FieldType(FieldElement.String, 0)),
            new("action_index", new FieldType(FieldElement.Int32, 0)),
            new("violent_action_index", new FieldType(FieldElement.Int32, 0)),
            new("show_action", new FieldType(FieldElement.Int32, 0)),
            new("icon", new FieldType(FieldElement.Int32, 0)),
            new("fight_scale", new FieldType(FieldElement.Single, 0)),
            new("wear_url", new FieldType(FieldElement.String, 1)),
            new("type", new FieldType(FieldElement.UInt32, 1)),
            new("violent_type", new FieldType(FieldElement.UInt32, 1)),
            new("mode", new FieldType(FieldElement.UInt32, 1)),
            new("isOpen", new FieldType(FieldElement.Boolean, 0)),
            new("shootpoint", new FieldType(FieldElement.UInt32, 1)),
            new("shootpoint_index", new FieldType(FieldElement.Int32, 1)),
            new("violent_shootpoint", new FieldType(FieldElement.UInt32, 1)),
            new("violent_shootpoint_index", new FieldType(FieldElement.Int32, 1)),
            new("violent_skill", new FieldType(FieldElement.UInt32, 0)),
            new("power", new FieldType(FieldElement.UInt32, 0)),
            new("drop", new FieldType(FieldElement.UInt32, 0)),
            new("wave", new FieldType(FieldElement.UInt32, 0)),
            new("damage_show", new FieldType(FieldElement.Single, 0)),
            new("damage_violent_show", new FieldType(FieldElement.Single, 0)),
        ],
        r => new SysWeaponData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            skin = r.UInt32(2),
            name = r.String(3),
            remarks = r.String(4),
            resource = r.StringList(5),
            fight_resource = r.StringList(6),
            loop_music = r.String(7),
            action_index = r.Int32(8),
            violent_action_index = r.Int32(9),
            show_action = r.Int32(10),
            icon = r.Int32(11),
            fight_scale = r.Single(12),
            wear_url = r.StringList(13),
            type = r.List<uint>(14),
            violent_type = r.List<uint>(15),
            mode = r.List<uint>(16),
            isOpen = r.Boolean(17),
            shootpoint = r.List<uint>(18),
            shootpoint_index = r.List<int>(19),
            violent_shootpoint = r.List<uint>(20),
            violent_shootpoint_index = r.List<int>(21),
            violent_skill = r.UInt32(22),
            power = r.UInt32(23),
            drop = r.UInt32(24),
            wave = r.UInt32(25),
            damage_show = r.Single(26),
            damage_violent_show = r.Single(27),
        });
}
