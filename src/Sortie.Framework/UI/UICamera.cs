using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Draws and hit-tests the widgets of the layers in its <see cref="cullingMask"/>. Cameras draw in
/// <see cref="depth"/> order, so a higher camera's widgets lie on top and are hit first. Without any
/// UI camera in the run, every widget is drawn and hit as if one camera saw all layers. UI world
/// space is screen pixels from the bottom left, so the point conversions are plain scalings.
/// </summary>
public sealed class UICamera : Behaviour
{
    /// <summary>Layers drawn and hit by this camera (bit n for layer n).</summary>
    public int cullingMask = -1;

    public float depth;

    internal int _seq;

    public bool SeesLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>A viewport point (0..1 across the screen) as a UI world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var s = Run.Current.screen;
        return new Vector3(v.X * s.width, v.Y * s.height, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 w)
    {
        var s = Run.Current.screen;
        return new Vector3(w.X / s.width, w.Y / s.height, w.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 p) => p;

    public Vector3 WorldToScreenPoint(Vector3 w) => w;

    /// <summary>Distance in front of the UI plane (z 0) a ray through a screen point starts from.</summary>
    public const float RayStart = 10000f;

    /// <summary>
    /// A ray through a screen point into the UI: UI world space is screen pixels, so it starts in
    /// front of the UI plane at that point and runs along +z. <c>Physics.RaycastAll</c> with it hits
    /// the colliders on widgets where they are drawn.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => new(new Vector3(screenPoint.X, screenPoint.Y, -RayStart), Vector3.UnitZ);

    /// <summary>The enabled UI camera of the current run that sees <paramref name="layer"/>, or null.</summary>
    public static UICamera? FindCameraForLayer(int layer) => UISystem.Current.FindCameraForLayer(layer);

    /// <summary>The object under the pointer that receives hover (mouse without a button held), or null.</summary>
    public static GameObject? hoveredObject => UISystem.Current.hoveredObject;

    /// <summary>The selected object (an input field being typed in), or null.</summary>
    public static GameObject? selectedObject
    {
        get => UISystem.Current.selectedObject;
        set => UISystem.Current.SetSelected(value);
    }

    /// <summary>Where the pointer of the event being handled is, in screen pixels.</summary>
    public static Vector2 lastTouchPosition => UISystem.Current.lastTouchPosition;

    /// <summary>The same point as a UI world point (for <see cref="UILabel.GetUrlAtPosition"/>).</summary>
    public static Vector3 lastWorldPosition => new(UISystem.Current.lastTouchPosition, 0);

    /// <summary>The finger of the event being handled.</summary>
    public static int currentTouchID => UISystem.Current.currentTouchId;

    /// <summary>Whether any pointer is dragging.</summary>
    public static bool isDragging => UISystem.Current.isDragging;

    /// <summary>The topmost event target at a screen point, or null.</summary>
    public static GameObject? Raycast(Vector2 screenPoint) => UISystem.Current.HitTest(screenPoint)?.gameObject;

    protected internal override void OnEnable() => UISystem.Current.Register(this);

    protected internal override void OnDisable() => UISystem.CurrentOrNull?.Unregister(this);
}
