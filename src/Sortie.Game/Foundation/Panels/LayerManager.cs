/*
 * Resolves the layer numbers once, when the type is initialised, and keeps the container object of
 * each UI layer. Init looks the containers up under the UI root and has to run before
 * AddToLayerContainer, which otherwise finds no container and leaves the object where it is.
 */
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>Places panels in the three UI layers (low, normal, top) under the UI root.</summary>
public sealed class LayerManager : Singleton<LayerManager>
{
    /// <summary>
    /// Has to stay above the layer fields: static initialisers run in textual order, and those
    /// fields call it.
    /// </summary>
    private static readonly LayerTable Names = Run.CurrentOrNull?.Service<LayerTable>() ?? new LayerTable();

    public const int NoneUILayer = 0;
    public static readonly int LowUILayer = Names.NameToLayer("LowUI");
    public static readonly int NormalUILayer = Names.NameToLayer("NormalUI");
    public static readonly int TopUILayer = Names.NameToLayer("TopUI");
    public static readonly int ModelLayer = Names.NameToLayer("Model");
    public static readonly int DefaultLayer = Names.NameToLayer("Default");
    public static readonly int PlaneLayer = Names.NameToLayer("Plane");
    public static readonly int UI = Names.NameToLayer("UI");
    /// <summary>
    /// A bit mask with just the plane layer's bit set, not a layer number: layer 9 gives 512.
    /// </summary>
    public static readonly int WithOutPlaneLayer = 1 << PlaneLayer;

    public GameObject? _lowUIContainer;
    public GameObject? _normalUIContainer;
    public GameObject? _topUIContainer;
    public GameObject? bloodParent;

    public void Init(GameObject? uiroot)
    {
        if (uiroot is null)
        {
            DebugLog.Error("LayerManager.Init: no UI root; panels have no layer containers");
            return;
        }
        var t = uiroot.transform;
        _lowUIContainer = Child(t, "Layer/LowLayerContainer");
        _normalUIContainer = Child(t, "Layer/NormalLayerContainer");
        _topUIContainer = Child(t, "Layer/TopLayerContainer");
        bloodParent = Child(t, "Layer/LowLayerContainer/BloodParent");
        API.AudioListener = Child(t, "Camera/LowLayerCamera");
    }

    /// <summary>
    /// A missing child is logged and gives null, so Init still looks up the remaining ones.
    /// </summary>
    private static GameObject? Child(Transform root, string path)
    {
        var found = root.Find(path);
        if (found is null) DebugLog.Error($"LayerManager: \"{root.name}/{path}\" is missing");
        return found?.gameObject;
    }

    public void AddToLayerContainer(GameObject go, int layer)
    {
        // A conditional chain, because the layer numbers are run-time fields and cannot be switch
        // labels. Any other layer gives null, and the object then keeps both its parent and its
        // layer.
        GameObject? container = layer == LowUILayer ? _lowUIContainer
            : layer == NormalUILayer ? _normalUIContainer
            : layer == TopUILayer ? _topUIContainer
            : null;
        if (container is null) return;
        go.transform.SetParent(container.transform, false);
        Utility.SetObjectLayer(go, layer);
    }
}
