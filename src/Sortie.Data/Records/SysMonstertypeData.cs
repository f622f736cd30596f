/*
 * Holds one monstertype row and its schema, whose factory reads four scalar numbers after unikey,
 * then a nested list and a string, by column position.
 */
namespace Sortie.Data.Records;

/// <summary>One row of the monstertype table, keyed by the row id.</summary>
public sealed class SysMonstertypeData
{
    public uint unikey;
    public uint id;
    /// <summary>
    /// sectorID, typeID and wave are stored as separate numbers beside id; the record does not
    /// combine them into a key.
    /// </summary>
    public uint sectorID;
    public uint typeID;
    public uint wave;
    /// <summary>
    /// Two levels deep, so iterate the outer list first and check each inner list's count before
    /// indexing into it.
    /// </summary>
    public List<List<uint>> monsterList = new();
    public string desc = "";

    internal static readonly RecordSchema Schema = new(
        "SysMonstertypeData", typeof(SysMonstertypeData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("sectorID", new FieldType(FieldElement.UInt32, 0)),
            new("typeID", new FieldType(FieldElement.UInt32, 0)),
            new("wave", new FieldType(FieldElement.UInt32, 0)),
            new("monsterList", new FieldType(FieldElement.UInt32, 2)),
            new("desc", new FieldType(FieldElement.String, 0)),
        ],
        r => new SysMonstertypeData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            sectorID = r.UInt32(2),
            typeID = r.UInt32(3),
            wave = r.UInt32(4),
            monsterList = r.ListList<uint>(5),
            desc = r.String(6),
        });
}
