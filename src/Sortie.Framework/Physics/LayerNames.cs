namespace Sortie.Framework;

/// <summary>
/// The run's table of layer names (0 to 31). It starts with "Default" (0), "TransparentFX" (1),
/// "Ignore Raycast" (2), "Water" (4) and "UI" (5); the client names its own layers at start-up.
/// </summary>
public sealed class LayerNames
{
    private readonly string[] _names = new string[32];

    public LayerNames()
    {
        for (int i = 0; i < 32; i++) _names[i] = "";
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>Names a layer; an empty name clears it.</summary>
    public void Set(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layer must be 0 to 31");
        _names[layer] = name ?? "";
    }

    /// <summary>The layer of this name, or -1.</summary>
    public int Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public string Name(int layer) => (uint)layer > 31 ? "" : _names[layer];
}
