using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Makes the <see cref="Camera"/> on its object view the UI's world space: orthographic over the
/// whole screen, whose pixels UI world space is measured in, looking along +z at the UI plane. Models
/// placed under a UI root therefore draw exactly where the widgets around them are, at any screen
/// size. With <see cref="drawOver"/> set, the camera's depth follows the UI camera that sees that
/// object's layer (plus <see cref="depthOffset"/>), so the models draw over that camera's panels and
/// under the UI cameras above it. Kept up to date every frame.
/// </summary>
public sealed class UIModelCamera : Behaviour
{
    /// <summary>How far in front of the UI plane the camera stands; models may reach this far towards it.</summary>
    public float distance = 5000f;

    /// <summary>An object of the panel the models belong to (null: the camera's own depth is kept).</summary>
    public GameObject? drawOver;

    /// <summary>Added to the depth of the UI camera that draws <see cref="drawOver"/>.</summary>
    public float depthOffset = 0.5f;

    public Camera? modelCamera { get; private set; }

    protected internal override void Awake()
    {
        modelCamera = GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
        Place();
    }

    protected internal override void OnEnable() => Place();

    protected internal override void LateUpdate() => Place();

    /// <summary>Fits the camera to the screen and, when asked, sets its depth; done every frame.</summary>
    public void Place()
    {
        var camera = modelCamera;
        if (camera is null) return;
        float w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        camera.orthographic = true;
        camera.orthographicSize = h / 2f;
        camera.rect = new Rect(0, 0, 1, 1);
        camera.ResetAspect();
        camera.nearClipPlane = 1f;
        camera.farClipPlane = distance * 2f;
        camera.transform.position = new Vector3(w / 2f, h / 2f, -distance);
        camera.transform.rotation = Quaternion.Identity;
        if (drawOver is not null && UICamera.FindCameraForLayer(drawOver.layer) is { } ui) camera.depth = ui.depth + depthOffset;
    }
}
