namespace Sortie.Data;

/// <summary>A field's type: a scalar kind and how deep it is nested in lists (0 scalar, 1 list, 2 list of lists).</summary>
public readonly record struct FieldType(FieldElement Element, int Depth)
{
    public override string ToString()
    {
        string name = Element switch
        {
            FieldElement.UInt32 => "uint",
            FieldElement.Int32 => "int",
            FieldElement.Single => "float",
            FieldElement.Boolean => "bool",
            _ => "string",
        };
        return Depth switch
        {
            0 => name,
            1 => $"list of {name}",
            _ => $"list of lists of {name}",
        };
    }
}
