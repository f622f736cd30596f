namespace Sortie.Framework;

/// <summary>
/// The run's names of the 32 object layers: the engine's own and the project's, as a project's
/// settings would hold them. Cameras, ray casts and UI events pick layers by masks of these numbers.
/// </summary>
public sealed class LayerTable
{
    private readonly string[] _names = new string[32];

    public LayerTable()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        // The client passes 18 for its top UI layer (the confirm dialog's default), so the three UI
        // layers sit at 16 to 18.
        _names[16] = "LowUI";
        _names[17] = "NormalUI";
        _names[18] = "TopUI";
        _names[11] = "Model";
        _names[12] = "Plane";
    }

    /// <summary>The layer of this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < _names.Length; i++)
            if (_names[i] is { } n && string.Equals(n, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of the layer, or "" for an unnamed or out-of-range layer.</summary>
    public string LayerToName(int layer) => (uint)layer < 32 ? _names[layer] ?? "" : "";

    /// <summary>Names a layer (null or "" to clear it); a name belongs to one layer only.</summary>
    public void SetName(int layer, string? name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layer must be 0 to 31");
        if (!string.IsNullOrEmpty(name))
        {
            int existing = NameToLayer(name);
            if (existing >= 0 && existing != layer) throw new ArgumentException($"layer name '{name}' is already layer {existing}", nameof(name));
        }
        _names[layer] = string.IsNullOrEmpty(name) ? null! : name;
    }
}
