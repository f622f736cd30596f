namespace Sortie.Data.Records;

/// <summary>One row of the ability table, keyed by ability kind × 1000 + level (kind 6 is the mecha's speed).</summary>
public sealed class SysAbilityData
{
    public uint unikey;
    public uint id;
    public List<uint> price = new();
    public float value;

    internal static readonly RecordSchema Schema = new(
        "SysAbilityData", typeof(SysAbilityData),
        [
            new("unikey", new FieldType(FieldElement.UInt32, 0)),
            new("id", new FieldType(FieldElement.UInt32, 0)),
            new("price", new FieldType(FieldElement.UInt32, 1)),
            new("value", new FieldType(FieldElement.Single, 0)),
        ],
        r => new SysAbilityData
        {
            unikey = r.UInt32(0),
            id = r.UInt32(1),
            price = r.List<uint>(2),
            value = r.Single(3),
        });
}
