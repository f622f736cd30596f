using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// Draws the "Model" layer inside one widget of a panel: an orthographic camera over the UI root's
/// space (screen pixels), its viewport held on the widget's screen rectangle, cleared to the
/// window's backdrop. The camera draws just under the UI camera that draws the window's panel (and
/// over the lower ones), so the panel, which leaves that rectangle clear, and every layer above it
/// still lie over the model.
/// </summary>
public sealed class PanelModelCamera : Behaviour
{
    public static readonly Color Backdrop = new(0.043f, 0.082f, 0.188f, 1f);

    /// <summary>The widget whose rectangle the model shows in.</summary>
    public UIWidget? window;

    /// <summary>The depth used when no UI camera draws the window's layer.</summary>
    public float cameraDepth = 20f;

    /// <summary>How far under the window's UI camera the model camera draws.</summary>
    public const float UnderPanel = 0.5f;

    private Camera? _camera;

    public Camera? modelCamera => _camera;

    protected override void Awake()
    {
        var go = new GameObject("modelCamera");
        go.transform.SetParent(transform, false);
        go.layer = LayerManager.ModelLayer;
        _camera = go.AddComponent<Camera>();
        _camera.orthographic = true;
        _camera.cullingMask = 1 << LayerManager.ModelLayer;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = Backdrop;
        _camera.depth = cameraDepth;
        _camera.nearClipPlane = 1f;
        _camera.farClipPlane = 6000f;
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_camera is null || window is null) return;
        float w = Screen.width, h = Screen.height;
        var r = window.screenRect;
        if (w <= 0 || h <= 0 || r.width <= 0 || r.height <= 0)
        {
            _camera.enabled = false;
            return;
        }
        _camera.enabled = window.gameObject.activeInHierarchy;
        _camera.depth = UICamera.FindCameraForLayer(window.gameObject.layer) is { } ui ? ui.depth - UnderPanel : cameraDepth;
        _camera.rect = new Rect(r.x / w, r.y / h, r.width / w, r.height / h);
        _camera.orthographicSize = r.height / 2f;
        _camera.ResetAspect();
        _camera.transform.position = new Vector3(r.x + r.width / 2f, r.y + r.height / 2f, -3000f);
        _camera.transform.rotation = Quaternion.Identity;
    }
}
