using System.Reflection;

namespace Sortie.Framework;

/// <summary>
/// The component types that templates and scenes may name: the engine's own and those of assemblies
/// registered by the program. Data files can only choose among these, never an arbitrary type.
/// Types are named by their short name or, when two share it, by their full name.
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type?> s_byName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_assemblies = new();
    private static readonly object s_gate = new();

    static ComponentTypes() => Register(typeof(ComponentTypes).Assembly);

    public static void Register(Assembly assembly)
    {
        lock (s_gate)
        {
            if (!s_assemblies.Add(assembly)) return;
            foreach (var type in assembly.GetTypes())
                if (IsNameable(type)) Add(type);
        }
    }

    public static void Register(Type type)
    {
        if (!IsNameable(type)) throw new ArgumentException($"{type.FullName} is not a public, non-abstract component type");
        lock (s_gate) Add(type);
    }

    /// <summary>The registered component type of this name, or null (unknown or ambiguous).</summary>
    public static Type? Find(string name)
    {
        lock (s_gate) return s_byName.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>Whether a short name is shared by several registered types (use the full name then).</summary>
    public static bool IsAmbiguous(string name)
    {
        lock (s_gate) return s_byName.TryGetValue(name, out var t) && t is null;
    }

    private static bool IsNameable(Type type) =>
        type.IsPublic && !type.IsAbstract && !type.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(type)
        && type != typeof(Transform) && type.GetConstructor(Type.EmptyTypes) is not null;

    private static void Add(Type type)
    {
        s_byName[type.FullName!] = type;
        if (s_byName.TryGetValue(type.Name, out var existing))
        {
            if (existing != type) s_byName[type.Name] = null; // ambiguous short name
        }
        else s_byName[type.Name] = type;
    }
}
