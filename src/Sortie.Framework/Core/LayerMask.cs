namespace Sortie.Framework;

/// <summary>Layer names and masks of the current run (see <see cref="LayerTable"/>).</summary>
public static class LayerMask
{
    public static int NameToLayer(string layerName) => Run.Current.Service<LayerTable>().NameToLayer(layerName);

    public static string LayerToName(int layer) => Run.Current.Service<LayerTable>().LayerToName(layer);

    /// <summary>The mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var table = Run.Current.Service<LayerTable>();
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = table.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
