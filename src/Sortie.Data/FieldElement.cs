namespace Sortie.Data;

/// <summary>The scalar kinds a record field is made of.</summary>
public enum FieldElement : byte
{
    UInt32,
    Int32,
    Single,
    Boolean,
    String,
}
