/*
 * Starts a game run for UI tests and builds the object tree that the layer code is given. The
 * constructor registers the types and starts GameFixture first, then creates the tree, hands it to
 * API and LayerManager, and loads the ZH words. Host and reports come from the inner GameFixture,
 * and disposing this fixture ends that run.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

/// <summary>A run with the hub, the timers, the built resources, the word table and a UI root laid out as the client expects.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly GameFixture _game;

    public UiFixture(IResourceSource? extra = null, int width = 576, int height = 1024)
    {
        GameTypes.Register();
        _game = new GameFixture(new HeadlessOptions { Resources = extra, ScreenWidth = width, ScreenHeight = height });
        root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        var layer = Child(root, "Layer");
        // Child returns the object it made, so nested calls build a path, here
        // Layer/LowLayerContainer/BloodParent.
        Child(Child(layer, "LowLayerContainer"), "BloodParent");
        Child(layer, "NormalLayerContainer");
        Child(Child(layer, "TopLayerContainer"), "MsgPanel");
        Child(Child(root, "Camera"), "LowLayerCamera");
        API.UIRoot = root;
        // Init comes after the containers and the camera exist, so it receives the complete tree.
        LayerManager.Instance.Init(root);
        LanguageManager.SetUp("ZH");
    }

    public GameObject root { get; }
    public HeadlessHost host => _game.host;
    public IReadOnlyList<string> Reports => _game.Reports;
    public UIManager ui => UIManager.Instance;

    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public void Step(float seconds = HeadlessHost.DefaultStep) => host.Step(seconds);

    public void Dispose() => _game.Dispose();
}
