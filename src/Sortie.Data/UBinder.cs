using System.Numerics;
using System.Reflection.Metadata;

namespace Sortie.Data;

/// <summary>
/// The allow-list that decides which stored class names the client accepts: its own record and
/// curve/barrage classes, and the dictionary, list, comparer and primitive types they are built
/// of. Any other name is refused, so outside data never chooses a type. The stored assembly name
/// is not used.
/// </summary>
public static class UBinder
{
    private static readonly Dictionary<string, Type> Closed = BuildClosed();

    // Stored names repeat on every record of a table; the answer for a name never changes.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type?> Bound = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, Type> GenericDefinitions = new(StringComparer.Ordinal)
    {
        ["System.Collections.Generic.Dictionary`2"] = typeof(Dictionary<,>),
        ["System.Collections.Generic.List`1"] = typeof(List<>),
        ["System.Collections.Generic.KeyValuePair`2"] = typeof(KeyValuePair<,>),
        // The dictionary stores its default comparer beside its entries.
        ["System.Collections.Generic.GenericEqualityComparer`1"] = typeof(EqualityComparer<>),
    };

    /// <summary>The client type whose full name is <paramref name="typeName"/>, or null when the name is not allowed.</summary>
    public static Type? BindToType(string assemblyName, string typeName)
    {
        _ = assemblyName;
        return TypeName.TryParse(typeName.AsSpan(), out var parsed) ? Bind(parsed) : null;
    }

    /// <summary>The client type of a parsed stored name, or null when it is not allowed.</summary>
    public static Type? Bind(TypeName name)
    {
        string key = name.AssemblyQualifiedName;
        if (Bound.TryGetValue(key, out var known)) return known;
        var type = BindUncached(name);
        if (Bound.Count < 4096) Bound.TryAdd(key, type); // bounded: hostile streams may name anything
        return type;
    }

    private static Type? BindUncached(TypeName name)
    {
        if (name.IsSZArray) return BindUncached(name.GetElementType())?.MakeArrayType();
        if (name.IsArray || name.IsPointer || name.IsByRef) return null;
        if (name.IsConstructedGenericType)
        {
            if (!GenericDefinitions.TryGetValue(name.GetGenericTypeDefinition().FullName, out var definition)) return null;
            var args = name.GetGenericArguments();
            if (args.Length != definition.GetGenericArguments().Length) return null;
            var bound = new Type[args.Length];
            for (int i = 0; i < args.Length; i++)
            {
                var arg = BindUncached(args[i]);
                if (arg is null) return null;
                bound[i] = arg;
            }
            return definition.MakeGenericType(bound);
        }
        return Closed.GetValueOrDefault(name.FullName);
    }

    private static Dictionary<string, Type> BuildClosed()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal)
        {
            ["System.Object"] = typeof(object),
            ["System.String"] = typeof(string),
            ["System.Boolean"] = typeof(bool),
            ["System.Int32"] = typeof(int),
            ["System.UInt32"] = typeof(uint),
            ["System.Single"] = typeof(float),
            [StoredTypeNames.CurvesData] = typeof(CurvesData),
            [StoredTypeNames.SimulationKeyframe] = typeof(SimulationKeyframe),
            [StoredTypeNames.BarrageItemVo] = typeof(BarrageItemVo),
            [StoredTypeNames.Vector3] = typeof(Vector3),
        };
        foreach (var schema in RecordCatalog.All) map.Add(schema.StoredName, schema.ClrType);
        return map;
    }
}
