namespace Sortie.ContentTool.Nrbf;

/// <summary>Primitive type codes of the object stream.</summary>
internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Int32 = 8,
    Single = 11,
    UInt32 = 15,
}
