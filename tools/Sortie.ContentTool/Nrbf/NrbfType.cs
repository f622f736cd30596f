using Sortie.Data;

namespace Sortie.ContentTool.Nrbf;

/// <summary>A .NET type as the object stream names it: full name, library (null for the core library), kind.</summary>
internal abstract record NrbfType
{
    public abstract string FullName { get; }

    /// <summary>The library of the type; null for the core library, whose classes are written as system classes.</summary>
    public abstract string? Library { get; }

    /// <summary>The name with its library, as generic arguments are written.</summary>
    public string QualifiedName => $"{FullName}, {Library ?? StoredTypeNames.CoreLibrary}";

    public static readonly NrbfPrimitiveType UInt32 = new(NrbfPrimitive.UInt32, "System.UInt32");
    public static readonly NrbfPrimitiveType Int32 = new(NrbfPrimitive.Int32, "System.Int32");
    public static readonly NrbfPrimitiveType Single = new(NrbfPrimitive.Single, "System.Single");
    public static readonly NrbfPrimitiveType Boolean = new(NrbfPrimitive.Boolean, "System.Boolean");
    public static readonly NrbfClassType String = new("System.String", null, false);
    public static readonly NrbfClassType Object = new("System.Object", null, false);

    /// <summary>A generic type of the core library closed over the arguments.</summary>
    public static NrbfClassType Generic(string definition, bool isValueType, params NrbfType[] args) =>
        new($"{definition}[{string.Join(",", args.Select(a => $"[{a.QualifiedName}]"))}]", null, isValueType);

    public static NrbfClassType List(NrbfType item) => Generic("System.Collections.Generic.List`1", false, item);
}

internal sealed record NrbfPrimitiveType(NrbfPrimitive Code, string Name) : NrbfType
{
    public override string FullName => Name;
    public override string? Library => null;
}

internal sealed record NrbfClassType(string Name, string? Lib, bool IsValueType) : NrbfType
{
    public override string FullName => Name;
    public override string? Library => Lib;
}

internal sealed record NrbfArrayType(NrbfType Element) : NrbfType
{
    public override string FullName => Element.FullName + "[]";
    public override string? Library => Element.Library;
}
