namespace Sortie.Framework;

/// <summary>A set of layers as bits (bit n for layer n), with lookups in the current run's <see cref="LayerTable"/>.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => (uint)layer <= 31 && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) DebugLog.Warning($"LayerMask.GetMask: no layer is named '{name}'");
            else mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer of this name, or -1.</summary>
    public static int NameToLayer(string layerName) => Table.NameToLayer(layerName);

    public static string LayerToName(int layer) => Table.LayerToName(layer);

    /// <summary>Names a layer in the current run's table.</summary>
    public static void SetLayerName(int layer, string name) => Table.SetName(layer, name);

    private static LayerTable Table => Run.Current.Service<LayerTable>();

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
