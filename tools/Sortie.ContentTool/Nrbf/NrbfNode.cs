namespace Sortie.ContentTool.Nrbf;

/// <summary>An object of the graph to write: a class instance or an array.</summary>
internal abstract class NrbfNode
{
    public abstract NrbfType Type { get; }
}

/// <summary>
/// A class instance with its members in order. A member's value is a boxed primitive (for primitive
/// members), a string, another node, or null.
/// </summary>
internal sealed class NrbfClassNode(NrbfClassType type) : NrbfNode
{
    public override NrbfType Type => ClassType;
    public NrbfClassType ClassType { get; } = type;
    public List<(string Name, NrbfType Declared, object? Value)> Members { get; } = new();

    public NrbfClassNode Add(string name, NrbfType declared, object? value)
    {
        Members.Add((name, declared, value));
        return this;
    }
}

/// <summary>A one-dimensional array; items as for class members.</summary>
internal sealed class NrbfArrayNode(NrbfType element, IReadOnlyList<object?> items) : NrbfNode
{
    public override NrbfType Type => new NrbfArrayType(Element);
    public NrbfType Element { get; } = element;
    public IReadOnlyList<object?> Items { get; } = items;
}
