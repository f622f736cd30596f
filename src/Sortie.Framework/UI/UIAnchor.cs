using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Holds its object at a side or corner of a container (a widget, a clipping panel's region, or the
/// screen when <see cref="container"/> is null), every frame before drawing, so it follows resizes.
/// The point is the container's side point, moved by <see cref="relativeOffset"/> (fractions of the
/// container's size) and <see cref="pixelOffset"/> (UI units). With <see cref="stretch"/> the
/// object's widget also takes the container's width and/or height plus <see cref="stretchPadding"/>.
/// Each frame an anchor places the anchors of its container and of the objects above both first,
/// so a chain of anchors settles in one frame whatever order they became active in.
/// </summary>
public sealed class UIAnchor : Behaviour, IUILayoutStep
{
    public UIAnchorSide side = UIAnchorSide.Center;

    /// <summary>A widget or clipping panel to hold to; null for the screen.</summary>
    public GameObject? container;

    public Vector2 relativeOffset;

    /// <summary>An offset in UI units.</summary>
    public Vector2 pixelOffset;

    public UIAnchorStretch stretch;

    /// <summary>Added to the stretched size, in UI units.</summary>
    public Vector2 stretchPadding;

    /// <summary>Places once after becoming active, then leaves the object alone.</summary>
    public bool runOnlyOnce;

    private bool _done;
    private int _placedFrame = -1;

    int IUILayoutStep.layoutOrder => 2;

    protected internal override void OnEnable()
    {
        _done = false;
        UISystem.Current.Register(this);
    }

    protected internal override void OnDisable() => UISystem.CurrentOrNull?.Unregister(this);

    /// <summary>Places the object now.</summary>
    public void Apply()
    {
        var ui = UISystem.Current;
        var rect = ContainerRect(ui);
        var f = Fraction(side);
        var point = new Vector2(rect.xMin + rect.width * (f.X + relativeOffset.X), rect.yMin + rect.height * (f.Y + relativeOffset.Y));
        float unit = ui.pixelScale;
        point += pixelOffset * unit;
        var t = transform;
        var pos = t.position;
        if (MathF.Abs(pos.X - point.X) > 1e-4f || MathF.Abs(pos.Y - point.Y) > 1e-4f) t.position = new Vector3(point, pos.Z);
        if (stretch != UIAnchorStretch.None)
        {
            var w = gameObject.GetComponent<UIWidget>();
            if (w is not null)
            {
                var s = t.lossyScale;
                if (stretch is UIAnchorStretch.Horizontal or UIAnchorStretch.Both && s.X != 0)
                    w.width = (int)MathF.Round(rect.width / s.X + stretchPadding.X);
                if (stretch is UIAnchorStretch.Vertical or UIAnchorStretch.Both && s.Y != 0)
                    w.height = (int)MathF.Round(rect.height / s.Y + stretchPadding.Y);
            }
        }
        _done = true;
    }

    private Rect ContainerRect(UISystem ui)
    {
        if (container is not null && container.Exists())
        {
            var w = container.GetComponent<UIWidget>();
            if (w is not null) return w.screenRect;
            var p = container.GetComponent<UIPanel>();
            if (p is not null && p.clipping != UIClipping.None) return UIPivotMath.ToScreen(p.transform.localToWorldMatrix, p.clipRect);
        }
        var screen = Run.Current.screen;
        return new Rect(0, 0, screen.width, screen.height);
    }

    private static Vector2 Fraction(UIAnchorSide side) => side switch
    {
        UIAnchorSide.BottomLeft => new Vector2(0, 0),
        UIAnchorSide.Left => new Vector2(0, 0.5f),
        UIAnchorSide.TopLeft => new Vector2(0, 1),
        UIAnchorSide.Top => new Vector2(0.5f, 1),
        UIAnchorSide.TopRight => new Vector2(1, 1),
        UIAnchorSide.Right => new Vector2(1, 0.5f),
        UIAnchorSide.BottomRight => new Vector2(1, 0),
        UIAnchorSide.Bottom => new Vector2(0.5f, 0),
        _ => new Vector2(0.5f, 0.5f),
    };

    void IUILayoutStep.LayoutStep(UISystem ui, float dt) => Place(ui);

    /// <summary>Places the object once in this layout pass, after the anchors that move what it reads or moves.</summary>
    private void Place(UISystem ui)
    {
        if (_placedFrame == ui.layoutFrame) return;
        // Stamped before the anchors above run, so anchors that point at each other end.
        _placedFrame = ui.layoutFrame;
        if (runOnlyOnce && _done) return;
        if (container is not null && container.Exists()) PlaceFrom(container.transform, ui);
        PlaceFrom(transform.parent, ui);
        Apply();
    }

    private static void PlaceFrom(Transform? t, UISystem ui)
    {
        for (; t is not null; t = t.parent)
        {
            var a = t.gameObject.GetComponent<UIAnchor>();
            if (a is not null && a.isActiveAndEnabled) a.Place(ui);
        }
    }
}
