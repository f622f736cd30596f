namespace Sortie.Framework;

/// <summary>Maps the objects and components of a copied tree to their copies.</summary>
public sealed class CloneContext
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of an object or component inside the copied tree, else the original itself.</summary>
    public T Remap<T>(T original) where T : class =>
        _map.TryGetValue(original, out var copy) ? (T)copy : original;

    internal bool TryGetCopy(object original, out object copy) => _map.TryGetValue(original, out copy!);

    internal object? RemapObject(object? original) =>
        original is not null && _map.TryGetValue(original, out var copy) ? copy : original;
}
